namespace Halvane.Engine;

/// <summary>
/// Something the UI renderer draws inside its RectTransform. <see cref="Color"/> is the authored
/// colour; <see cref="Tint"/> is a runtime multiplier widgets such as <see cref="Button"/> set, so a
/// tween of the colour and a pressed tint never fight.
/// </summary>
public abstract class Graphic : Behaviour
{
    [Serialized] Color color = Color.White;
    [Serialized] bool raycastTarget = true;

    /// <summary>Authored colour (alpha included) the graphic is drawn with.</summary>
    public Color Color { get => color; set => color = value; }

    /// <summary>True makes this graphic catch the pointer inside its rect.</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>Runtime colour multiplier (white by default), set by interaction tints.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Colour times tint, before canvas-group alpha (see <see cref="CanvasGroup.EffectiveAlpha"/>).</summary>
    public Color DrawColor => new(color.R * Tint.R, color.G * Tint.G, color.B * Tint.B, color.A * Tint.A);

    /// <summary>The colour to draw with this frame: colour times tint, alpha times every group above.</summary>
    public Color FinalColor
    {
        get
        {
            Color c = DrawColor;
            return c.WithAlpha(c.A * CanvasGroup.EffectiveAlpha(this));
        }
    }
}
