namespace Halvane.Engine;

/// <summary>The viewport size in pixels, set by the backend (or the test host).</summary>
public sealed class ScreenInfo
{
    internal ScreenInfo(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>Viewport width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Viewport height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>Sets the viewport size; values below 1 become 1.</summary>
    public void Set(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
