using System.Numerics;
using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Caddow;

/// <summary>The five-star rating prompt, offered once per installation: the rated flag is stored as
/// soon as it opens. The fifth star asks the platform for its review dialog; every rating ends with
/// a short thank-you panel, after which the popup closes itself.</summary>
public class RatingPopup : Popup
{
    public const int SORTING_ORDER = 6;
    public const float RATING_FOLLOW_UP_DELAY = 0.5f;
    public const float THANK_YOU_HOLD_TIME = 1.0f;
    public const int REVIEW_ABOVE_STAR = 3;

    public SceneObject? ContentGO;
    public SceneObject? ContentGoThankyou;
    public List<SceneObject> ListButton = new();

    private Action? onSwitchedToThankyou;
    private Action? onThankyouShown;
    private Action? onCloseThankyou;
    private Action? onClosedThankyou;

    /// <summary>Opens the stars panel with every star empty, and marks the prompt as asked for good.</summary>
    public override void OnOpen()
    {
        base.OnOpen();
        SectionSettings.HasRate = true;
        for (int i = 0; i < ListButton.Count; i++)
        {
            SetStarFilled(ListButton[i], false);
        }
        ContentGoThankyou?.SetActive(false);
        if (ContentGO != null)
        {
            ContentGO.SetActive(true);
            ContentGO.Transform.LocalScale = Vector3.Zero;
            SetAlpha(ContentGO, 0f);
            ContentGO.Transform.TweenScale(Vector3.One, 0.75f).SetEase(Ease.OutExpo);
            FadeOwn(1f, 0.5f);
            ContentGO.GetComponent<CanvasGroup>()?.TweenAlpha(1f, 0.5f).SetDelay(0.25f);
        }
        else
        {
            FadeOwn(1f, 0.5f);
        }
        SetSortingOrder();
    }

    /// <summary>A star was pressed: lights the stars up to index <paramref name="star"/> (from 0); half a
    /// second later asks for a review when <paramref name="star"/> is above 3, then thanks the player.</summary>
    public void OnRating(int star)
    {
        for (int i = 0; i < ListButton.Count; i++)
        {
            SetStarFilled(ListButton[i], i <= star);
        }
        StartRoutine(RatingFollowUp(star));
    }

    /// <summary>Swaps the stars panel for the thank-you panel; it closes itself a second after it has appeared.</summary>
    public void OnOpenThankyou()
    {
        ContentGO?.Transform.TweenScale(new Vector3(0.8f), 0.25f).SetEase(Ease.OutExpo);
        onSwitchedToThankyou ??= SwitchToThankyou;
        FadeOwn(0f, 0.25f).OnComplete(onSwitchedToThankyou);
    }

    /// <summary>Shrinks and fades the thank-you panel, then closes the popup.</summary>
    public void OnCloseThankyou()
    {
        ContentGoThankyou?.Transform.TweenScale(new Vector3(0.8f), 0.25f).SetEase(Ease.OutExpo);
        onClosedThankyou ??= ClosedThankyou;
        FadeOwn(0f, 0.25f).OnComplete(onClosedThankyou);
    }

    // The design's popups bring their own entry.
    protected override void PlayEntry()
    {
    }

    private IEnumerator<Wait> RatingFollowUp(int star)
    {
        yield return Wait.Seconds(RATING_FOLLOW_UP_DELAY);
        if (star > REVIEW_ABOVE_STAR)
        {
            GameManager.instance?.RequestInAppReview();
        }
        OnOpenThankyou();
    }

    private void SwitchToThankyou()
    {
        ContentGO?.SetActive(false);
        onThankyouShown ??= ThankyouShown;
        if (ContentGoThankyou != null)
        {
            ContentGoThankyou.SetActive(true);
            ContentGoThankyou.Transform.LocalScale = Vector3.Zero;
            SetAlpha(ContentGoThankyou, 0f);
            ContentGoThankyou.Transform.TweenScale(Vector3.One, 0.75f).SetEase(Ease.OutExpo);
        }
        FadeOwn(1f, 0.5f);
        Tween thanks = ContentGoThankyou?.GetComponent<CanvasGroup>() is { } group
            ? group.TweenAlpha(1f, 0.5f)
            : Tweens.Delay(0.5f).SetTarget(this);
        thanks.SetDelay(0.25f).OnComplete(onThankyouShown);
        SetSortingOrder();
    }

    private void ThankyouShown()
    {
        onCloseThankyou ??= OnCloseThankyou;
        TaskUtil.Schedule(this, onCloseThankyou, THANK_YOU_HOLD_TIME);
    }

    private void ClosedThankyou() => base.OnClose();

    // Fades the popup's own group; without one, a wait of the same length keeps the timing.
    private Tween FadeOwn(float to, float duration)
        => GetComponent<CanvasGroup>() is { } group
            ? group.TweenAlpha(to, duration)
            : Tweens.Delay(duration).SetTarget(this);

    private void SetSortingOrder()
    {
        if (GetComponent<Canvas>() is { } canvas)
        {
            canvas.SortingOrder = SORTING_ORDER;
        }
    }

    // The first child of a star button is its filled-star image.
    private static void SetStarFilled(SceneObject? starButton, bool filled)
    {
        if (starButton != null && starButton.Transform.ChildCount > 0)
        {
            starButton.Transform.GetChild(0).SceneObject.SetActive(filled);
        }
    }

    private static void SetAlpha(SceneObject target, float alpha)
    {
        if (target.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = alpha;
        }
    }
}
