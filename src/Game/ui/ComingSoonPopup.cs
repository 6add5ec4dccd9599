using System.Numerics;
using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Caddow;

/// <summary>Shown when the next or chosen level has no scene yet; closing it sends the player back to
/// the first level (only while playing).</summary>
public class ComingSoonPopup : Popup
{
    public const int SORTING_ORDER = 6;

    public SceneObject? ContentGO;

    private Tween closing;
    private Action? onClosed;

    /// <summary>Opens with the panel growing and fading in over 0.75 s.</summary>
    public override void OnOpen()
    {
        closing.Kill();
        base.OnOpen();
        if (ContentGO != null)
        {
            ContentGO.Transform.LocalScale = Vector3.Zero;
            ContentGO.Transform.TweenScale(Vector3.One, 0.75f).SetEase(Ease.OutExpo);
            if (ContentGO.GetComponent<CanvasGroup>() is { } content)
            {
                content.Alpha = 0f;
                content.TweenAlpha(1f, 0.5f).SetDelay(0.25f);
            }
        }
        GetComponent<CanvasGroup>()?.TweenAlpha(1f, 0.5f);
        if (GetComponent<Canvas>() is { } canvas)
        {
            canvas.SortingOrder = SORTING_ORDER;
        }
    }

    /// <summary>Shrinks and fades out over 0.25 s, then hides and asks the menu for the first level.
    /// A second close while the first is running is ignored, so the level is asked for once.</summary>
    public override void OnClose()
    {
        if (closing.IsActive || !SceneObject.ActiveSelf)
        {
            return;
        }
        ContentGO?.Transform.TweenScale(new Vector3(0.8f), 0.25f).SetEase(Ease.OutExpo);
        onClosed ??= Closed;
        if (GetComponent<CanvasGroup>() is { } group)
        {
            closing = group.TweenAlpha(0f, 0.25f).OnComplete(onClosed);
        }
        else
        {
            closing = Tweens.Delay(0.25f).SetTarget(this).OnComplete(onClosed);
        }
    }

    // The design's own entry replaces the base one.
    protected override void PlayEntry()
    {
    }

    private void Closed()
    {
        closing = default;
        base.OnClose();
        Menu.instance?.LoadTheFirstLevel();
    }
}
