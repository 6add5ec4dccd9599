using Microsoft.Extensions.Logging;

namespace Halvane.Engine.Raylib;

/// <summary>
/// The parts of the desktop backend that do not need the window, started on the thread pool before it opens
/// (opening it keeps the main thread waiting on the display): the SVG and Skia code, the font lookup, the audio
/// device with the asset backend over it. A world can be built on
/// <see cref="Assets"/> while the window opens; <see cref="DesktopHost"/> takes the rest.
/// </summary>
public sealed class DesktopBackends
{
    private readonly Task<RaylibAudio> audio;

    private DesktopBackends(ILogger logger, string? dataFolder)
    {
        Logger = logger;
        DataFolder = dataFolder;
        // Before the window, the GL driver and the worker threads allocate anything.
        NativeHeap.Configure();
        // Before any X connection opens: Xlib is then safe to use from the window's thread and the others.
        X11RawButtons.InitThreads();
        // Our raw input connection to the display opens beside the window's own, first of the work below (a thread of
        // its own costs this thread more to start than the pool); the host takes it when it opens the window.
        RawInput = Task.Run(() => X11RawButtons.TryOpen(logger));
        RasterCache? rasters = dataFolder is null ? null : RasterCache.InDataFolder(dataFolder, logger);
        // Loading the SVG and Skia code takes longer than opening the window; do both at once, unless the rasters the
        // last start's first frame drew are kept (the list of them is there): this first frame then needs no SVG code,
        // and warming it after the frame leaves the cores to the window and what the frame does need.
        SvgWarmUpAfterFirstFrame = rasters?.HasFirstFrameList == true;
        if (!SvgWarmUpAfterFirstFrame)
            Task.Run(SvgRasterizer.WarmUp);
        // Pictures loaded with the start scene are parsed after the first frame is shown (DesktopHost.Present).
        PendingSvg.HoldBackground();
        Font = Task.Run(() => new FontFinder(logger).Find());
        // The glyph sheets the last run's first frame needed bake while the window opens.
        FirstFrameFontSheets = Font.ContinueWith(found => FontCache.Prebake(found.Result, FirstFrameFonts.Read(dataFolder), logger), TaskScheduler.Default);
        // The key table is built on the first input poll otherwise, in the first frame.
        Task.Run(() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(KeyMap).TypeHandle));
        audio = Task.Run(() => new RaylibAudio(logger));
        // The rasters the last start's first frame drew are read while the window opens (the list too: not on this thread).
        if (rasters is not null)
            Task.Run(rasters.ReadAheadFirstFrame);
        Assets = audio.ContinueWith(opened => new RaylibAssets(logger, opened.Result) { Rasters = rasters }, TaskScheduler.Default);
    }

    /// <summary>The run's data folder, where what a start can reuse from the last one is kept (none: nothing kept).</summary>
    public string? DataFolder { get; }

    /// <summary>The log the backends write to.</summary>
    public ILogger Logger { get; }

    /// <summary>The asset backend, over the audio device (<see cref="Audio"/>), as soon as the device is open; the window is not needed for it.</summary>
    public Task<RaylibAssets> Assets { get; }

    /// <summary>The audio device (silent when there is none); waits for it to open.</summary>
    public RaylibAudio Audio => audio.Result;

    /// <summary>True when the SVG code is to be warmed once the first frame is shown rather than beside the window.</summary>
    internal bool SvgWarmUpAfterFirstFrame { get; }

    internal Task<string?> Font { get; }

    internal Task<X11RawButtons?> RawInput { get; }

    internal Task<FontCache.Prebaked> FirstFrameFontSheets { get; }

    /// <summary>Starts them all; SVG rasters are cached across runs in <paramref name="dataFolder"/> when one is given.</summary>
    public static DesktopBackends Start(ILogger logger, string? dataFolder = null) => new(logger, dataFolder);
}
