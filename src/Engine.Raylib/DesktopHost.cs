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
    private readonly DesktopInput _input;
    private readonly ScissorStack _scissor = new();
    private readonly DeferredWork _deferred = new();
    private readonly TextureSource _textures;
    private readonly FontCache _fonts;
    private readonly WorldPass _worldPass;
    private readonly UiRenderer _ui;
    private bool _drawing;
    private DrawList _recording = new();
    private DrawList _shown = new();
    private Raylib_cs.RenderTexture2D _kept;
    private bool _frameKept;
    private bool _firstShown;
    private long _keptAtlasVersion;

    /// <summary>Opens the window and audio device and makes the asset backend.</summary>
    public DesktopHost(ILogger logger, string title = "Caddow", int width = DesktopWindow.DefaultWidth, int height = DesktopWindow.DefaultHeight)
    {
        _logger = logger;
        // Loading the SVG and Skia code takes longer than opening the window; do both at once.
        Task.Run(SvgRasterizer.WarmUp);
        // The font lookup, the audio device and our input connection do not need the window; they open while it does.
        Task<string?> font = Task.Run(() => new FontFinder(logger).Find());
        Task<RaylibAudio> audio = Task.Run(() => new RaylibAudio(logger));
        Task<X11RawButtons?> raw = Task.Run(() => X11RawButtons.TryOpen(logger));
        Window = new DesktopWindow(title, width, height);
        _input = new DesktopInput(raw.Result);
        Audio = audio.Result;
        Assets = new RaylibAssets(logger, Audio);
        _textures = new TextureSource(_deferred);
        _fonts = new FontCache(font.Result, logger, _textures.Atlas, _deferred);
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

    /// <summary>Quads the last <see cref="Render"/> drew; 0 when it showed the unchanged kept picture again.</summary>
    public int QuadsDrawn { get; private set; }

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
    /// <remarks>The frame is recorded first; when it matches the last one the kept picture is shown again
    /// instead of drawing every sprite anew, which is what keeps an idle screen cheap.</remarks>
    public void Render(World world)
    {
        ViewportLayout v = Viewport;
        int ww = Raylib_cs.Raylib.GetScreenWidth(), wh = Raylib_cs.Raylib.GetScreenHeight();
        (_recording, _shown) = (_shown, _recording);
        // What this frame draws stays in the atlas until the next one starts; only older rasters may make room.
        _textures.Atlas.BeginFrame();
        // Pictures and font sizes first drawn this frame are made side by side on the thread pool; then the frame is recorded again with them.
        _deferred.Begin();
        Record(world, v, ww, wh);
        if (_deferred.End())
            Record(world, v, ww, wh);

        Raylib_cs.Raylib.BeginDrawing();
        _drawing = true;
        Raylib_cs.Rlgl.DisableBackfaceCulling();
        if (!_firstShown)
        {
            // The very first frame goes straight to the window: making the kept picture can wait a frame, the player should not.
            _recording.Execute();
            QuadsDrawn = _recording.QuadCount;
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            _firstShown = true;
            return;
        }
        // Pixels under an unchanged list can still change when the atlas is written (a raster added or replaced).
        long atlasVersion = _textures.Atlas.Version;
        if (!_frameKept || atlasVersion != _keptAtlasVersion || !_recording.SameAs(_shown) || _kept.Texture.Width != ww || _kept.Texture.Height != wh)
        {
            _keptAtlasVersion = atlasVersion;
            if (_kept.Texture.Width != ww || _kept.Texture.Height != wh)
            {
                if (_kept.Id != 0)
                    Raylib_cs.Raylib.UnloadRenderTexture(_kept);
                _kept = Raylib_cs.Raylib.LoadRenderTexture(ww, wh);
            }
            Raylib_cs.Raylib.BeginTextureMode(_kept);
            Raylib_cs.Rlgl.DisableBackfaceCulling();
            _recording.Execute();
            QuadsDrawn = _recording.QuadCount;
            Raylib_cs.Raylib.EndTextureMode();
            _frameKept = true;
        }
        else
        {
            // Unchanged: keep the list that made the kept picture as the one to compare with.
            (_recording, _shown) = (_shown, _recording);
            QuadsDrawn = 0;
        }
        // The kept picture covers the window exactly; no blending needed (render textures are stored upside down).
        Raylib_cs.Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.DrawTextureRec(_kept.Texture, new Raylib_cs.Rectangle(0, 0, ww, -wh), System.Numerics.Vector2.Zero, Raylib_cs.Color.White);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.EnableColorBlend();
    }

    private void Record(World world, ViewportLayout v, int ww, int wh)
    {
        _recording.Clear();
        Draw.Target = _recording;
        Color background = WorldPass.Background(world) ?? Color.Black;
        _recording.Frame(RayColor.From(background), ww, wh);
        RecordBars(v, ww, wh);
        // Nothing spills into the bars, even a sprite half off screen.
        _scissor.Push(v.X, v.Y, v.Width, v.Height);
        _worldPass.Render(world, v);
        _ui.Render(world, v);
        _scissor.Clear();
    }

    private void RecordBars(ViewportLayout v, int ww, int wh)
    {
        TextureRegion white = _textures.White;
        var backdrop = new RayColor(Backdrop.R, Backdrop.G, Backdrop.B, Backdrop.A);
        if (v.X > 0)
        {
            Bar(white, backdrop, 0, 0, v.X, wh);
            Bar(white, backdrop, v.X + v.Width, 0, ww - v.X - v.Width, wh);
        }
        if (v.Y > 0)
        {
            Bar(white, backdrop, 0, 0, ww, v.Y);
            Bar(white, backdrop, 0, v.Y + v.Height, ww, wh - v.Y - v.Height);
        }
    }

    private static void Bar(TextureRegion white, RayColor color, float x, float y, float w, float h) =>
        Draw.Quad(white, new(x, y + h), new(x + w, y + h), new(x + w, y), new(x, y), new Rect(0, 0, 1, 1), color);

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
        if (_kept.Id != 0)
            Raylib_cs.Raylib.UnloadRenderTexture(_kept);
        Assets.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
        Audio.Dispose();
        _input.Dispose();
        Window.Dispose();
    }
}
