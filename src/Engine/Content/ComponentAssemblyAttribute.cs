namespace Halvane.Engine;

/// <summary>
/// Marks an assembly that defines component types, so <see cref="ComponentTypes"/> finds them where an
/// assembly's references cannot be read (a natively compiled executable keeps none); elsewhere an assembly
/// that references the engine is looked at with or without it.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class ComponentAssemblyAttribute : Attribute;
