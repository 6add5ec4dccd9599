using System.Numerics;

namespace Halvane.Engine.Raylib;

/// <summary>Where the portrait game screen sits inside the window: the largest 9:16 rectangle, centred.</summary>
public readonly struct ViewportLayout
{
    /// <summary>Game screen width over height.</summary>
    public const float Aspect = 9f / 16f;

    /// <summary>Left edge in window pixels.</summary>
    public int X { get; }

    /// <summary>Top edge in window pixels (window coordinates are y-down).</summary>
    public int Y { get; }

    /// <summary>Viewport width in pixels (at least 1).</summary>
    public int Width { get; }

    /// <summary>Viewport height in pixels (at least 1).</summary>
    public int Height { get; }

    private ViewportLayout(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>Fits the viewport into a window of the given size; degenerate windows still give a 1×1 viewport.</summary>
    public static ViewportLayout Fit(int windowWidth, int windowHeight)
    {
        int ww = Math.Max(1, windowWidth);
        int wh = Math.Max(1, windowHeight);
        int w, h;
        if (ww >= wh * Aspect)
        {
            h = wh;
            w = (int)MathF.Round(wh * Aspect);
        }
        else
        {
            w = ww;
            h = (int)MathF.Round(ww / Aspect);
        }
        w = Math.Clamp(w, 1, ww);
        h = Math.Clamp(h, 1, wh);
        return new ViewportLayout((ww - w) / 2, (wh - h) / 2, w, h);
    }

    /// <summary>Maps a window point (y-down) to viewport pixels (origin bottom-left, y-up).</summary>
    public Vector2 WindowToScreen(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    /// <summary>Maps a viewport point (origin bottom-left, y-up) to window pixels (y-down).</summary>
    public Vector2 ScreenToWindow(Vector2 screen) => new(screen.X + X, Y + Height - screen.Y);

    /// <summary>True when the window point lies inside the viewport.</summary>
    public bool Contains(Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
