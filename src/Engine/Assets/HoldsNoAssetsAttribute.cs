namespace Halvane.Engine;

/// <summary>
/// Marks a type whose values lead to no sprite, clip or template (a tween's handle: its tween holds targets and callbacks,
/// which the scan of <see cref="ResourceStore.UnloadUnused"/> passes over anyway): that scan does not read fields of this
/// type. For structs it spares boxing each field on every scan.
/// </summary>
[AttributeUsage(AttributeTargets.Struct | AttributeTargets.Class, Inherited = false)]
public sealed class HoldsNoAssetsAttribute : Attribute
{
}
