using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Caddow;

/// <summary>The base of every dialog-like screen: a popup is open while its own scene object is active.
/// Opening activates the object first (so the subclass's enable step, where it subscribes, has run)
/// and then plays the entry; closing deactivates it at once, which drops its subscriptions and every
/// delayed step hosted on it.</summary>
public class Popup : Behaviour
{
    public const float ENTRY_TIME = 0.25f;
    public const float ENTRY_START_SCALE = 0.85f;

    private Tween entryScale;
    private Tween entryFade;

    /// <summary>Activates the popup; a closed popup enters with a short scale-and-fade, an open one is left as it is.</summary>
    public virtual void OnOpen()
    {
        if (SceneObject.ActiveSelf)
        {
            return;
        }
        SceneObject.SetActive(true);
        PlayEntry();
    }

    /// <summary>Deactivates the popup; closing a closed popup does nothing.</summary>
    public virtual void OnClose()
    {
        // An entry cut short leaves the popup at its resting scale and alpha for the next opening.
        entryScale.Kill(true);
        entryFade.Kill(true);
        if (SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>Called when the player picks a level in the level popup; nothing in the base.</summary>
    public virtual void OnSelectLevelInLevelPopup()
    {
    }

    /// <summary>True while the popup's object is active in the hierarchy (its parents included).</summary>
    public virtual bool IsOpening() => SceneObject.ActiveInHierarchy;

    /// <summary>The entry played when a closed popup opens: it grows from slightly small to its own
    /// scale and, when it carries a UI group, fades in with it. Popups with an entry of their own override it.</summary>
    protected virtual void PlayEntry()
    {
        entryScale.Kill(true);
        entryFade.Kill(true);
        System.Numerics.Vector3 rest = Transform.LocalScale;
        Transform.LocalScale = rest * ENTRY_START_SCALE;
        entryScale = Transform.TweenScale(rest, ENTRY_TIME).SetEase(Ease.OutBack);
        if (GetComponent<CanvasGroup>() is { } group)
        {
            float alpha = group.Alpha;
            group.Alpha = 0f;
            entryFade = group.TweenAlpha(alpha, ENTRY_TIME);
        }
    }
}
