using System.Numerics;
using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>Turns a horizontal scroll view into a pager. Its content holds equal-width pages side by
/// side (the cells of the content's grid layout); page i sits at content x = −cellSize.x × i. A drag
/// moves the content with the pointer (the scroll view does that); on release the content glides on
/// the scaled game clock to a whole page chosen by how far and how fast the player dragged. While a
/// glide runs the scroller's UI group blocks no raycasts, so the pages take no touches. Each page
/// chosen by a snap is announced on the hub with <see cref="OnChangeValueNameChapterr"/>; a jump
/// (<see cref="MoveToIndex"/>) and a glide back after a short drag are not. In wrap-around mode the
/// pages are moved from one end to the other when a glide ends, so paging never stops.
/// Lives on the scroll view's own object, next to the scroll view and a UI group; the scroll view
/// should have inertia off, since the glide replaces it.</summary>
public class ScrollSnap : Behaviour, IDragHandler, IEndDragHandler
{
    public const float MAX_TRIGGER_ACCELERATION = 10f;
    public const float ARRIVED_DISTANCE = 0.001f;

    public int startingIndex;
    public int currentIndex;
    public bool wrapAround;
    public float lerpTimeMilliSeconds = 200f;
    public float triggerPercent = 5f;
    public float triggerAcceleration = 1f;
    public OnLerpCompleteEvent onLerpComplete = new();
    public OnReleaseEvent onRelease = new();

    private int actualIndex;
    private int cellIndex;
    private ScrollView? scrollRect;
    private CanvasGroup? canvasGroup;
    private RectTransform? content;
    private Vector2 cellSize;
    private bool indexChangeTriggered;
    private bool isLerping;
    private float lerpStartedAt;
    private Vector2 releasedPosition;
    private Vector2 targetPosition;
    private bool initialised;
    // How many times the wrap is queued on the running glide: one per snap in wrap mode, so two quick
    // steps past the end move two pages round when the glide ends.
    private int pendingWraps;

    /// <summary>The page shown, 0 … count − 1, counted across wrap-arounds.</summary>
    public int CurrentIndex
    {
        get
        {
            int count = LayoutElementCount();
            if (count <= 0)
            {
                return 0;
            }
            int index = actualIndex % count;
            return index < 0 ? index + count : index;
        }
    }

    /// <summary>The page's position within the content (what the content's x stands for).</summary>
    public int CellIndex => cellIndex;

    /// <summary>True while a glide runs.</summary>
    public bool IsLerping => isLerping;

    /// <summary>The page size: the cell size of the content's grid layout.</summary>
    public Vector2 CellSize => cellSize;

    protected override void OnCreate()
    {
        EnsureInitialised();
    }

    /// <summary>Appends a page.</summary>
    public void PushLayoutElement(LayoutElement element)
    {
        EnsureInitialised();
        if (content is null || element == null)
        {
            return;
        }
        element.Transform.SetParent(content, keepWorld: false);
        SetContentSize(LayoutElementCount());
    }

    /// <summary>Removes the last page (it is destroyed at the end of the frame).</summary>
    public void PopLayoutElement()
    {
        EnsureInitialised();
        if (FindElement(last: true) is not { } element)
        {
            return;
        }
        element.SceneObject.World?.Destroy(element.SceneObject);
        SetContentSize(LayoutElementCount() - 1);
        if (cellIndex == CalculateMaxIndex())
        {
            cellIndex -= 1;
        }
    }

    /// <summary>Inserts a page in front; the content shifts so the same page stays in view.</summary>
    public void UnshiftLayoutElement(LayoutElement element)
    {
        EnsureInitialised();
        if (content is null || element == null)
        {
            return;
        }
        cellIndex += 1;
        element.Transform.SetParent(content, keepWorld: false);
        element.Transform.SetAsFirstSibling();
        SetContentSize(LayoutElementCount());
        ShiftContent(-cellSize.X);
    }

    /// <summary>Removes the first page (destroyed at the end of the frame); the content shifts back a page.</summary>
    public void ShiftLayoutElement()
    {
        EnsureInitialised();
        if (FindElement(last: false) is not { } element)
        {
            return;
        }
        element.SceneObject.World?.Destroy(element.SceneObject);
        SetContentSize(LayoutElementCount() - 1);
        cellIndex -= 1;
        ShiftContent(cellSize.X);
    }

