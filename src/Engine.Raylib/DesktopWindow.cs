namespace Halvane.Engine.Raylib;

/// <summary>The native window: title, default and minimum size, F11 full screen, and where the portrait viewport sits in it.</summary>
public sealed class DesktopWindow : IDisposable
{
    /// <summary>Default window width.</summary>
    public const int DefaultWidth = 540;

    /// <summary>Default window height.</summary>
    public const int DefaultHeight = 960;

    /// <summary>Smallest window width.</summary>
    public const int MinWidth = 270;

    /// <summary>Smallest window height.</summary>
    public const int MinHeight = 480;

    /// <summary>Opens the window (resizable, with raylib's own log reduced to warnings).</summary>
    public DesktopWindow(string title, int width = DefaultWidth, int height = DefaultHeight)
        : this(title, width, height, X11RawButtons.DisplayReachable())
    {
    }

    /// <summary>As the public constructor, when the caller has found out already whether a display can be reached.</summary>
    internal DesktopWindow(string title, int width, int height, bool displayReachable)
    {
        Configure();
        // Without a display raylib goes on after its window failed and crashes; the caller reports a closed window instead.
        if (!displayReachable)
            return;
        Raylib_cs.Raylib.InitWindow(Math.Max(width, MinWidth), Math.Max(height, MinHeight), title);
        IsOpen = Raylib_cs.Raylib.IsWindowReady();
        if (!IsOpen)
            return;
        Raylib_cs.Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib_cs.Raylib.SetExitKey(Raylib_cs.KeyboardKey.Null);
    }

    /// <summary>raylib's settings for the window to come (its own log reduced to warnings, resizable); the first call loads the native library.</summary>
    internal static void Configure()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
    }

    /// <summary>True when the window opened.</summary>
    public bool IsOpen { get; }

    /// <summary>True once the user asked to close the window.</summary>
    public bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();

    /// <summary>The viewport for the window's current size.</summary>
    public ViewportLayout Viewport => ViewportLayout.Fit(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());

    /// <summary>Sets the frame cap (0 or less: uncapped).</summary>
    public static void SetTargetFrameRate(int fps) => Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, fps));

    /// <summary>Toggles borderless full screen when F11 was pressed.</summary>
    public static void HandleFullScreenKey()
    {
        if (Raylib_cs.Raylib.IsKeyPressed(Raylib_cs.KeyboardKey.F11))
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (IsOpen)
            Raylib_cs.Raylib.CloseWindow();
    }
}
