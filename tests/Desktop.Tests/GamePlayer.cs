namespace Halvane.Desktop.Tests;

/// <summary>
/// A player at the real window: looks at the rect dump and clicks with real X input what a person
/// would, with the wrong-first policy: on each stage's first option panel a wrong option (a fail
/// clip), then the right one; at the fail popup the video continue the first time one is offered and
/// "No thanks" after that; the advertisement card's close once it may be closed; Next on the win popup;
/// five stars at the rating prompt and "Not now" on the review sheet that follows.
/// Every click is kept in <see cref="Clicks"/> as "kind path @level/stage t=game-seconds real=seconds".
/// </summary>
public sealed class GamePlayer
{
    /// <summary>The ad card's close button.</summary>
    public const string AdClose = "AdOverlay/Card/Close";

    /// <summary>The option buttons of the panel.</summary>
    public const string Option = "Canvas/ChooseStagePopup/ItemChooseButton";

    private const double LostClickAfter = 4;

    private readonly GameWindow game;
    private readonly bool wrongFirst;
    private readonly HashSet<(int Level, int Stage)> wrongTried = [];
    private readonly List<string> clicks = [];
    private readonly DateTime startedAt = DateTime.UtcNow;
    private readonly HashSet<string> clicked = [];
    private string? lastPath;
    private DateTime lastClickAt;
    private bool failWasOpen;
    private bool ratingWasOpen;
    private bool ratingAnswered;
    private bool continueThisOpening;

    /// <summary>A player at that window; without <paramref name="wrongFirst"/> it only ever picks right options.</summary>
    public GamePlayer(GameWindow game, bool wrongFirst = true)
    {
        this.game = game;
        this.wrongFirst = wrongFirst;
    }

    /// <summary>Every click made, in order, as "kind path @level/stage t=game-seconds real=seconds".</summary>
    public IReadOnlyList<string> Clicks => clicks;

    /// <summary>The number of video continues taken so far.</summary>
    public int Continues { get; private set; }

    /// <summary>Called with each screen before the player acts on it (for screenshots and checks at the right moment).</summary>
    public Action<GameScreen>? Watch { get; set; }

    /// <summary>Plays until <paramref name="done"/> holds for a screen; throws after <paramref name="seconds"/> of real time.</summary>
    public GameScreen PlayUntil(string what, double seconds, Func<GameScreen, bool> done)
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            GameScreen screen = game.WaitFor(what, Math.Max(0.1, (deadline - DateTime.UtcNow).TotalSeconds), _ => true);
            Watch?.Invoke(screen);
            if (done(screen))
                return screen;
            // A clicked object is not clicked again while it stays on screen (it is fading out), unless the click seems lost.
            clicked.RemoveWhere(p => !screen.Shows(p));
            if (Decide(screen, out string kind) is { } target
                && (!clicked.Contains(target.Path) || (target.Path == lastPath && (DateTime.UtcNow - lastClickAt).TotalSeconds > LostClickAfter)))
            {
                clicked.Add(target.Path);
                game.Click(target);
                clicks.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{kind} {target.Path} @{screen.Level}/{screen.Stage} t={screen.GameTime:0.0} real={(DateTime.UtcNow - startedAt).TotalSeconds:0.0}"));
                lastPath = target.Path;
                lastClickAt = DateTime.UtcNow;
                if (kind == "continue")
                    Continues++;
                else if (kind == "rate-five")
                    ratingAnswered = true;
                else if (kind == "option-wrong")
                    wrongTried.Add((screen.Level, screen.Stage));
            }
            Thread.Sleep(40);
        }
    }

    private GameScreenObject? Decide(GameScreen s, out string kind)
    {
        kind = "ad-close";
        if (s.Shows("AdOverlay/Card") || s.Shows("AdOverlay/AppOpenCard"))
            return Ready(s, AdClose) ?? Ready(s, "AdOverlay/AppOpenCard/Close");
        kind = "review-not-now";
        if (s.Shows("ReviewSheet"))
            return Ready(s, "ReviewSheet/Panel/NotNow");
        kind = "rate-five";
        bool ratingOpen = s.Shows("Canvas/RatingPopup");
        if (ratingOpen && !ratingWasOpen)
            ratingAnswered = false;
        ratingWasOpen = ratingOpen;
        if (ratingOpen)
            return !ratingAnswered && s.Find("Canvas/RatingPopup/Stars") is { Ready: true } ? Ready(s, "Canvas/RatingPopup/Stars/Row/Star5") : null;
        bool failOpen = s.Shows("Canvas/FailPopup");
        if (failOpen && !failWasOpen)
            continueThisOpening = Continues == 0;
        failWasOpen = failOpen;
        if (failOpen)
        {
            kind = "continue";
            if (continueThisOpening && s.Shows("Canvas/FailPopup/Continue/ContinueButton/HasAds") && Ready(s, "Canvas/FailPopup/Continue/ContinueButton") is { } cont)
            {
                continueThisOpening = false;
                return cont;
            }
            kind = "no-thanks";
            return continueThisOpening && !s.Shows("Canvas/FailPopup/Continue/ContinueButton") ? null : Ready(s, "Canvas/FailPopup/Continue/NoButton");
        }
        kind = "next";
        if (s.Shows("Canvas/WinPopup"))
            return Ready(s, "Canvas/WinPopup/Content/ButtonNext");
        kind = "option";
        if (s.Shows("Canvas/ChooseStagePopup") && s.Find("Canvas/ChooseStagePopup") is { Ready: true }
            && s.All(Option) is { Count: > 0 } options && options.TrueForAll(o => o.Ready))
        {
            // Marked as tried only once the click is made, so a click held back by the cooldown keeps its choice.
            bool wrong = wrongFirst && !wrongTried.Contains((s.Level, s.Stage)) && options.Exists(o => o.ClipType == "Fail");
            kind = wrong ? "option-wrong" : "option-right";
            return options.Find(o => o.ClipType == (wrong ? "Fail" : "Pass")) ?? options[0];
        }
        kind = "tap-to-start";
        return s.Shows("Canvas/UIMenu") ? Ready(s, "Canvas/UIMenu/StartText") : null;
    }

    private static GameScreenObject? Ready(GameScreen s, string path) => s.Find(path) is { Ready: true } o ? o : null;
}
