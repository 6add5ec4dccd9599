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
    private readonly ILogger logger;
    private readonly DesktopInput input;
    private readonly ScissorStack scissor = new();
    private readonly DeferredWork deferred = new();
    private readonly TextureSource textures;
    private readonly FontCache fonts;
    private readonly WorldPass worldPass;
    private readonly UiRenderer ui;
    private readonly RasterWarmUp warmUp;
    private bool drawing;
    private DrawList recording = new();
    private DrawList shown = new();
    private readonly KeptPicture kept = new(mayUseWindow: true);
    private bool keptLeftWindow;
    private bool firstShown;
    private bool presented;
    private bool afterFirstFrameDone;
    private long keptAtlasVersion;
    private string? dataFolder;
    private readonly bool svgWarmUpAfterFirstFrame;

    /// <summary>Opens the window and audio device and makes the asset backend.</summary>
    public DesktopHost(ILogger logger, string title = "Caddow", int width = DesktopWindow.DefaultWidth, int height = DesktopWindow.DefaultHeight)
        : this(DesktopBackends.Start(logger), title, width, height)
    {
    }

    /// <summary>Opens the window on the calling thread (the one that draws from now on) and completes the host with the backends started before it.</summary>
    public DesktopHost(DesktopBackends backends, string title = "Caddow", int width = DesktopWindow.DefaultWidth, int height = DesktopWindow.DefaultHeight)
    {
        ArgumentNullException.ThrowIfNull(backends);
        logger = backends.Logger;
        // raylib's library loads while our raw input connection is still opening.
        DesktopWindow.Configure();
        // Our raw input connection to the display was opened beside all this (DesktopBackends); that it opened also says a display is there.
        X11RawButtons? raw = backends.RawInput.GetAwaiter().GetResult();
        Window = new DesktopWindow(title, width, height, raw is not null || X11RawButtons.DisplayReachable());
        input = new DesktopInput(raw);
        Audio = backends.Audio;
        Assets = backends.Assets.Result;
        textures = new TextureSource(deferred);
        fonts = new FontCache(backends.Font.Result, logger, textures.Atlas, deferred);
        // The glyph sheets the last run's first frame needed were started beside the window.
        dataFolder = backends.DataFolder;
        svgWarmUpAfterFirstFrame = backends.SvgWarmUpAfterFirstFrame;
        fonts.Take(backends.FirstFrameFontSheets.GetAwaiter().GetResult());
        worldPass = new WorldPass(textures);
        ui = new UiRenderer(textures, new TextRenderer(fonts), scissor);
        warmUp = new RasterWarmUp(textures, fonts);
        textures.WarmUp = warmUp;
        Assets.Preparing = warmUp.Queue;
    }

    /// <summary>The window.</summary>
    public DesktopWindow Window { get; }

    /// <summary>The audio device (silent when there is none).</summary>
    public RaylibAudio Audio { get; }

    /// <summary>The asset backend to give the world.</summary>
    public RaylibAssets Assets { get; }

    /// <summary>The viewport as of the last <see cref="BeginFrame"/>.</summary>
    public ViewportLayout Viewport { get; private set; } = ViewportLayout.Fit(DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight);

    /// <summary>Quads the last <see cref="Render"/> drew (only those reaching a damaged rectangle when it drew part of the picture again); 0 when it showed the unchanged kept picture again.</summary>
    public int QuadsDrawn { get; private set; }

    /// <summary>Makes on the GPU now what any first frame draws from (the atlas's first page, with its white block
    /// and checker), so that it is done while the world is still being built rather than inside the first frame.</summary>
    public void PrepareFirstFrame() => _ = textures.White;

    /// <summary>Before the world's frame: after the first frame what its showing lets go, then full-screen key, viewport size into the world's screen, input, audio upkeep.</summary>
    public void BeginFrame(World world)
    {
        AfterFirstFrame();
        DesktopWindow.HandleFullScreenKey();
        Viewport = Window.Viewport;
        if (world.Screen.Width != Viewport.Width || world.Screen.Height != Viewport.Height)
            world.Screen.Set(Viewport.Width, Viewport.Height);
        input.Poll(world, Viewport);
        Audio.Update();
    }

    /// <summary>Draws the world and its canvases into the back buffer (backdrop bars around the viewport).</summary>
    /// <remarks>The frame is recorded first; when it matches the last one the kept picture is shown again
    /// instead of drawing every sprite anew, and when a little changed only the damaged rectangles of the
    /// kept picture are drawn again (<see cref="KeptPicture"/>), which is what keeps an idle screen cheap.</remarks>
    public void Render(World world)
    {
        ViewportLayout v = Viewport;
        int ww = Raylib_cs.Raylib.GetScreenWidth(), wh = Raylib_cs.Raylib.GetScreenHeight();
        (recording, shown) = (shown, recording);
        // What this frame draws stays in the atlas until the next one starts; only older rasters may make room.
        textures.Atlas.BeginFrame();
        // Art read ahead (a preloaded level, the scene's hidden popups) is made on the thread pool and taken in a little each frame.
        warmUp.Run(world, v, startNew: firstShown);
        // Pictures and font sizes first drawn this frame are made side by side on the thread pool; then the frame is recorded again with them.
        deferred.Begin();
        Record(world, v, ww, wh);
        if (!firstShown && deferred.Unfinished)
            CompileFirstDraw();
        if (deferred.End(runUnstarted: !firstShown))
            Record(world, v, ww, wh);

        Raylib_cs.Raylib.BeginDrawing();
        drawing = true;
        Raylib_cs.Rlgl.DisableBackfaceCulling();
        if (!firstShown)
        {
            // The very first frame goes straight to the window: making the kept picture can wait a frame, the player should not.
            QuadsDrawn = recording.Execute();
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            kept.ShownInWindow(ww, wh);
            logger.LogDebug("The picture is kept in {Where}", kept.InWindow ? "the window's back buffer" : "a texture");
            firstShown = true;
            return;
        }
        // Pixels under an unchanged list can still change when the atlas is written where it drew from (a raster replaced).
        long atlasVersion = textures.Atlas.OverwriteVersion;
        bool atlasChanged = atlasVersion != keptAtlasVersion;
        keptAtlasVersion = atlasVersion;
        if (kept.Update(recording, shown, atlasChanged, ww, wh))
        {
            // Drawn from this frame's list: space freed before now is no longer drawn from.
            textures.Atlas.PictureKept();
        }
        else
        {
            // Unchanged: keep the list that made the kept picture as the one to compare with.
            (recording, shown) = (shown, recording);
        }
        QuadsDrawn = kept.QuadsDrawn;
        if (kept.LeftWindow && !keptLeftWindow)
        {
            keptLeftWindow = true;
            logger.LogInformation("The window's back buffer did not keep the last frame; the picture is kept in a texture from now on");
        }
        kept.Show();
    }

    private void Record(World world, ViewportLayout v, int ww, int wh)
    {
        recording.Clear();
        Draw.Target = recording;
        Color background = WorldPass.Background(world) ?? Color.Black;
        recording.Frame(RayColor.From(background), ww, wh);
        RecordBars(v, ww, wh);
        // Nothing spills into the bars, even a sprite half off screen.
        scissor.Push(v.X, v.Y, v.Width, v.Height);
        worldPass.Render(world, v);
        ui.Render(world, v);
        scissor.Clear();
    }

    // The first frame is waiting for its pictures (a first start makes them). The GL compiles the shaders for a
    // textured, blended quad from the atlas at the first one drawn, which is the first frame's own draw otherwise: one is
    // drawn now, fully transparent (it changes no pixel, and the frame's clear covers the window anyway).
    private void CompileFirstDraw()
    {
        TextureRegion white = textures.White;
        Raylib_cs.Rlgl.SetTexture(white.Texture.Id);
        Raylib_cs.Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Raylib_cs.Rlgl.Color4ub(255, 255, 255, 0);
        Raylib_cs.Rlgl.TexCoord2f(white.U0, white.V0);
        Raylib_cs.Rlgl.Vertex2f(0, 0);
        Raylib_cs.Rlgl.TexCoord2f(white.U0, white.V1);
        Raylib_cs.Rlgl.Vertex2f(0, 1);
        Raylib_cs.Rlgl.TexCoord2f(white.U1, white.V1);
        Raylib_cs.Rlgl.Vertex2f(1, 1);
        Raylib_cs.Rlgl.TexCoord2f(white.U1, white.V0);
        Raylib_cs.Rlgl.Vertex2f(1, 0);
        Raylib_cs.Rlgl.End();
        Raylib_cs.Rlgl.SetTexture(0);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
    }

    private void RecordBars(ViewportLayout v, int ww, int wh)
    {
        TextureRegion white = textures.White;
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
    public bool Screenshot(string file) => Raylib.Screenshot.Save(file, Viewport, logger);

    /// <summary>Shows the frame and waits for the frame cap.</summary>
    public void Present()
    {
        if (!drawing)
            return;
        drawing = false;
        Raylib_cs.Raylib.EndDrawing();
        presented = true;
    }

    // The first frame is on screen: what its showing lets go (the parse of the scene's other pictures, the note of its
    // font sizes) starts with the next frame rather than holding the first one back.
    private void AfterFirstFrame()
    {
        if (!presented || afterFirstFrameDone)
            return;
        afterFirstFrameDone = true;
        if (dataFolder is not null)
            WriteFirstFrameFonts();
        Assets.Rasters?.FirstFrameShown();
        if (svgWarmUpAfterFirstFrame)
            Task.Run(SvgRasterizer.WarmUp);
        PendingSvg.ReleaseBackground();
    }

    // On its own so that BeginFrame holds no captured variables: a lambda's closure is made where its variables come into
    // scope, which there would be every frame, not only the first.
    private void WriteFirstFrameFonts()
    {
        string folder = dataFolder!;
        dataFolder = null;
        IReadOnlyList<int> sizes = fonts.BakedSizes;
        Task.Run(() => FirstFrameFonts.Write(folder, sizes));
    }

    /// <inheritdoc />
    public void Dispose()
    {
        // No picture may be mid-parse while the pictures are released (or when the process then exits).
        PendingSvg.StopBackground(TimeSpan.FromSeconds(2));
        kept.Dispose();
        Assets.Dispose();
        fonts.Dispose();
        textures.Dispose();
        Audio.Dispose();
        input.Dispose();
        Window.Dispose();
    }
}
