using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Caddow;

/// <summary>The loading screen: a pulsing title and a bar that fills over <see cref="Utils.LOADING_TIME"/>,
/// whose end announces <see cref="FinishLoadingEvent"/> unless the menu said not to.</summary>
public class UILoading : Behaviour
{
    public Slider? loadingBar;
    public SceneObject? gameTitle;
    /// <summary>The "Loading..." line; it carries the message when no level can be started.</summary>
    public Text? loadingText;
    /// <summary>Shown with that message (the spinner goes), so the player can still reach the settings.</summary>
    public SceneObject? settingsButton;
    public SceneObject? loadingIcon;
    [NonSerialized]
    public FinishLoadingEvent? finishLoadingEvent;
    [NonSerialized]
    public Tween tweenerGameTitle;
    [NonSerialized]
    public Tween tweenerLoadingBar;
    [NonSerialized]
    public bool shouldSendFinishSignal;

    private Action? onBarFilled;

    /// <summary>False keeps the bar's end from announcing that loading finished (an app-open ad ended it first).</summary>
    public bool ShouldSendFinishSignal
    {
        set => shouldSendFinishSignal = value;
    }

    protected override void OnStart()
    {
        finishLoadingEvent = Signals.Get<FinishLoadingEvent>();
        TaskUtil.Schedule(this, StartLoading, 0.01f);
    }

    protected override void OnDestroy()
    {
        tweenerGameTitle.Kill();
        tweenerLoadingBar.Kill();
    }

    private void StartLoading()
    {
        if (Camera.Main is { } camera && GameManager.instance is { } game)
        {
            camera.OrthographicSize = game.mainCameraOthorSize;
        }
        if (gameTitle != null)
        {
            tweenerGameTitle = gameTitle.Transform.TweenScale(1.1f, 1.2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
        }
        shouldSendFinishSignal = true;
        onBarFilled ??= OnBarFilled;
        if (loadingBar == null)
        {
            // Without a bar the screen still ends after the same time.
            tweenerLoadingBar = Tweens.Delay(Utils.LOADING_TIME).OnComplete(onBarFilled);
            return;
        }
        loadingBar.Value = 0f;
        tweenerLoadingBar = loadingBar.TweenValue(1f, Utils.LOADING_TIME).SetEase(Ease.InQuad).OnComplete(onBarFilled);
    }

    /// <summary>
    /// Turns the screen into a short message: the bar and pulse stop, the spinner goes, the settings button
    /// shows, and the screen drops below the settings popup (sorting order 4) so that it can open over it.
    /// </summary>
    public void ShowProblem(string message)
    {
        shouldSendFinishSignal = false;
        tweenerGameTitle.Kill();
        tweenerLoadingBar.Kill();
        if (loadingText != null)
        {
            loadingText.Content = message;
        }
        loadingIcon?.SetActive(false);
        settingsButton?.SetActive(true);
        if (GetComponent<Canvas>() is { } canvas)
        {
            canvas.SortingOrder = ProblemSortingOrder;
        }
    }

    // Above the main menu and level (0-3), below the settings popup (5).
    private const int ProblemSortingOrder = 4;

    private void OnBarFilled()
    {
        if (shouldSendFinishSignal)
        {
            (finishLoadingEvent ?? Signals.Get<FinishLoadingEvent>()).Dispatch();
        }
    }
}
