namespace Halvane.Caddow.App;

/// <summary>What the command line asked for.</summary>
public sealed class CaddowOptions
{
    /// <summary>The subcommand: none (play), "check" or "autoplay".</summary>
    public string? Command { get; set; }

    /// <summary>Where progress, settings and logs live.</summary>
    public string? DataDir { get; set; }

    /// <summary>No window: virtual clock, silent audio, frames as fast as they go.</summary>
    public bool Headless { get; set; }

    /// <summary>Game seconds after which the run ends by itself.</summary>
    public double? ExitAfter { get; set; }

    /// <summary>The level to open (kept for the game; 1-based).</summary>
    public int? Level { get; set; }

    /// <summary>The start scene's content path.</summary>
    public string Scene { get; set; } = "Scenes/Main";

    /// <summary>A PNG to write of the window at <see cref="ScreenshotAt"/> seconds.</summary>
    public string? Screenshot { get; set; }

    /// <summary>Game seconds at which to take the screenshot.</summary>
    public double? ScreenshotAt { get; set; }

    /// <summary>A file to write one line of figures per presented frame to (see <see cref="FrameTimesFile"/>).</summary>
    public string? FrameTimes { get; set; }

    /// <summary>A file of timed pointer input by object path.</summary>
    public string? Script { get; set; }

    /// <summary>Behave as if the network were unreachable.</summary>
    public bool Offline { get; set; }

    /// <summary>Keep the game's logger on whatever its running mode.</summary>
    public bool Verbose { get; set; }

    /// <summary>A content folder other than the one next to the executable (used by check).</summary>
    public string? ContentDir { get; set; }

    /// <summary>The language code asked for with --language (null: the system locale, else English).</summary>
    public string? Language { get; set; }

    /// <summary>Options the core does not know, kept in order for the backends and services that do (fault switches).</summary>
    public List<string> Extra { get; } = [];
}
