namespace Halvane.Engine.Raylib;

/// <summary>Horizontal advances of a font at one pixel size, for laying text out.</summary>
internal interface IGlyphMetrics
{
    /// <summary>How far the pen moves after drawing the character, in pixels at the given size.</summary>
    float Advance(char c, float pixelSize);
}
