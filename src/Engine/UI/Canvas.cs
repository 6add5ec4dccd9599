using System.Numerics;

namespace Halvane.Engine;

/// <summary>
/// The root of a UI tree, drawn over the world. A root canvas sizes its RectTransform to the
/// screen in canvas units (through its <see cref="CanvasScaler"/>, if any); a canvas nested in
/// another is drawn and hit-tested as its own layer, ordered by <see cref="SortingOrder"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    [Serialized] int sortingOrder;

    float scaleFactor = 1f;

    /// <summary>Canvases with a higher order are drawn above and receive the pointer first.</summary>
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>Screen pixels per canvas unit, as of the last refresh (1 without a scaler).</summary>
    public float ScaleFactor
    {
        get
        {
            Refresh();
            return IsRoot ? scaleFactor : UIGeometry.RootCanvasOf(this)?.ScaleFactor ?? scaleFactor;
        }
    }

    /// <summary>True when no RectTransform parent gives this canvas its rect (it sizes itself).</summary>
    public bool IsRoot => Transform.Parent?.SceneObject.RectTransform is null;

    /// <summary>
    /// Re-sizes a root canvas to the current screen when the screen or the scaler changed; cheap to
    /// call every frame and from geometry queries.
    /// </summary>
    public void Refresh()
    {
        if (!IsRoot || RectTransform is not { } rect || SceneObject.World is not { } world)
        {
            return;
        }

        float width = world.Screen.Width;
        float height = world.Screen.Height;
        if (width <= 0f || height <= 0f)
        {
            return;
        }

        CanvasScaler? scaler = GetComponent<CanvasScaler>();
        float scale = scaler is { Enabled: true } ? scaler.ComputeScaleFactor(width, height) : 1f;
        scaleFactor = scale;
        var size = new Vector2(width / scale, height / scale);
        if (rect.SizeDelta != size)
        {
            rect.SizeDelta = size;
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void OnUpdate() => Refresh();
}
