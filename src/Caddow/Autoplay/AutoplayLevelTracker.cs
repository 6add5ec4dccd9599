using System.Globalization;

namespace Halvane.Caddow.App;

/// <summary>
/// Follows the levels the bot was asked to play: which one is being played, when its instance
/// started, its failures, when it was won, and when nothing has ended an attempt for too long (stuck).
/// It reads the flow controller's current level and status and keeps one record per level.
/// </summary>
public sealed class AutoplayLevelTracker
{
    /// <summary>A level may run this many times the attempt limit in all (failure after failure) before it is stuck.</summary>
    public const int LevelLimitFactor = 20;

    private readonly AutoplayLevelList? levelList;
    private readonly AutoplaySettings settings;
    private readonly List<AutoplayLevelRecord> records = [];
    private readonly Action<AutoplayLevelRecord> ended;
    private readonly System.Diagnostics.Stopwatch wall = System.Diagnostics.Stopwatch.StartNew();
    private readonly bool countsHubAfter;

    private int index;
    private GameStatus lastStatus;
    private double waitingSince;
    private double attemptSince;

    /// <summary>
    /// Records for the levels of <paramref name="settings"/>; <paramref name="ended"/> hears of each as it
    /// ends. With <paramref name="countsHubAfter"/> the run waits, after the last level, for the count the
    /// next tap to start takes.
    /// </summary>
    public AutoplayLevelTracker(AutoplaySettings settings, Action<AutoplayLevelRecord> ended, bool countsHubAfter, AutoplayLevelList? levelList = null)
    {
        this.levelList = levelList;
        this.settings = settings;
        this.ended = ended;
        this.countsHubAfter = countsHubAfter;
        for (int n = settings.FirstLevel; n <= settings.LastLevel; n++)
        {
            records.Add(new AutoplayLevelRecord(n));
        }
    }

    /// <summary>One record per level asked for, in order.</summary>
    public IReadOnlyList<AutoplayLevelRecord> Records => records;

    /// <summary>The record of the level being played, or null once every level has ended.</summary>
    public AutoplayLevelRecord? Current => index < records.Count ? records[index] : null;

    /// <summary>The record of the level before the current one (the last one once all have ended), or null.</summary>
    public AutoplayLevelRecord? Previous => AwaitingAfter ? records[^1] : index > 0 ? records[index - 1] : null;

    /// <summary>The level instance last seen, or null before the first.</summary>
    public LevelController? Instance { get; private set; }

    /// <summary>How many level instances have been seen; tells one instance from the next.</summary>
    public int InstanceCount { get; private set; }

    /// <summary>True once every level was won and the run waits for the hub count after the last.</summary>
    public bool AwaitingAfter { get; private set; }

    /// <summary>Game time at which the run ends (after the last level and the linger), or infinity.</summary>
    public double FinishAt { get; private set; } = double.PositiveInfinity;

    /// <summary>True once a level could not end well (missing, stuck) or the run was cut short.</summary>
    public bool Finished { get; private set; }

