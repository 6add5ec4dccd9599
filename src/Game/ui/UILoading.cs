using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Caddow;

/// <summary>The loading screen: a pulsing title and a bar that fills over <see cref="Utils.LOADING_TIME"/>,
/// whose end announces <see cref="FinishLoadingEvent"/> unless the menu said not to.</summary>
public class UILoading : Behaviour
{
    public Slider? loadingBar;
    public SceneObject? gameTitle;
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

    private void OnBarFilled()
    {
        if (shouldSendFinishSignal)
        {
            (finishLoadingEvent ?? Signals.Get<FinishLoadingEvent>()).Dispatch();
        }
    }
}
