namespace Halvane.Engine;

/// <summary>
/// A clickable control: a click released over it runs <see cref="OnClick"/> then <see cref="Clicked"/>,
/// and its target graphic is tinted for the normal, pressed and disabled states.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [Serialized] bool interactable = true;
    [Serialized] ListenerList onClick = new();
    [Serialized] Graphic? target;
    [Serialized] Color normalColor = Color.White;
    [Serialized] Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    [Serialized] Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    bool pressed;

    /// <summary>Raised after the authored listeners on every accepted click.</summary>
    public event Action? Clicked;

    /// <summary>False refuses clicks and shows the disabled tint.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ApplyTint();
        }
    }

    /// <summary>Calls authored in content plus those added in code, run on each click.</summary>
    public ListenerList OnClick => onClick;

    /// <summary>The graphic that shows the tint; the graphic on this object when none is set.</summary>
    public Graphic? Target
    {
        get => target ??= GetComponent<Graphic>();
        set
        {
            if (target != null && target != value)
            {
                target.Tint = Color.White;
            }

            target = value;
            ApplyTint();
        }
    }

    /// <summary>Tint while idle.</summary>
    public Color NormalColor { get => normalColor; set => normalColor = value; }

    /// <summary>Tint while the pointer holds the button down.</summary>
    public Color PressedColor { get => pressedColor; set => pressedColor = value; }

    /// <summary>Tint while the button (or a canvas group above it) is not interactable.</summary>
    public Color DisabledColor { get => disabledColor; set => disabledColor = value; }

    /// <summary>True when enabled, active, interactable and no canvas group above forbids interaction.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(this);

    /// <summary>True while a press that began on this button is held.</summary>
    public bool IsPressed => pressed;

    /// <summary>Runs the click as if the pointer had clicked it; nothing when not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable)
        {
            return;
        }

        onClick.Invoke();
        Clicked?.Invoke();
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        pressed = IsInteractable;
        ApplyTint();
    }

    void IPointerUpHandler.OnPointerUp(PointerEvent e)
    {
        pressed = false;
        ApplyTint();
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Click();

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        pressed = false;
        ApplyTint();
    }

    // A canvas group above can change interactability without telling us, so re-check each frame.
    protected override void OnLateUpdate() => ApplyTint();

    void ApplyTint()
    {
        if (Target is not { } graphic)
        {
            return;
        }

        Color tint = !IsInteractable ? disabledColor : pressed ? pressedColor : normalColor;
        if (graphic.Tint != tint)
        {
            graphic.Tint = tint;
        }
    }
}
