namespace Halvane.Engine;

/// <summary>Marks a non-public instance field as part of the authored data (loaded from content, copied by Instantiate).</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializedAttribute : Attribute
{
}
