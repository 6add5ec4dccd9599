namespace Halvane.Engine.Raylib;

/// <summary>Counts the rasters the renderer has made (a sprite's picture at a size, a font's glyph sheet), for frame statistics.</summary>
public static class RasterCounter
{
    private static long Total;

    /// <summary>Rasters made since the process started.</summary>
    public static long Made => Interlocked.Read(ref Total);

    internal static void Add() => Interlocked.Increment(ref Total);
}
