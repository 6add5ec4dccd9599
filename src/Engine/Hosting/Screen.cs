namespace Halvane.Engine;

/// <summary>The current world's viewport size in pixels.</summary>
public static class Screen
{
    /// <summary>Viewport width in pixels.</summary>
    public static int Width => World.RequireCurrent().Screen.Width;

    /// <summary>Viewport height in pixels.</summary>
    public static int Height => World.RequireCurrent().Screen.Height;
}
