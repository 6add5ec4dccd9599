using System.Globalization;
using Halvane.Engine;
using Halvane.Services;

namespace Halvane.Caddow.App;

/// <summary>
/// Plays the real game as a player does. Before every frame it looks at what is on screen (the
/// advertisement card, the rating prompt, the fail and win popups, the option panel, the main menu's
/// tap to start), and when something is ready for a tap it taps it through pointer input after a
/// human-like delay (<see cref="AutoplayTapper"/>); it never calls a game operation. It reads game
/// state only to know what is shown and how the level went: the flow controller's current level and
/// status (won, lost), and, to pick an option, each option's clip type in the stage's
/// <c>lstChooseItem</c>, which is the designer's data a player reads off the pictures.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>A level may run this many times the attempt limit in all (failure after failure) before it is stuck.</summary>
    public const int LevelLimitFactor = 20;

    private readonly AutoplaySettings _settings;
    private readonly AutoplayTapper _tapper;
    private readonly RandomStream _choices;
    private readonly AutoplayHubProbe? _probe;
    private readonly List<AutoplayLevelRecord> _records = [];
    private readonly Action<AutoplayLevelRecord> _ended;
    private readonly HashSet<int> _wrongTried = [];
    private readonly TextWriter? _trace;
    private readonly System.Diagnostics.Stopwatch _wall = System.Diagnostics.Stopwatch.StartNew();
    private readonly AutoplayLevelList? _levelList;

    private int _index;
    private LevelController? _instance;
    private GameStatus _lastStatus;
    private bool _hubMeasured;
    private bool _awaitingAfter;
    private double _waitingSince;
    private double _attemptSince;
    private double _lastTapAt = double.NaN;
    private double _finishAt = double.PositiveInfinity;
    private bool _finished;

    private bool _failWasOpen;
    private bool _failWantsContinue;
    private bool _continueTried;
    private bool _ratingWasOpen;
    private bool _ratingActed;
    private bool _ratingFiveStars;
    private SceneObject? _ratingDismiss;
    private ReviewSheet? _sheetFor;
    private bool _sheetRates;
    private List<ItemChooseButton>? _panelFor;
    private ItemChooseButton? _pick;

    /// <summary>
    /// A bot for the levels of <paramref name="settings"/>; <paramref name="ended"/> hears of each level as it ends.
    /// With <see cref="AutoplaySettings.Stats"/> it also counts hub listeners around every level.
    /// </summary>
    public AutoplayBot(AutoplaySettings settings, Action<AutoplayLevelRecord> ended, TextWriter? trace = null)
    {
        _trace = settings.Trace ? trace : null;
        _settings = settings;
        _ended = ended;
        _tapper = new AutoplayTapper(settings.Seed);
        _choices = new RandomStream(unchecked((settings.Seed * 31) + 7));
        _probe = settings.Stats ? new AutoplayHubProbe() : null;
        _levelList = settings.ViaLevelList ? new AutoplayLevelList(_trace) : null;
        for (int n = settings.FirstLevel; n <= settings.LastLevel; n++)
        {
            _records.Add(new AutoplayLevelRecord(n));
        }
    }

    /// <summary>One record per level asked for, in order.</summary>
    public IReadOnlyList<AutoplayLevelRecord> Records => _records;

    /// <summary>True once the bot has nothing more to do (every level ended, or one could not).</summary>
    public bool Finished => _finished;

    /// <summary>True when the last step queued pointer input (a press or its release) or made a decision (a choice, a count of the hub).</summary>
    public bool ActedLastStep { get; private set; }

    /// <summary>True when every level asked for was won.</summary>
    public bool AllWon
    {
        get
        {
            for (int i = 0; i < _records.Count; i++)
            {
                if (_records[i].Outcome != AutoplayOutcome.Won)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Looks at the world as the last frame left it and queues the input for the next one; false once finished.</summary>
    public bool Step(World world)
    {
        ActedLastStep = false;
        if (_finished)
        {
            return false;
        }
        double now = world.Time.TimeAsDouble;
        if (now >= _finishAt)
        {
            _finished = true;
            return false;
        }
        if (_tapper.Release(world))
        {
            ActedLastStep = true;
            return true;
        }
        TrackLevel(now);
        if (!_finished)
        {
            Act(world, now);
        }
        return !_finished;
    }

    /// <summary>Marks every level still open as interrupted (the window was closed, the run cut short).</summary>
    public void Interrupt(double now, string why)
    {
        for (int i = _index; i < _records.Count; i++)
        {
            if (_records[i].Outcome == AutoplayOutcome.Playing && !double.IsNaN(_records[i].StartedAt))
            {
                _records[i].Outcome = AutoplayOutcome.Interrupted;
                _records[i].Detail = why;
                _records[i].EndedAt = now;
                _ended(_records[i]);
            }
        }
        _finished = true;
    }

    private AutoplayLevelRecord? Current => _index < _records.Count ? _records[_index] : null;

    private void TrackLevel(double now)
    {
        GamePlayController? flow = GamePlayController.instance;
        LevelController? level = flow?.currentLevel;
        AutoplayLevelRecord? record = Current;
        if (flow is not null && level is { IsDestroyed: false } && !ReferenceEquals(level, _instance))
        {
            _instance = level;
            _lastStatus = flow.gameStatus;
            _hubMeasured = false;
            _wrongTried.Clear();
            if (record is not null)
            {
                if (level.LevelId == record.Number - 1)
                {
                    if (double.IsNaN(record.StartedAt))
                    {
                        record.StartedAt = now;
                        _attemptSince = now;
                    }
                }
                else if (_levelList is null || _levelList.Picked(record.Number - 1))
                {
                    End(record, AutoplayOutcome.Missing, now, string.Format(CultureInfo.InvariantCulture,
                        "the game started level {0} instead", level.LevelId + 1));
                    return;
                }
            }
        }
        if (record is not null && flow is not null && _instance is not null && _instance.LevelId == record.Number - 1)
        {
            GameStatus status = flow.gameStatus;
            if (status == GameStatus.Lose && _lastStatus != GameStatus.Lose)
            {
                record.Fails++;
                _attemptSince = now;
            }
            _lastStatus = status;
            if (status == GameStatus.Win && !double.IsNaN(record.StartedAt))
            {
                record.Outcome = AutoplayOutcome.Won;
                record.EndedAt = now;
                record.WallAtEnd = _wall.Elapsed.TotalSeconds;
                _ended(record);
                _index++;
                _waitingSince = now;
                if (_index >= _records.Count)
                {
                    if (_probe is not null)
                    {
                        _awaitingAfter = true;
                    }
                    else
                    {
                        _finishAt = now + _settings.Linger;
                    }
                }
                return;
            }
        }
        // Stuck: an attempt (the level's start, or the last failure) that nothing ends within the limit,
        // or a level that keeps failing for many times that long.
        double since = record is null || double.IsNaN(record.StartedAt) ? _waitingSince : record.StartedAt;
        double attempt = record is null || double.IsNaN(record.StartedAt) ? _waitingSince : _attemptSince;
        if (now - attempt <= _settings.StuckAfter && now - since <= _settings.StuckAfter * LevelLimitFactor)
        {
            return;
        }
        if (record is null)
        {
            // The count after the last level could not be taken; the levels themselves are done.
            _finished = true;
            return;
        }
        if (double.IsNaN(record.StartedAt))
        {
            record.StartedAt = since;
        }
        End(record, AutoplayOutcome.Stuck, now, now - attempt > _settings.StuckAfter
            ? (double.IsNaN(_lastTapAt) || _lastTapAt < attempt
                ? string.Format(CultureInfo.InvariantCulture, "nothing shown to tap for {0:0.0} s", now - attempt)
                : string.Format(CultureInfo.InvariantCulture, "nothing ended the attempt for {0:0.0} s, last tap {1:0.0} s ago", now - attempt, now - _lastTapAt))
            : string.Format(CultureInfo.InvariantCulture, "{0} failures without a win", record.Fails));
    }

    private void End(AutoplayLevelRecord record, AutoplayOutcome outcome, double now, string detail)
    {
        record.Outcome = outcome;
        record.Detail = detail;
        record.EndedAt = now;
        record.WallAtEnd = _wall.Elapsed.TotalSeconds;
        _ended(record);
        _finished = true;
    }

    private void Act(World world, double now)
    {
        SceneObject? target = Decide(world, now, out AutoplayTapKind kind);
        if (_finished || target is null)
        {
            _tapper.Withdraw();
            return;
        }
        if (kind == AutoplayTapKind.TapToStart && !_hubMeasured)
        {
            _hubMeasured = true;
            MeasureHub();
            if (_awaitingAfter)
            {
                _finished = true;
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
                    now, kind, target.Path, hit?.Path ?? "nothing"));
            }
            Tapped(kind);
        }
    }

    private SceneObject? Decide(World world, double now, out AutoplayTapKind kind)
    {
        kind = AutoplayTapKind.TapToStart;
        // The card covers everything while an ad runs; its close button appears once it may be closed.
        if (AutoplayScreen.FindAdCard(world) is { } card)
        {
            kind = AutoplayTapKind.AdClose;
            return AutoplayScreen.FindCloseButton(card);
        }
        if (AutoplayScreen.FindReviewSheet(world) is { } sheet)
        {
            return Review(sheet, out kind);
        }
        if (Menu.instance is not { } menu)
        {
            return null;
        }
        AutoplayLevelRecord? record = Current;
        if (menu.comingSoonPopup is { } soon && soon.SceneObject.ActiveInHierarchy && record is not null)
        {
            End(record, AutoplayOutcome.Missing, now, "the coming-soon popup opened");
            return null;
        }
        if (Rating(menu, out kind) is var rating && (rating is not null || _ratingWasOpen))
        {
            return rating;
        }
        if (Fail(menu, record, out kind) is var fail && (fail is not null || _failWasOpen))
        {
            return fail;
        }
        if (menu.winPopup is { } win && win.SceneObject.ActiveInHierarchy)
        {
            return Win(win, record, now, out kind);
        }
        if (Option(menu) is { } option)
        {
            kind = AutoplayTapKind.ChooseOption;
            return option;
        }
        if (_levelList is not null && record is not null && _levelList.Step(world, menu, record.Number - 1, out SceneObject? listTap))
        {
            kind = AutoplayTapKind.LevelList;
            return listTap;
        }
        if (menu.UIMenu is { ActiveInHierarchy: true } && AutoplayScreen.IsShownOpaque(menu.startTextGO))
        {
            kind = AutoplayTapKind.TapToStart;
            return menu.startTextGO;
        }
        return null;
    }

    // The rating prompt: closed with its own close button when it has one, else (and, with the random
    // policy, on a seeded coin) rated five stars.
    private SceneObject? Rating(Menu menu, out AutoplayTapKind kind)
    {
        kind = AutoplayTapKind.RatingDismiss;
        RatingPopup? rating = menu.ratingPopup;
        bool open = rating is not null && rating.SceneObject.ActiveInHierarchy;
        if (open && !_ratingWasOpen)
        {
            _ratingActed = false;
            _ratingDismiss = AutoplayScreen.FindButtonCalling(rating!.SceneObject, nameof(Popup.OnClose));
            _ratingFiveStars = _ratingDismiss is null || (_settings.Policy == AutoplayPolicy.Random && _choices.Range(0, 2) == 0);
            ActedLastStep = true;
        }
        _ratingWasOpen = open;
        if (!open || _ratingActed)
        {
            return null;
        }
        SceneObject? content = rating!.ContentGO ?? rating.SceneObject;
        SceneObject? target = _ratingFiveStars
            ? (rating.ListButton.Count > 0 ? rating.ListButton[^1] : null)
            : _ratingDismiss;
        if (_ratingFiveStars)
        {
            kind = AutoplayTapKind.RateFiveStars;
        }
        return AutoplayScreen.IsShownOpaque(content) && AutoplayScreen.IsShown(target) ? target : null;
    }

    // The platform's review sheet after five stars: "Not now", or (random policy, on a seeded coin) the
    // fifth star and "Submit".
    private SceneObject? Review(ReviewSheet sheet, out AutoplayTapKind kind)
    {
        kind = AutoplayTapKind.ReviewNotNow;
        if (!ReferenceEquals(sheet, _sheetFor))
        {
            _sheetFor = sheet;
            _sheetRates = _settings.Policy == AutoplayPolicy.Random && _choices.Range(0, 2) == 0;
            ActedLastStep = true;
        }
        if (!_sheetRates)
        {
            return AutoplayScreen.FindShownButton(sheet.SceneObject, "NotNow");
        }
        if (sheet.Stars < ReviewSheet.STAR_COUNT)
        {
            kind = AutoplayTapKind.ReviewStar;
            return AutoplayScreen.FindShownButton(sheet.SceneObject, "Star5");
        }
        kind = AutoplayTapKind.ReviewSubmit;
        return AutoplayScreen.FindShownButton(sheet.SceneObject, "Submit");
    }

    // The fail popup: the continue when it is offered with a video (with the random policy, on a seeded
    // coin), tried once per opening; otherwise the no button once it has appeared. The restart-only form
    // has nothing to press and restarts by itself.
    private SceneObject? Fail(Menu menu, AutoplayLevelRecord? record, out AutoplayTapKind kind)
    {
        kind = AutoplayTapKind.FailNo;
        FailPopup? fail = menu.failPopup;
        bool open = fail is not null && fail.SceneObject.ActiveInHierarchy;
        if (open && !_failWasOpen)
        {
            _continueTried = false;
            _failWantsContinue = _settings.Policy != AutoplayPolicy.Random || _choices.Range(0, 2) == 0;
        }
        if (!open && _failWasOpen && record is not null)
        {
            // A continue shows the game interface again at once; a restart goes through the fade with it hidden.
            if (menu.UIGamePlay is { ActiveInHierarchy: true })
            {
                record.Continues++;
            }
            else
            {
                record.Restarts++;
            }
        }
        _failWasOpen = open;
        if (!open)
        {
            return null;
        }
        if (fail!.continueButton is { } cont && !_continueTried && _failWantsContinue
            && AutoplayScreen.IsShown(cont.SceneObject) && VideoOffered(cont))
        {
            kind = AutoplayTapKind.FailContinue;
            return cont.SceneObject;
        }
        return fail.noButton is { } no && AutoplayScreen.IsShown(no.SceneObject) ? no.SceneObject : null;
    }

    // The continue button's look says whether a video can be shown; without either look, a player tries.
    private static bool VideoOffered(Button continueButton)
    {
        ViewAdsButton? look = continueButton.GetComponent<ViewAdsButton>();
        if (look is null || (look.panelHasAds is null && look.panelNoAds is null))
        {
            return true;
        }
        return look.panelHasAds is { ActiveInHierarchy: true };
    }

    private SceneObject? Win(WinPopup win, AutoplayLevelRecord? record, double now, out AutoplayTapKind kind)
    {
        kind = AutoplayTapKind.WinNext;
        if (record is null && !_awaitingAfter)
        {
            return null;
        }
        if (AutoplayScreen.IsShown(win.btnNextGO))
        {
            return win.btnNextGO;
        }
        if (!AutoplayScreen.IsShown(win.btnRestartGO))
        {
            return null;
        }
        if (record is not null)
        {
            End(record, AutoplayOutcome.Missing, now, string.Format(CultureInfo.InvariantCulture,
                "the game ends after level {0}", record.Number - 1));
            return null;
        }
        kind = AutoplayTapKind.WinRestart;
        return win.btnRestartGO;
    }

    private SceneObject? Option(Menu menu)
    {
        ChooseStagePopup? panel = menu.selectStagePopup;
        if (panel is null || !panel.SceneObject.ActiveInHierarchy || panel.isClick || panel.lstItemChoose.Count == 0
            || !AutoplayScreen.IsShown(panel.SceneObject))
        {
            return null;
        }
        if (!ReferenceEquals(panel.lstItemChoose, _panelFor))
        {
            // A new opening: decide once, so waiting before the tap never changes the choice.
            _panelFor = panel.lstItemChoose;
            _pick = Pick(panel.lstItemChoose);
            ActedLastStep = true;
        }
        return _pick is { IsDestroyed: false, isTweening: false } pick && pick.SceneObject.ActiveInHierarchy ? pick.SceneObject : null;
    }

    private ItemChooseButton? Pick(List<ItemChooseButton> buttons)
    {
        if (_settings.Policy == AutoplayPolicy.Random)
        {
            return buttons[_choices.Range(0, buttons.Count)];
        }
        StageController? stage = _instance?.FindStage(_instance.currentStageId);
        if (_settings.Policy == AutoplayPolicy.WrongFirst && stage is not null && !_wrongTried.Contains(stage.id)
            && Nth(buttons, stage, ClipType.Fail, -1) is var fails and > 0)
        {
            _wrongTried.Add(stage.id);
            return buttons[Nth(buttons, stage, ClipType.Fail, _choices.Range(0, fails))];
        }
        int pass = Nth(buttons, stage, ClipType.Pass, 0);
        return pass >= 0 ? buttons[pass] : buttons[0];
    }

    // With n = -1 counts the buttons whose option clip has the type; otherwise the index of the n-th such button (or -1).
    private static int Nth(List<ItemChooseButton> buttons, StageController? stage, ClipType type, int n)
    {
        int seen = 0;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (TypeOf(buttons[i], stage) != type)
            {
                continue;
            }
            if (seen == n)
            {
                return i;
            }
            seen++;
        }
        return n < 0 ? seen : -1;
    }

    // The option's clip type as the stage's authored list gives it; the button's ID is its clip's id.
    private static ClipType? TypeOf(ItemChooseButton button, StageController? stage)
    {
        if (stage is not null)
        {
            List<ChooseItem> items = stage.lstChooseItem;
            for (int i = 0; i < items.Count; i++)
            {
                if (items[i]?.clipControl is { } clip && clip.id == button.ID)
                {
                    return clip.clipType;
                }
            }
        }
        return button.chooseItem?.clipControl?.clipType;
    }

    private void Tapped(AutoplayTapKind kind)
    {
        switch (kind)
        {
            case AutoplayTapKind.ChooseOption:
                if (Current is { } record)
                {
                    record.Choices++;
                }
                break;
            case AutoplayTapKind.FailContinue:
                _continueTried = true;
                break;
            case AutoplayTapKind.RatingDismiss:
            case AutoplayTapKind.RateFiveStars:
                _ratingActed = true;
                break;
            case AutoplayTapKind.AdClose:
                if (Current is { } r)
                {
                    r.AdsClosed++;
                }
                else if (_records.Count > 0)
                {
                    _records[^1].AdsClosed++;
                }
                break;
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
        AutoplayHubCount count = _probe.Count(_instance?.SceneObject);
        AutoplayLevelRecord? previous = _awaitingAfter ? _records[^1] : _index > 0 ? _records[_index - 1] : null;
        if (previous is { HubAfter: null, Outcome: AutoplayOutcome.Won })
        {
            previous.HubAfter = count;
        }
        if (Current is { HubBefore: null } record)
        {
            record.HubBefore = count;
        }
    }
}
