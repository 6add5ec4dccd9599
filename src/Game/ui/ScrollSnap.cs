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

    private int _actualIndex;
    private int _cellIndex;
    private ScrollView? _scrollRect;
    private CanvasGroup? _canvasGroup;
    private RectTransform? _content;
    private Vector2 _cellSize;
    private bool _indexChangeTriggered;
    private bool _isLerping;
    private float _lerpStartedAt;
    private Vector2 _releasedPosition;
    private Vector2 _targetPosition;
    private bool _initialised;
    // How many times the wrap is queued on the running glide: one per snap in wrap mode, so two quick
    // steps past the end move two pages round when the glide ends.
    private int _pendingWraps;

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
            int index = _actualIndex % count;
            return index < 0 ? index + count : index;
        }
    }

    /// <summary>The page's position within the content (what the content's x stands for).</summary>
    public int CellIndex => _cellIndex;

    /// <summary>True while a glide runs.</summary>
    public bool IsLerping => _isLerping;

    /// <summary>The page size: the cell size of the content's grid layout.</summary>
    public Vector2 CellSize => _cellSize;

    protected override void OnCreate()
    {
        EnsureInitialised();
    }

    /// <summary>Appends a page.</summary>
    public void PushLayoutElement(LayoutElement element)
    {
        EnsureInitialised();
        if (_content is null || element == null)
        {
            return;
        }
        element.Transform.SetParent(_content, keepWorld: false);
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
        if (_cellIndex == CalculateMaxIndex())
        {
            _cellIndex -= 1;
        }
    }

    /// <summary>Inserts a page in front; the content shifts so the same page stays in view.</summary>
    public void UnshiftLayoutElement(LayoutElement element)
    {
        EnsureInitialised();
        if (_content is null || element == null)
        {
            return;
        }
        _cellIndex += 1;
        element.Transform.SetParent(_content, keepWorld: false);
        element.Transform.SetAsFirstSibling();
        SetContentSize(LayoutElementCount());
        ShiftContent(-_cellSize.X);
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
        _cellIndex -= 1;
        ShiftContent(_cellSize.X);
    }

    /// <summary>The number of active pages directly under the content.</summary>
    public int LayoutElementCount()
    {
        EnsureInitialised();
        if (_content is null)
        {
            return 0;
        }
        int count = 0;
        for (int i = 0; i < _content.ChildCount; i++)
        {
            if (IsPage(_content.GetChild(i)))
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>Glides one page on.</summary>
    public void SnapToNext() => SnapToIndex(_cellIndex + 1);

    /// <summary>Glides one page back.</summary>
    public void SnapToPrev() => SnapToIndex(_cellIndex - 1);

    /// <summary>Glides to page <paramref name="newCellIndex"/> (clamped to the pages unless wrapping)
    /// and announces it on the hub.</summary>
    public void SnapToIndex(int newCellIndex)
    {
        EnsureInitialised();
        int max = CalculateMaxIndex();
        if (wrapAround && max >= 1)
        {
            _actualIndex += newCellIndex - _cellIndex;
            _cellIndex = newCellIndex;
            _pendingWraps++;
        }
        else
        {
            int i = Math.Max(0, Math.Min(newCellIndex, max));
            _actualIndex += i - _cellIndex;
            _cellIndex = i;
        }
        onRelease.Invoke(_cellIndex);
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
            _actualIndex += newCellIndex - _cellIndex;
            _cellIndex = newCellIndex;
        }
        onRelease.Invoke(_cellIndex);
        if (_content is not null)
        {
            _content.AnchoredPosition = CalculateTargetPoisition(_cellIndex);
        }
    }

    /// <summary>The scroll view's drag: a step faster than <see cref="triggerAcceleration"/> pixels per
    /// millisecond marks the drag as a flick.</summary>
    public void OnDrag(PointerEvent e)
    {
        float speed = MathF.Abs(e.Delta.X / (GameTime.DeltaTime * 1000f));
        if (float.IsFinite(speed) && speed > Math.Clamp(triggerAcceleration, 0f, MAX_TRIGGER_ACCELERATION))
        {
            _indexChangeTriggered = true;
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
            SnapToIndex(_cellIndex + (direction * CalculateScrollingAmount()));
        }
        else
        {
            StartLerping();
        }
    }

    protected override void OnDisable()
    {
        _indexChangeTriggered = false;
    }

    protected override void OnLateUpdate()
    {
        if (_isLerping)
        {
            LerpToElement();
        }
    }

    private void EnsureInitialised()
    {
        if (_initialised)
        {
            return;
        }
        _initialised = true;
        _actualIndex = _cellIndex = startingIndex;
        _scrollRect = GetComponent<ScrollView>();
        _canvasGroup = GetComponent<CanvasGroup>();
        _content = _scrollRect?.Content;
        if (_content is null)
        {
            Halvane.Core.VexoLogger.LogWarning("ScrollSnap on '" + SceneObject.Path + "' has no scroll view content to page");
            return;
        }
        _cellSize = _content.GetComponent<GridLayout>()?.CellSize ?? (_scrollRect?.Viewport?.Rect.Size ?? Vector2.Zero);
        _content.AnchoredPosition = new Vector2(-_cellSize.X * _cellIndex, _content.AnchoredPosition.Y);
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
        float view = _scrollRect?.Viewport?.Rect.Width ?? 0f;
        int perView = _cellSize.X > 0f ? (int)MathF.Floor(view / _cellSize.X) : 1;
        return LayoutElementCount() - perView;
    }

    private bool IndexShouldChangeFromDrag()
    {
        if (_indexChangeTriggered)
        {
            _indexChangeTriggered = false;
            return true;
        }
        return PagesDragged() * 100f > triggerPercent;
    }

    // How far the content is from the page it belongs to, in pages.
    private float PagesDragged()
    {
        if (_content is null || _cellSize.X <= 0f)
        {
            return 0f;
        }
        return MathF.Abs((_content.AnchoredPosition.X + (_cellSize.X * _cellIndex)) / _cellSize.X);
    }

    private void StartLerping()
    {
        if (_content is null)
        {
            return;
        }
        _releasedPosition = _content.AnchoredPosition;
        _targetPosition = CalculateTargetPoisition(_cellIndex);
        _lerpStartedAt = GameTime.Time;
        if (_canvasGroup != null)
        {
            _canvasGroup.BlocksRaycasts = false;
        }
        _isLerping = true;
    }

    private void LerpToElement()
    {
        if (_content is null)
        {
            _isLerping = false;
            return;
        }
        float t = lerpTimeMilliSeconds > 0f ? (GameTime.Time - _lerpStartedAt) * 1000f / lerpTimeMilliSeconds : 1f;
        t = Math.Clamp(t, 0f, 1f);
        // The last step lands on the target exactly, whatever rounding the interpolation has.
        float x = t >= 1f ? _targetPosition.X : _releasedPosition.X + ((_targetPosition.X - _releasedPosition.X) * t);
        _content.AnchoredPosition = new Vector2(x, _content.AnchoredPosition.Y);
        if (ShouldStopLerping())
        {
            _isLerping = false;
            if (_canvasGroup != null)
            {
                _canvasGroup.BlocksRaycasts = true;
            }
            onLerpComplete.Invoke();
            int wraps = _pendingWraps;
            _pendingWraps = 0;
            for (int i = 0; i < wraps; i++)
            {
                WrapElementAround();
            }
        }
    }

    private bool ShouldStopLerping() =>
        _content is null || MathF.Abs(_content.AnchoredPosition.X - _targetPosition.X) < ARRIVED_DISTANCE;

    private void WrapElementAround()
    {
        if (_content is null)
        {
            return;
        }
        if (_cellIndex <= 0)
        {
            if (FindElement(last: true) is { } element)
            {
                element.Transform.SetAsFirstSibling();
                _cellIndex += 1;
                ShiftContent(-_cellSize.X);
            }
        }
        else if (_cellIndex >= CalculateMaxIndex())
        {
            if (FindElement(last: false) is { } element)
            {
                element.Transform.SetAsLastSibling();
                _cellIndex -= 1;
                ShiftContent(_cellSize.X);
            }
        }
    }

    private void SetContentSize(int count)
    {
        if (_content is null)
        {
            return;
        }
        float width = _cellSize.X * Math.Max(0, count);
        if (_content.Size.X != width)
        {
            _content.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
        }
    }

    private Vector2 CalculateTargetPoisition(int index) =>
        new(-_cellSize.X * index, _content?.AnchoredPosition.Y ?? 0f);

    private void ShiftContent(float dx)
    {
        if (_content is not null)
        {
            _content.AnchoredPosition = new Vector2(_content.AnchoredPosition.X + dx, _content.AnchoredPosition.Y);
        }
    }

    private LayoutElement? FindElement(bool last)
    {
        if (_content is null)
        {
            return null;
        }
        int count = _content.ChildCount;
        for (int k = 0; k < count; k++)
        {
            Transform child = _content.GetChild(last ? count - 1 - k : k);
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
