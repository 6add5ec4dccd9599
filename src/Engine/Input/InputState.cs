using System.Numerics;

namespace Halvane.Engine;

/// <summary>Input for the current frame: the pointer samples that arrived and the key states.</summary>
/// <remarks>The backend (or test host) feeds it between frames; the world moves queued samples into the
/// frame at the input phase, the pointer dispatcher reads them, and they are dropped after the pointer phase.</remarks>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private List<PointerInput> incoming = new();
    private List<PointerInput> frame = new();
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] wasDown = new bool[KeyCount];
    private readonly bool[] pending = new bool[KeyCount];
    private readonly bool[] pressedSinceLast = new bool[KeyCount];
    private readonly bool[] taps = new bool[KeyCount];

    /// <summary>Where the pointer was last seen, in screen pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while the pointer button is held.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>Pointer samples of this frame, in arrival order.</summary>
    public int PointerEventCount => frame.Count;

    /// <summary>The i-th pointer sample of this frame.</summary>
    public PointerInput GetPointerEvent(int index) => frame[index];

    /// <summary>Queues a pointer sample for the next frame.</summary>
    public void Enqueue(in PointerInput input) => incoming.Add(input);

    /// <summary>Records a key as held or released; it shows in the next frame.</summary>
    public void SetKey(Key key, bool isDown)
    {
        var i = (int)key;
        if ((uint)i >= (uint)KeyCount)
        {
            return;
        }
        pending[i] = isDown;
        if (isDown)
        {
            pressedSinceLast[i] = true;
        }
    }

    /// <summary>True while the key is held this frame.</summary>
    public bool IsKeyDown(Key key) => (uint)key < (uint)KeyCount && down[(int)key];

    /// <summary>True in the frame the key went down (also for a press and release between two frames).</summary>
    public bool WasKeyPressed(Key key)
    {
        var i = (int)key;
        return (uint)i < (uint)KeyCount && ((down[i] && !wasDown[i]) || taps[i]);
    }

    internal void BeginFrame()
    {
        (incoming, frame) = (frame, incoming);
        incoming.Clear();
        for (var i = 0; i < KeyCount; i++)
        {
            wasDown[i] = down[i];
            down[i] = pending[i];
            // A press released before the frame saw it still counts as a press.
            taps[i] = pressedSinceLast[i] && !down[i] && !wasDown[i];
            pressedSinceLast[i] = false;
        }
        for (var i = 0; i < frame.Count; i++)
        {
            var e = frame[i];
            PointerPosition = e.Position;
            if (e.Action == PointerAction.Down)
            {
                PointerHeld = true;
            }
            else if (e.Action == PointerAction.Up)
            {
                PointerHeld = false;
            }
        }
    }

    internal void EndPointerPhase() => frame.Clear();
}
