namespace Halvane.Engine;

/// <summary>How an <see cref="Image"/> shows only part of its sprite.</summary>
public enum FillMethod
{
    /// <summary>The whole sprite is drawn; the fill amount is ignored.</summary>
    None,

    /// <summary>A horizontal strip grows from the left (origin 0) or right (origin 1).</summary>
    Horizontal,

    /// <summary>A vertical strip grows from the bottom (origin 0) or top (origin 1).</summary>
    Vertical,

    /// <summary>A pie wedge grows around the centre from bottom (0), right (1), top (2) or left (3).</summary>
    Radial360,
}