    /// <summary>True when every level asked for was won.</summary>
    public bool AllWon
    {
        get
        {
            for (int i = 0; i < records.Count; i++)
            {
                if (records[i].Outcome != AutoplayOutcome.Won)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Ends the run without a level outcome (the count after the last level could not be taken, or was).</summary>
    public void Finish() => Finished = true;

    /// <summary>Reads the flow controller at game time <paramref name="now"/>; <paramref name="lastTapAt"/> (or NaN) goes into a stuck report.</summary>
    public void Track(double now, double lastTapAt)
    {
        GamePlayController? flow = GamePlayController.instance;
        LevelController? level = flow?.currentLevel;
        AutoplayLevelRecord? record = Current;
        if (flow is not null && level is { IsDestroyed: false } && !ReferenceEquals(level, Instance))
        {
            Instance = level;
            InstanceCount++;
            lastStatus = flow.gameStatus;
            if (record is not null)
            {
                if (level.LevelId == record.Number - 1)
                {
                    if (double.IsNaN(record.StartedAt))
                    {
                        record.StartedAt = now;
                        attemptSince = now;
                    }
                }
                else if (levelList is null || levelList.Picked(record.Number - 1))
                {
                    // Through the level list, another level may run until the list's pick starts this one.
                    End(record, AutoplayOutcome.Missing, now, string.Format(CultureInfo.InvariantCulture,
                        "the game started level {0} instead", level.LevelId + 1));
                    return;
                }
            }
        }
        if (record is not null && flow is not null && Instance is not null && Instance.LevelId == record.Number - 1)
        {
            GameStatus status = flow.gameStatus;
            if (status == GameStatus.Lose && lastStatus != GameStatus.Lose)
            {
                record.Fails++;
                attemptSince = now;
            }
            lastStatus = status;
            if (status == GameStatus.Win && !double.IsNaN(record.StartedAt))
            {
                Won(record, now);
                return;
            }
        }
        // Stuck: an attempt (the level's start, or the last failure) that nothing ends within the limit,
        // or a level that keeps failing for many times that long.
        double since = record is null || double.IsNaN(record.StartedAt) ? waitingSince : record.StartedAt;
        double attempt = record is null || double.IsNaN(record.StartedAt) ? waitingSince : attemptSince;
        if (now - attempt <= settings.StuckAfter && now - since <= settings.StuckAfter * LevelLimitFactor)
        {
            return;
        }
        if (record is null)
        {
            // The count after the last level could not be taken; the levels themselves are done.
            Finished = true;
            return;
        }
        if (double.IsNaN(record.StartedAt))
        {
            record.StartedAt = since;
        }
        End(record, AutoplayOutcome.Stuck, now, now - attempt > settings.StuckAfter
            ? (double.IsNaN(lastTapAt) || lastTapAt < attempt
                ? string.Format(CultureInfo.InvariantCulture, "nothing shown to tap for {0:0.0} s", now - attempt)
                : string.Format(CultureInfo.InvariantCulture, "nothing ended the attempt for {0:0.0} s, last tap {1:0.0} s ago", now - attempt, now - lastTapAt))
            : string.Format(CultureInfo.InvariantCulture, "{0} failures without a win", record.Fails));
    }

    /// <summary>Ends <paramref name="record"/> with an outcome other than a win, and with it the run.</summary>
    public void End(AutoplayLevelRecord record, AutoplayOutcome outcome, double now, string detail)
    {
        record.Outcome = outcome;
        record.Detail = detail;
        StampEnd(record, now);
        ended(record);
        Finished = true;
    }

    /// <summary>Marks every level still open as interrupted (the window was closed, the run cut short).</summary>
    public void Interrupt(double now, string why)
    {
        for (int i = index; i < records.Count; i++)
        {
            if (records[i].Outcome == AutoplayOutcome.Playing && !double.IsNaN(records[i].StartedAt))
            {
                records[i].Outcome = AutoplayOutcome.Interrupted;
                records[i].Detail = why;
                records[i].EndedAt = now;
                ended(records[i]);
            }
        }
        Finished = true;
    }

    // The figures of a level's end: game and wall time, time from the entry point, main-thread CPU, memory.
    private void StampEnd(AutoplayLevelRecord record, double now)
    {
        record.EndedAt = now;
        record.WallAtEnd = wall.Elapsed.TotalSeconds;
        record.SinceMainAtEnd = RunClock.Seconds;
        record.MainThreadCpuAtEnd = RunClock.ThreadCpuSeconds();
        record.ResidentAtEnd = Environment.WorkingSet;
        record.TextureBytesAtEnd = Halvane.Engine.Raylib.TextureMemory.Bytes;
    }

    private void Won(AutoplayLevelRecord record, double now)
    {
        record.Outcome = AutoplayOutcome.Won;
        StampEnd(record, now);
        ended(record);
        index++;
        waitingSince = now;
        if (index >= records.Count)
        {
            if (countsHubAfter)
            {
                AwaitingAfter = true;
            }
            else
            {
                FinishAt = now + settings.Linger;
            }
        }
    }
}
