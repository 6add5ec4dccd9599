using Microsoft.Extensions.Logging;

namespace Halvane.Engine.Raylib;

/// <summary>
/// The desktop backend in one place: window, audio device, asset backend, input and renderer.
/// Per frame: <see cref="BeginFrame"/> (input and screen size into the world), the world's frame,
/// then <see cref="Render"/> and <see cref="Present"/>.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private static readonly Raylib_cs.Color Backdrop = new(14, 14, 18, 255);
    private readonly ILogger _logger;
    private readonly DesktopInput _input = new();
    private readonly ScissorStack _scissor = new();
    private readonly TextureSource _textures;
    private readonly FontCache _fonts;
    private readonly WorldPass _worldPass;
    private readonly UiRenderer _ui;
    private bool _drawing;

    /// <summary>Opens the window and audio device and makes the asset backend.</summary>
    public DesktopHost(ILogger logger, string title = "Caddow", int width = DesktopWindow.DefaultWidth, int height = DesktopWindow.DefaultHeight)
    {
        _logger = logger;
        // Loading the SVG and Skia code takes longer than opening the window; do both at once.
        Task.Run(SvgRasterizer.WarmUp);
        Window = new DesktopWindow(title, width, height);
        Audio = new RaylibAudio(logger);
        Assets = new RaylibAssets(logger, Audio);
        _textures = new TextureSource();
        _fonts = new FontCache(new FontFinder(logger).Find(), logger, _textures.Atlas);
        _worldPass = new WorldPass(_textures);
        _ui = new UiRenderer(_textures, new TextRenderer(_fonts), _scissor);
    }

    /// <summary>The window.</summary>
    public DesktopWindow Window { get; }

    /// <summary>The audio device (silent when there is none).</summary>
    public RaylibAudio Audio { get; }

    /// <summary>The asset backend to give the world.</summary>
    public RaylibAssets Assets { get; }

    /// <summary>The viewport as of the last <see cref="BeginFrame"/>.</summary>
    public ViewportLayout Viewport { get; private set; } = ViewportLayout.Fit(DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight);

    /// <summary>Before the world's frame: full-screen key, viewport size into the world's screen, input, audio upkeep.</summary>
    public void BeginFrame(World world)
    {
        DesktopWindow.HandleFullScreenKey();
        Viewport = Window.Viewport;
        if (world.Screen.Width != Viewport.Width || world.Screen.Height != Viewport.Height)
            world.Screen.Set(Viewport.Width, Viewport.Height);
        _input.Poll(world, Viewport);
        Audio.Update();
    }

    /// <summary>Draws the world and its canvases into the back buffer (backdrop bars around the viewport).</summary>
    public void Render(World world)
    {
        ViewportLayout v = Viewport;
        Raylib_cs.Raylib.BeginDrawing();
        _drawing = true;
        Raylib_cs.Rlgl.DisableBackfaceCulling();
        Color background = WorldPass.Background(world) ?? Color.Black;
        // One clear in the camera's colour, then the bars: a full-viewport rectangle would cost a second fill every frame.
        Raylib_cs.Raylib.ClearBackground(RayColor.From(background).ToRaylib());
        int ww = Raylib_cs.Raylib.GetScreenWidth(), wh = Raylib_cs.Raylib.GetScreenHeight();
        if (v.X > 0)
        {
            Raylib_cs.Raylib.DrawRectangle(0, 0, v.X, wh, Backdrop);
            Raylib_cs.Raylib.DrawRectangle(v.X + v.Width, 0, ww - v.X - v.Width, wh, Backdrop);
        }
        if (v.Y > 0)
        {
            Raylib_cs.Raylib.DrawRectangle(0, 0, ww, v.Y, Backdrop);
            Raylib_cs.Raylib.DrawRectangle(0, v.Y + v.Height, ww, wh - v.Y - v.Height, Backdrop);
        }
        // Nothing spills into the bars, even a sprite half off screen.
        _scissor.Push(v.X, v.Y, v.Width, v.Height);
        _worldPass.Render(world, v);
        _ui.Render(world, v);
        _scissor.Clear();
    }

    /// <summary>Writes the drawn viewport to a PNG (between <see cref="Render"/> and <see cref="Present"/>).</summary>
    public bool Screenshot(string file) => Raylib.Screenshot.Save(file, Viewport, _logger);

    /// <summary>Shows the frame and waits for the frame cap.</summary>
    public void Present()
    {
        if (!_drawing)
            return;
        _drawing = false;
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Assets.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
        Audio.Dispose();
        Window.Dispose();
    }
}
