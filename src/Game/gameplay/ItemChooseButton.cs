using System.Numerics;
using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Caddow;

/// <summary>One option button of the option panel: shrinks while pressed, grows when chosen, and shows
/// the right or wrong mark when the option's clip has ended.</summary>
public class ItemChooseButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const float PRESS_TIME = 0.05f;
    public const float BUTTON_VOLUME = 1.3f;

    [NonSerialized]
    public int ID;
    [NonSerialized]
    public ChooseItem? chooseItem;
    [NonSerialized]
    public ChooseStagePopup? currentPopup;
    public Image? currentImage;
    public SceneObject? maskBlur;
    public SceneObject? FailCollect;
    public SceneObject? SuccessCollect;
    [NonSerialized]
    public Vector3 originalScale = Vector3.One;
    [NonSerialized]
    public bool isTweening;

    // Built once so pressing allocates no closures.
    private readonly Action tweenDone;
    private readonly Action chosenTweenDone;

    // Bound when the component is made, not on the frame a step is first scheduled.
    public ItemChooseButton()
    {
        tweenDone = EndTween;
        chosenTweenDone = EndChosenTween;
    }

    protected override void OnStart() => Prepare();

    /// <summary>The start step: marks and mask hidden, the option's picture at its native size, at rest at the current
    /// scale. Runs before a new button's first frame; the panel runs it again on a button it uses anew.</summary>
    public void Prepare()
    {
        maskBlur?.SetActive(false);
        FailCollect?.SetActive(false);
        SuccessCollect?.SetActive(false);
        if (currentImage != null)
        {
            currentImage.Sprite = chooseItem?.spriteItem;
            currentImage.SetNativeSize();
        }
        originalScale = Transform.LocalScale;
        isTweening = false;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (IsLocked || isTweening)
        {
            return;
        }
        Dim();
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (IsLocked)
        {
            return;
        }
        isTweening = true;
        maskBlur?.SetActive(false);
        Transform.TweenScale(originalScale, PRESS_TIME).OnComplete(tweenDone);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsLocked || currentPopup == null)
        {
            return;
        }
        // Locked at once, not only when the grow ends: a second button clicked meanwhile would
        // otherwise be chosen too and start a second clip.
        currentPopup.isClick = true;
        isTweening = true;
        Transform.TweenScale(originalScale * Utils.CHOOSE_OPTION_BIG_COEFFICIENT, PRESS_TIME)
            .SetDelay(PRESS_TIME)
            .OnComplete(chosenTweenDone);
    }

    /// <summary>Dims this button: mask shown, shrunk a little.</summary>
    public void OnItemUnSelected() => Dim();

    /// <summary>Shows the wrong-answer mark.</summary>
    public void OnChooseFail() => FailCollect?.SetActive(true);

    /// <summary>Shows the right-answer mark.</summary>
    public void OnChooseSuccess() => SuccessCollect?.SetActive(true);

    private bool IsLocked => currentPopup == null || currentPopup.isClick;

    private void Dim()
    {
        isTweening = true;
        maskBlur?.SetActive(true);
        Transform.TweenScale(originalScale * Utils.CHOOSE_OPTION_SMALL_COEFFICIENT, PRESS_TIME).OnComplete(tweenDone);
    }

    private void EndTween() => isTweening = false;

    private void EndChosenTween()
    {
        isTweening = false;
        HandleItemChosen();
    }

    private void HandleItemChosen()
    {
        SoundController.instance?.PlayRandomSfx(SoundController.instance.Button, BUTTON_VOLUME);
        if (currentPopup != null)
        {
            currentPopup.isClick = true;
            maskBlur?.SetActive(false);
            currentPopup.HandleOnItemClicked(ID);
        }
        else
        {
            maskBlur?.SetActive(false);
        }
        chooseItem?.clipControl?.eventStartCall.Invoke();
    }
}
