using System.Numerics;
using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Caddow;

/// <summary>The "no video right now" notice of the fail popup: the background darkens, the message
/// stays <see cref="timeShowed"/> seconds, the background lightens and the notice hides itself.</summary>
public class NoAdsPopup : Behaviour
{
    public const float SHOW_FADE_TIME = 0.3f;
    public const float HIDE_FADE_TIME = 0.2f;
    public const float SHOWN_ALPHA = 0.9f;
    public const float HIDDEN_ALPHA = 0.3f;

    public Image? imageBg;
    public SceneObject? textContent;
    public float timeShowed = 2.5f;
    public Vector3 minScale = 0.3f * Vector3.One;

    private Action? pendingCallback;
    private Action? onFadedOut;

    /// <summary>Runs the notice on this object (the caller activates it first); <paramref name="callback"/> runs once it has hidden itself.</summary>
    public void Show(Action? callback)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            // A routine cannot run on an inactive host; the caller's flow must still go on.
            callback?.Invoke();
            return;
        }
        StopAllRoutines();
        pendingCallback = callback;
        StartRoutine(ShowRoutine());
    }

    private IEnumerator<Wait> ShowRoutine()
    {
        if (imageBg != null)
        {
            imageBg.TweenAlpha(SHOWN_ALPHA, SHOW_FADE_TIME);
        }
        // The message stays while the background darkens, then for the rest of its time.
        yield return Wait.Seconds(timeShowed);
        onFadedOut ??= FadedOut;
        if (imageBg != null)
        {
            imageBg.TweenAlpha(HIDDEN_ALPHA, HIDE_FADE_TIME).OnComplete(onFadedOut);
        }
        else
        {
            yield return Wait.Seconds(HIDE_FADE_TIME);
            FadedOut();
        }
    }

    private void FadedOut()
    {
        Action? callback = pendingCallback;
        pendingCallback = null;
        SceneObject.SetActive(false);
        callback?.Invoke();
    }
}