    /// <summary>The number of active pages directly under the content.</summary>
    public int LayoutElementCount()
    {
        EnsureInitialised();
        if (content is null)
        {
            return 0;
        }
        int count = 0;
        for (int i = 0; i < content.ChildCount; i++)
        {
            if (IsPage(content.GetChild(i)))
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>Glides one page on.</summary>
    public void SnapToNext() => SnapToIndex(cellIndex + 1);

    /// <summary>Glides one page back.</summary>
    public void SnapToPrev() => SnapToIndex(cellIndex - 1);

    /// <summary>Glides to page <paramref name="newCellIndex"/> (clamped to the pages unless wrapping)
    /// and announces it on the hub.</summary>
    public void SnapToIndex(int newCellIndex)
    {
        EnsureInitialised();
        int max = CalculateMaxIndex();
        if (wrapAround && max >= 1)
        {
            actualIndex += newCellIndex - cellIndex;
            cellIndex = newCellIndex;
            pendingWraps++;
        }
        else
        {
            int i = Math.Max(0, Math.Min(newCellIndex, max));
            actualIndex += i - cellIndex;
            cellIndex = i;
        }
        onRelease.Invoke(cellIndex);
        StartLerping();
        Signals.Get<OnChangeValueNameChapterr>().Dispatch(CurrentIndex);
    }

    /// <summary>Puts page <paramref name="newCellIndex"/> in view at once, without glide or announcement;
    /// an index outside the pages keeps the page.</summary>
    public void MoveToIndex(int newCellIndex)
    {
        EnsureInitialised();
        if (newCellIndex >= 0 && newCellIndex <= CalculateMaxIndex())
        {
            actualIndex += newCellIndex - cellIndex;
            cellIndex = newCellIndex;
        }
        onRelease.Invoke(cellIndex);
        if (content is not null)
        {
            content.AnchoredPosition = CalculateTargetPoisition(cellIndex);
        }
    }

    /// <summary>The scroll view's drag: a step faster than <see cref="triggerAcceleration"/> pixels per
    /// millisecond marks the drag as a flick.</summary>
    public void OnDrag(PointerEvent e)
    {
        float speed = MathF.Abs(e.Delta.X / (GameTime.DeltaTime * 1000f));
        if (float.IsFinite(speed) && speed > Math.Clamp(triggerAcceleration, 0f, MAX_TRIGGER_ACCELERATION))
        {
            indexChangeTriggered = true;
        }
    }

    /// <summary>The scroll view's release: a flick or a drag past <see cref="triggerPercent"/> of a page
    /// snaps to the next page that way (further for longer drags); anything else glides back.</summary>
    public void OnEndDrag(PointerEvent e)
    {
        EnsureInitialised();
        if (IndexShouldChangeFromDrag())
        {
            int direction = e.PressPosition.X > e.Position.X ? 1 : -1;
            SnapToIndex(cellIndex + (direction * CalculateScrollingAmount()));
        }
        else
        {
            StartLerping();
        }
    }

    protected override void OnDisable()
    {
        indexChangeTriggered = false;
    }

    protected override void OnLateUpdate()
    {
        if (isLerping)
        {
            LerpToElement();
        }
    }

    private void EnsureInitialised()
    {
        if (initialised)
        {
            return;
        }
        initialised = true;
        actualIndex = cellIndex = startingIndex;
        scrollRect = GetComponent<ScrollView>();
        canvasGroup = GetComponent<CanvasGroup>();
        content = scrollRect?.Content;
        if (content is null)
        {
            Halvane.Core.VexoLogger.LogWarning("ScrollSnap on '" + SceneObject.Path + "' has no scroll view content to page");
            return;
        }
        cellSize = content.GetComponent<GridLayout>()?.CellSize ?? (scrollRect?.Viewport?.Rect.Size ?? Vector2.Zero);
        content.AnchoredPosition = new Vector2(-cellSize.X * cellIndex, content.AnchoredPosition.Y);
        int count = LayoutElementCount();
        SetContentSize(count);
        if (startingIndex < count)
        {
            MoveToIndex(startingIndex);
        }
    }

    private int CalculateScrollingAmount()
    {
        float d = PagesDragged();
        int n = (int)MathF.Floor(d);
        if (n == 0)
        {
            return 1;
        }
        return (d - n) * 100f > triggerPercent ? n + 1 : n;
    }

    private int CalculateMaxIndex()
    {
        float view = scrollRect?.Viewport?.Rect.Width ?? 0f;
        int perView = cellSize.X > 0f ? (int)MathF.Floor(view / cellSize.X) : 1;
        return LayoutElementCount() - perView;
    }

    private bool IndexShouldChangeFromDrag()
    {
        if (indexChangeTriggered)
        {
            indexChangeTriggered = false;
            return true;
        }
        return PagesDragged() * 100f > triggerPercent;
    }

    // How far the content is from the page it belongs to, in pages.
    private float PagesDragged()
    {
        if (content is null || cellSize.X <= 0f)
        {
            return 0f;
        }
        return MathF.Abs((content.AnchoredPosition.X + (cellSize.X * cellIndex)) / cellSize.X);
    }

    private void StartLerping()
    {
        if (content is null)
        {
            return;
        }
        releasedPosition = content.AnchoredPosition;
        targetPosition = CalculateTargetPoisition(cellIndex);
        lerpStartedAt = GameTime.Time;
        if (canvasGroup != null)
        {
            canvasGroup.BlocksRaycasts = false;
        }
        isLerping = true;
    }

    private void LerpToElement()
    {
        if (content is null)
        {
            isLerping = false;
            return;
        }
        float t = lerpTimeMilliSeconds > 0f ? (GameTime.Time - lerpStartedAt) * 1000f / lerpTimeMilliSeconds : 1f;
        t = Math.Clamp(t, 0f, 1f);
        // The last step lands on the target exactly, whatever rounding the interpolation has.
        float x = t >= 1f ? targetPosition.X : releasedPosition.X + ((targetPosition.X - releasedPosition.X) * t);
        content.AnchoredPosition = new Vector2(x, content.AnchoredPosition.Y);
        if (ShouldStopLerping())
        {
            isLerping = false;
            if (canvasGroup != null)
            {
                canvasGroup.BlocksRaycasts = true;
            }
            onLerpComplete.Invoke();
            int wraps = pendingWraps;
            pendingWraps = 0;
            for (int i = 0; i < wraps; i++)
            {
                WrapElementAround();
            }
        }
    }

    private bool ShouldStopLerping() =>
        content is null || MathF.Abs(content.AnchoredPosition.X - targetPosition.X) < ARRIVED_DISTANCE;

    private void WrapElementAround()
    {
        if (content is null)
        {
            return;
        }
        if (cellIndex <= 0)
        {
            if (FindElement(last: true) is { } element)
            {
                element.Transform.SetAsFirstSibling();
                cellIndex += 1;
                ShiftContent(-cellSize.X);
            }
        }
        else if (cellIndex >= CalculateMaxIndex())
        {
            if (FindElement(last: false) is { } element)
            {
                element.Transform.SetAsLastSibling();
                cellIndex -= 1;
                ShiftContent(cellSize.X);
            }
        }
    }

    private void SetContentSize(int count)
    {
        if (content is null)
        {
            return;
        }
        float width = cellSize.X * Math.Max(0, count);
        if (content.Size.X != width)
        {
            content.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
        }
    }

    private Vector2 CalculateTargetPoisition(int index) =>
        new(-cellSize.X * index, content?.AnchoredPosition.Y ?? 0f);

    private void ShiftContent(float dx)
    {
        if (content is not null)
        {
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X + dx, content.AnchoredPosition.Y);
        }
    }

    private LayoutElement? FindElement(bool last)
    {
        if (content is null)
        {
            return null;
        }
        int count = content.ChildCount;
        for (int k = 0; k < count; k++)
        {
            Transform child = content.GetChild(last ? count - 1 - k : k);
            if (IsPage(child))
            {
                return child.GetComponent<LayoutElement>();
            }
        }
        return null;
    }

    // A page is an active child with a layout element; one queued for destruction still counts until
    // the end of the frame, as the engine keeps it a child until then.
    private static bool IsPage(Transform child) =>
        child.SceneObject.ActiveSelf && child.GetComponent<LayoutElement>() is { Enabled: true };
}
