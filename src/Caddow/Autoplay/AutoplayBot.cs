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
    private readonly AutoplayTapper _tapper;
    private readonly AutoplayHubProbe? _probe;
    private readonly AutoplayLevelTracker _levels;
    private readonly IAutoplayDecider[] _deciders;
    private readonly AutoplayTurn _turn = new();
    private readonly TextWriter? _trace;

    private int _hubMeasuredFor = -1;
    private double _lastTapAt = double.NaN;

    /// <summary>
    /// A bot for the levels of <paramref name="settings"/>; <paramref name="ended"/> hears of each level as it ends.
    /// With <see cref="AutoplaySettings.Stats"/> it also counts hub listeners around every level.
    /// </summary>
    public AutoplayBot(AutoplaySettings settings, Action<AutoplayLevelRecord> ended, TextWriter? trace = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _trace = settings.Trace ? trace : null;
        _tapper = new AutoplayTapper(settings.Seed);
        _probe = settings.Stats ? new AutoplayHubProbe() : null;
        AutoplayLevelList? levelList = settings.ViaLevelList ? new AutoplayLevelList(_trace) : null;
        _levels = new AutoplayLevelTracker(settings, ended, countsHubAfter: _probe is not null, levelList);
        var chooser = new AutoplayChooser(settings.Policy, settings.Seed);
        // Topmost screen first: the card covers everything, the review sheet the popups, a popup the panel.
        _deciders =
        [
            new AutoplayAdCardDecider(_levels),
            new AutoplayReviewDecider(chooser),
            new AutoplayComingSoonDecider(_levels),
            new AutoplayRatingDecider(chooser),
            new AutoplayFailDecider(chooser),
            new AutoplayWinDecider(_levels),
            new AutoplayOptionDecider(chooser, _levels),
            .. levelList is null ? Array.Empty<IAutoplayDecider>() : [new AutoplayLevelListDecider(levelList)],
            new AutoplayTapToStartDecider(),
        ];
    }

    /// <summary>One record per level asked for, in order.</summary>
    public IReadOnlyList<AutoplayLevelRecord> Records => _levels.Records;

    /// <summary>True once the bot has nothing more to do (every level ended, or one could not).</summary>
    public bool Finished => _levels.Finished;

    /// <summary>True when the last step queued pointer input (a press or its release) or made a decision (a choice, a count of the hub).</summary>
    public bool ActedLastStep { get; private set; }

    /// <summary>True when every level asked for was won.</summary>
    public bool AllWon => _levels.AllWon;

    /// <summary>Looks at the world as the last frame left it and queues the input for the next one; false once finished.</summary>
    public bool Step(World world)
    {
        ActedLastStep = false;
        if (_levels.Finished)
        {
            return false;
        }
        double now = world.Time.TimeAsDouble;
        if (now >= _levels.FinishAt)
        {
            _levels.Finish();
            return false;
        }
        if (_tapper.Release(world))
        {
            ActedLastStep = true;
            return true;
        }
        _levels.Track(now, _lastTapAt);
        if (!_levels.Finished)
        {
            Act(world, now);
        }
        return !_levels.Finished;
    }

    /// <summary>Marks every level still open as interrupted (the window was closed, the run cut short).</summary>
    public void Interrupt(double now, string why) => _levels.Interrupt(now, why);

    private void Act(World world, double now)
    {
        _turn.Decided = false;
        _turn.Begin(world, _levels.Current, now);
        IAutoplayDecider? decider = null;
        SceneObject? target = null;
        for (int i = 0; i < _deciders.Length; i++)
        {
            target = _deciders[i].Decide(_turn);
            if (target is not null || _turn.Holds)
            {
                decider = _deciders[i];
                break;
            }
        }
        ActedLastStep |= _turn.Decided;
        if (_levels.Finished || target is null || decider is null)
        {
            _tapper.Withdraw();
            return;
        }
        if (_turn.Kind == AutoplayTapKind.TapToStart && _hubMeasuredFor != _levels.InstanceCount)
        {
            _hubMeasuredFor = _levels.InstanceCount;
            MeasureHub();
            if (_levels.AwaitingAfter)
            {
                _levels.Finish();
                return;
            }
        }
        if (_tapper.Offer(world, target, now))
        {
            ActedLastStep = true;
            _lastTapAt = now;
            if (_trace is not null)
            {
                // What a press at that point lands on, for checking that nothing covers the target.
                SceneObject? hit = new UIRaycaster().Raycast(world, _tapper.LastPoint);
                _trace.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,8:0.00} s  tap {1} {2} (lands on {3})",
                    now, _turn.Kind, target.Path, hit?.Path ?? "nothing"));
            }
            decider.Tapped(_turn);
        }
    }

    // At a level's first tap to start: the count "before" this level and "after" the one before it.
    private void MeasureHub()
    {
        if (_probe is null)
        {
            return;
        }
        ActedLastStep = true;
        AutoplayHubCount count = _probe.Count(_levels.Instance?.SceneObject);
        if (_levels.Previous is { HubAfter: null, Outcome: AutoplayOutcome.Won } previous)
        {
            previous.HubAfter = count;
        }
        if (_levels.Current is { HubBefore: null } record)
        {
            record.HubBefore = count;
        }
    }
}
