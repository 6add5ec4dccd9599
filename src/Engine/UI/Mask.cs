namespace Halvane.Engine;

/// <summary>
/// Clips everything below to this object's rect: the renderer scissors drawing to it and the
/// pointer dispatcher ignores hits outside it.
/// </summary>
public sealed class Mask : Behaviour
{
    [Serialized] bool showMaskGraphic = true;

    /// <summary>False hides this object's own graphic while still clipping its children.</summary>
    public bool ShowMaskGraphic { get => showMaskGraphic; set => showMaskGraphic = value; }

    /// <summary>The clip area in screen pixels (axis-aligned bounds of the rect).</summary>
    public Rect ScreenClipRect => RectTransform is { } rt ? UIGeometry.ScreenRect(rt) : default;
}
