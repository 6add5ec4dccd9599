namespace Halvane.Caddow;

/// <summary>A parameterless callback; an absent one is simply skipped.</summary>
public delegate void Callback();
