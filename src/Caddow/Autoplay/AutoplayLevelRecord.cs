using System.Globalization;

namespace Halvane.Caddow.App;

/// <summary>What happened in one level the bot was asked to play, and its report line.</summary>
public sealed class AutoplayLevelRecord
{
    /// <summary>A record for the level with the given 1-based number.</summary>
    public AutoplayLevelRecord(int number) => Number = number;

    /// <summary>The level's number as the player sees it (1-based).</summary>
    public int Number { get; }

    /// <summary>How it ended.</summary>
    public AutoplayOutcome Outcome { get; set; }

    /// <summary>Game time at which the level's instance started (NaN until it did).</summary>
    public double StartedAt { get; set; } = double.NaN;

    /// <summary>Game time at which it ended.</summary>
    public double EndedAt { get; set; } = double.NaN;

    /// <summary>Wall seconds from the bot's creation (before the world was made) to the level's end.</summary>
    public double WallAtEnd { get; set; } = double.NaN;

    /// <summary>Wall seconds from the process's entry point to the level's end (<see cref="RunClock"/>): the cold figure, start-up included.</summary>
    public double SinceMainAtEnd { get; set; } = double.NaN;

    /// <summary>CPU seconds the main thread had run at the level's end (<see cref="RunClock.ThreadCpuSeconds"/>), NaN where unknown.</summary>
    public double MainThreadCpuAtEnd { get; set; } = double.NaN;

    /// <summary>The process's resident memory in bytes at the level's end (0 until it ended).</summary>
    public long ResidentAtEnd { get; set; }

    /// <summary>Bytes of texture pixels the renderer held at the level's end (0 headless).</summary>
    public long TextureBytesAtEnd { get; set; }

    /// <summary>Wrong options that ended in the fail popup.</summary>
    public int Fails { get; set; }

    /// <summary>Failures continued from the stage through a rewarded video.</summary>
    public int Continues { get; set; }

    /// <summary>Failures after which the level started over.</summary>
    public int Restarts { get; set; }

    /// <summary>Options chosen.</summary>
    public int Choices { get; set; }

    /// <summary>Advertisement cards closed.</summary>
    public int AdsClosed { get; set; }

    /// <summary>Why it did not end well, when it did not.</summary>
    public string? Detail { get; set; }

    /// <summary>Hub listeners at the level's first tap to start.</summary>
    public AutoplayHubCount? HubBefore { get; set; }

    /// <summary>Hub listeners at the next level's first tap to start.</summary>
    public AutoplayHubCount? HubAfter { get; set; }

    /// <summary>Every failure ended one attempt; the last attempt is the one that won (or is still going).</summary>
    public int Attempts => Fails + 1;

    /// <summary>Game seconds the level took, from its start to its end.</summary>
    public double GameTime => double.IsNaN(StartedAt) || double.IsNaN(EndedAt) ? 0 : EndedAt - StartedAt;

    /// <summary>True when the lasting listeners differ before and after, or any points at a destroyed object.</summary>
    public bool Leaks => HubBefore is { } b && HubAfter is { } a && (a.Lasting != b.Lasting || a.Dangling > 0 || b.Dangling > 0);

    /// <summary>The report line: "level 1: won, attempts 2 (1 failed: 0 continued, 1 restarted), game time 48.3 s".</summary>
    public string Describe()
    {
        var c = CultureInfo.InvariantCulture;
        string head = string.Format(c, "level {0}: ", Number);
        return Outcome switch
        {
            AutoplayOutcome.Won => head + string.Format(c, "won, attempts {0} ({1} failed: {2} continued, {3} restarted), game time {4:0.0} s",
                Attempts, Fails, Continues, Restarts, GameTime),
            AutoplayOutcome.Stuck => head + string.Format(c, "stuck after {0:0.0} s of game time and {1} failures ({2})", GameTime, Fails, Detail ?? "waiting"),
            AutoplayOutcome.Missing => head + "missing (" + (Detail ?? "the game has no such level") + ")",
            AutoplayOutcome.Interrupted => head + "not finished (" + (Detail ?? "the run stopped") + ")",
            _ => head + "not reached",
        };
    }

    /// <summary>The figures line printed with --stats.</summary>
    public string DescribeStats()
    {
        var c = CultureInfo.InvariantCulture;
        string hub = HubBefore is { } b
            ? string.Format(c, "hub listeners before {0} (level's own {1}), after {2}, dangling {3}{4}",
                b.Lasting, b.LevelOwned, HubAfter is { } a ? a.Lasting.ToString(c) : "-", Math.Max(b.Dangling, HubAfter?.Dangling ?? 0), Leaks ? "  LEAK" : "")
            : "hub listeners not measured";
        // From the entry point, the process's own start-up counts (the runtime's start before it does not).
        string cold = double.IsNaN(SinceMainAtEnd) || SinceMainAtEnd <= 0
            ? ""
            : string.Format(c, ", {0:0.000} s from the entry point ({1:0}x real time cold{2})", SinceMainAtEnd, EndedAt / SinceMainAtEnd,
                double.IsNaN(MainThreadCpuAtEnd) ? "" : string.Format(c, ", main thread CPU {0:0.000} s", MainThreadCpuAtEnd));
        return string.Format(c, "  level {0}: ended at game {1:0.00} s, wall {2:0.000} s{6}, resident {7:0} MiB (textures {8:0.0} MiB); {3} choices, {4} ads closed, {5}",
            Number, EndedAt, WallAtEnd, Choices, AdsClosed, hub, cold, ResidentAtEnd / (1024.0 * 1024.0), TextureBytesAtEnd / (1024.0 * 1024.0));
    }
}
