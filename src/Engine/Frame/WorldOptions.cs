using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Halvane.Engine;

/// <summary>What a <see cref="World"/> is built from: clocks, backends, stores, folders, screen size, seed.</summary>
public sealed class WorldOptions
{
    /// <summary>The clock that drives frames (real seconds).</summary>
    public IClock Clock { get; set; } = new StopwatchClock();

    /// <summary>Wall-clock time (UTC and local).</summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;

    /// <summary>The image and sound loader; null means the headless one.</summary>
    public IAssetBackend? Assets { get; set; }

    /// <summary>The audio output.</summary>
    public IAudioBackend Audio { get; set; } = new NullAudio();

    /// <summary>The preferences store; null means an in-memory one.</summary>
    public Prefs? Prefs { get; set; }

    /// <summary>Where log lines go.</summary>
    public ILogger Logger { get; set; } = NullLogger.Instance;

    /// <summary>Root folder of content (scenes, templates, art, audio).</summary>
    public string ContentRoot { get; set; } = "content";

    /// <summary>Folder for persistent data; empty keeps nothing on disk.</summary>
    public string DataFolder { get; set; } = string.Empty;

    /// <summary>Viewport width in pixels.</summary>
    public int ScreenWidth { get; set; } = 1080;

    /// <summary>Viewport height in pixels.</summary>
    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Seed of the shared random generator; null picks one.</summary>
    public int? Seed { get; set; }
}
