using System.Numerics;

namespace Halvane.Engine;

/// <summary>A sprite drawn in its rect, optionally filled partly (bars, timers) or kept to its aspect.</summary>
public sealed class Image : Graphic
{
    [Serialized] Sprite? sprite;
    [Serialized] float fillAmount = 1f;
    [Serialized] FillMethod fillMethod;
    [Serialized] int fillOrigin;
    [Serialized] bool fillClockwise = true;
    [Serialized] bool preserveAspect;

    /// <summary>The picture; none draws a plain rectangle of the colour.</summary>
    public Sprite? Sprite { get => sprite; set => sprite = value; }

    /// <summary>Visible fraction 0..1 when a fill method is set.</summary>
    public float FillAmount { get => Math.Clamp(fillAmount, 0f, 1f); set => fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>How the fill amount hides part of the sprite.</summary>
    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }

    /// <summary>Edge or side the fill grows from (see <see cref="Engine.FillMethod"/> for the numbering).</summary>
    public int FillOrigin { get => fillOrigin; set => fillOrigin = value; }

    /// <summary>Direction a radial fill grows in.</summary>
    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }

    /// <summary>True draws the sprite at its own aspect ratio, fitted inside the rect.</summary>
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }

    /// <summary>The local rect the sprite occupies: the RectTransform's rect, shrunk to the sprite's aspect when asked.</summary>
    public Rect DrawRect
    {
        get
        {
            if (RectTransform is not { } rt)
            {
                return default;
            }

            Rect r = rt.Rect;
            if (!preserveAspect || sprite is null || sprite.Width <= 0 || sprite.Height <= 0 || r.Width <= 0f || r.Height <= 0f)
            {
                return r;
            }

            float spriteAspect = (float)sprite.Width / sprite.Height;
            float rectAspect = r.Width / r.Height;
            Vector2 pivot = rt.Pivot;
            if (spriteAspect > rectAspect)
            {
                float h = r.Width / spriteAspect;
                return new Rect(r.X, r.Y + ((r.Height - h) * pivot.Y), r.Width, h);
            }

            float w = r.Height * spriteAspect;
            return new Rect(r.X + ((r.Width - w) * pivot.X), r.Y, w, r.Height);
        }
    }

    /// <summary>
    /// The part of the sprite (0..1 on both axes, y up) a linear fill shows; the whole sprite for no
    /// fill or a radial one (the renderer clips radial fills by angle).
    /// </summary>
    public Rect LinearFillUV
    {
        get
        {
            float f = FillAmount;
            return fillMethod switch
            {
                FillMethod.Horizontal => fillOrigin == 1 ? new Rect(1f - f, 0f, f, 1f) : new Rect(0f, 0f, f, 1f),
                FillMethod.Vertical => fillOrigin == 1 ? new Rect(0f, 1f - f, 1f, f) : new Rect(0f, 0f, 1f, f),
                _ => new Rect(0f, 0f, 1f, 1f),
            };
        }
    }

    /// <summary>Sizes the rect to the sprite's pixels at the canvas's reference pixels per unit.</summary>
    public void SetNativeSize()
    {
        if (sprite is null || RectTransform is not { } rt)
        {
            return;
        }

        float referencePpu = UIGeometry.RootCanvasOf(this)?.GetComponent<CanvasScaler>()?.ReferencePixelsPerUnit ?? 100f;
        float spritePpu = sprite.PixelsPerUnit > 0f ? sprite.PixelsPerUnit : 100f;
        float k = referencePpu / spritePpu;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(sprite.Width * k, sprite.Height * k);
    }
}
