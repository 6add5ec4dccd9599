using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Caddow;

// Visual kinds: sprite fades, the full-screen scene fade, camera zoom and shake, sorting order.
public partial class ActionController
{
    private void PlayFadeSequence()
    {
        Sequence s = BeginSequence();
        bool first = true;
        for (int i = 0; i < LstSprite.Count; i++)
        {
            SpriteRenderer? sprite = LstSprite[i];
            if (sprite is null || sprite.IsDestroyed)
            {
                continue;
            }
            Tween tween = sprite.TweenAlpha(valueFloatTo, timeAction).SetEase(easeType);
            AddTogether(s, tween, ref first);
        }
        PlaySequence(s);
    }

    // The panel covers the scene from 0.25 s to 0.5 s after this step; what the chain does then is hidden.
    private void OnActionFadeScene()
    {
        Menu.instance?.FadeInPanel(1f);
        Invoke(invokeOnfadeOut, 0.5f);
        Invoke(invokeCallBack, timeAction);
    }

    private void InvokeOnfadeOut() => Menu.instance?.FadeOutPanel();

    // Relative to the level's base size, not the camera's current one, so repeated zooms do not add up.
    private void OnActionZoomCamera()
    {
        if (LacksWhatItNeeds(0f) || currentCamera is null)
        {
            return;
        }
        // A scene without the application object (a test or authoring scene) zooms from the camera's own size.
        float baseSize = GameManager.instance?.GetMainCameraOrthoSize() ?? currentCamera.OrthographicSize;
        currentCamera.TweenOrthographicSize(baseSize + valueFloatTo, timeAction);
        Invoke(invokeCallBack, timeAction);
    }

    private void OnActionShake()
    {
        if (LacksWhatItNeeds(0f))
        {
            return;
        }
        tweener = goCamera!.Transform
            .TweenShakePosition(timeAction, valueVectorTo, Math.Clamp(vibrato, 0, 50), Math.Clamp(randomness, 0, 90), false, false)
            .SetLoops(countLoop, loopType)
            .SetEase(easeType);
        Invoke(onCompletedShake, timeAction);
    }

    /// <summary>Ends the running shake (the shaken object goes back where it started) and finishes the action.</summary>
    public void OnCompletedShake()
    {
        Tween t = tweener;
        tweener = default;
        t.Kill(true);
        InvokeCallBack();
    }

    // A sorting group decides the order of everything under it, so it wins over the object's own renderer.
    private void OnActionChangeOrderLayer()
    {
        for (int i = 0; i < goTarget.Count; i++)
        {
            SceneObject? target = goTarget[i];
            if (!IsPresent(target))
            {
                continue;
            }
            if (target!.GetComponent<SortingGroup>() is { } group)
            {
                group.SortingOrder = valueIntTo;
            }
            else if (target.GetComponent<WorldRenderer>() is { } renderer)
            {
                renderer.SortingOrder = valueIntTo;
            }
        }
        InvokeCallBack();
    }
}
