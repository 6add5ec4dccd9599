using System.Globalization;
using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>
/// Plays the real game as a player does. Before every frame it looks at what is on screen through its
/// deciders, one per screen (the advertisement card, the review sheet, the rating prompt, the fail and
/// win popups, the option panel, the main menu's tap to start), and when one has something ready for a
/// tap it taps it through pointer input after a human-like delay (<see cref="AutoplayTapper"/>); it
/// never calls a game operation. The level tracker follows how each level goes; the chooser makes the
/// seeded choices.
/// </summary>
public sealed class AutoplayBot
{
    private readonly AutoplayTapper tapper;
    private readonly AutoplayHubProbe? probe;
    private readonly AutoplayLevelTracker levels;
    private readonly IAutoplayDecider[] deciders;
    private readonly AutoplayTurn turn = new();
    private readonly TextWriter? trace;

    private int hubMeasuredFor = -1;
    private double lastTapAt = double.NaN;

    /// <summary>
    /// A bot for the levels of <paramref name="settings"/>; <paramref name="ended"/> hears of each level as it ends.
    /// With <see cref="AutoplaySettings.Stats"/> it also counts hub listeners around every level.
    /// </summary>
    public AutoplayBot(AutoplaySettings settings, Action<AutoplayLevelRecord> ended, TextWriter? trace = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        this.trace = settings.Trace ? trace : null;
        tapper = new AutoplayTapper(settings.Seed);
        probe = settings.Stats ? new AutoplayHubProbe() : null;
        AutoplayLevelList? levelList = settings.ViaLevelList ? new AutoplayLevelList(this.trace) : null;
        levels = new AutoplayLevelTracker(settings, ended, countsHubAfter: probe is not null, levelList);
        var chooser = new AutoplayChooser(settings.Policy, settings.Seed);
        // Topmost screen first: the card covers everything, the review sheet the popups, a popup the panel.
        deciders =
        [
            new AutoplayAdCardDecider(levels),
            new AutoplayReviewDecider(chooser),
            new AutoplayComingSoonDecider(levels),
            new AutoplayRatingDecider(chooser),
            new AutoplayFailDecider(chooser),
            new AutoplayWinDecider(levels),
            new AutoplayOptionDecider(chooser, levels),
            .. levelList is null ? Array.Empty<IAutoplayDecider>() : [new AutoplayLevelListDecider(levelList)],
            new AutoplayTapToStartDecider(),
        ];
    }

    /// <summary>One record per level asked for, in order.</summary>
    public IReadOnlyList<AutoplayLevelRecord> Records => levels.Records;

    /// <summary>True once the bot has nothing more to do (every level ended, or one could not).</summary>
    public bool Finished => levels.Finished;

    /// <summary>True when the last step queued pointer input (a press or its release) or made a decision (a choice, a count of the hub).</summary>
    public bool ActedLastStep { get; private set; }

    /// <summary>True when every level asked for was won.</summary>
    public bool AllWon => levels.AllWon;

    /// <summary>Looks at the world as the last frame left it and queues the input for the next one; false once finished.</summary>
    public bool Step(World world)
    {
        ActedLastStep = false;
        if (levels.Finished)
        {
            return false;
        }
        double now = world.Time.TimeAsDouble;
        if (now >= levels.FinishAt)
        {
            levels.Finish();
            return false;
        }
        if (tapper.Release(world))
        {
            ActedLastStep = true;
            return true;
        }
        levels.Track(now, lastTapAt);
        if (!levels.Finished)
        {
            Act(world, now);
        }
        return !levels.Finished;
    }

    /// <summary>Marks every level still open as interrupted (the window was closed, the run cut short).</summary>
    public void Interrupt(double now, string why) => levels.Interrupt(now, why);

    private void Act(World world, double now)
    {
        turn.Decided = false;
        turn.Begin(world, levels.Current, now);
        IAutoplayDecider? decider = null;
        SceneObject? target = null;
        for (int i = 0; i < deciders.Length; i++)
        {
            target = deciders[i].Decide(turn);
            if (target is not null || turn.Holds)
            {
                decider = deciders[i];
                break;
            }
        }
        ActedLastStep |= turn.Decided;
        if (levels.Finished || target is null || decider is null)
        {
            tapper.Withdraw();
            return;
        }
        if (turn.Kind == AutoplayTapKind.TapToStart && hubMeasuredFor != levels.InstanceCount)
        {
            hubMeasuredFor = levels.InstanceCount;
            MeasureHub();
            if (levels.AwaitingAfter)
            {
                levels.Finish();
                return;
            }
        }
        if (tapper.Offer(world, target, now))
        {
            ActedLastStep = true;
            lastTapAt = now;
            if (trace is not null)
            {
                // What a press at that point lands on, for checking that nothing covers the target.
                SceneObject? hit = new UIRaycaster().Raycast(world, tapper.LastPoint);
                trace.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,8:0.00} s  tap {1} {2} (lands on {3})",
                    now, turn.Kind, target.Path, hit?.Path ?? "nothing"));
            }
            decider.Tapped(turn);
        }
    }

    // At a level's first tap to start: the count "before" this level and "after" the one before it.
    private void MeasureHub()
    {
        if (probe is null)
        {
            return;
        }
        ActedLastStep = true;
        AutoplayHubCount count = probe.Count(levels.Instance?.SceneObject);
        if (levels.Previous is { HubAfter: null, Outcome: AutoplayOutcome.Won } previous)
        {
            previous.HubAfter = count;
        }
        if (levels.Current is { HubBefore: null } record)
        {
            record.HubBefore = count;
        }
    }
}
