namespace Halvane.Engine;

/// <summary>Turns a <see cref="TextAnchor"/> into fractions of the free space, for text and layouts.</summary>
public static class TextAnchors
{
    /// <summary>0 for left, 0.5 for center, 1 for right.</summary>
    public static float Horizontal(TextAnchor anchor) => ((int)anchor % 3) * 0.5f;

    /// <summary>1 for upper, 0.5 for middle, 0 for lower (y up).</summary>
    public static float Vertical(TextAnchor anchor) => 1f - ((int)anchor / 3) * 0.5f;
}
