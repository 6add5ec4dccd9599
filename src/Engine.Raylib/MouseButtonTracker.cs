namespace Halvane.Engine.Raylib;

/// <summary>
/// Turns the left button's changes into pointer downs and ups for the game, in the order they happened.
/// With a raw event source every press and release counts, even both between two frames; without one (or
/// once it proves silent: two presses raylib saw that it never reported) it falls back to raylib's
/// once-per-frame button state.
/// </summary>
internal sealed class MouseButtonTracker
{
    private bool held;
    private bool rawSilent;
    private int unmatched;
    private long frame;
    private long lastRawPress = -2;

    /// <summary>True while raw events are trusted (false without a source, or after it fell silent).</summary>
    public bool UsingRaw { get; private set; }

    /// <summary>
    /// One frame: <paramref name="rawEdges"/> from the raw source (true: pressed), or <paramref name="hasRaw"/> false
    /// without one; raylib's pressed/released edges of the frame; whether a press now belongs to the game (inside the
    /// viewport). Writes Down/Up actions to <paramref name="output"/> (room for rawEdges.Length + 2) and returns how many.
    /// </summary>
    public int Update(ReadOnlySpan<bool> rawEdges, bool hasRaw, bool framePressed, bool frameReleased, bool pressIsGame, Span<PointerAction> output)
    {
        frame++;
        int n = 0;
        UsingRaw = hasRaw && !rawSilent;
        if (UsingRaw)
        {
            for (int i = 0; i < rawEdges.Length; i++)
            {
                if (rawEdges[i])
                {
                    lastRawPress = frame;
                    unmatched = 0;
                    if (pressIsGame && !held)
                    {
                        output[n++] = PointerAction.Down;
                        held = true;
                    }
                }
                else if (held)
                {
                    output[n++] = PointerAction.Up;
                    held = false;
                }
            }
            // The raw event of a press raylib saw arrives in the same frame or the one before.
            if (!framePressed || frame - lastRawPress <= 1 || ++unmatched < 2)
                return n;
            rawSilent = true;
            UsingRaw = false;
        }
        if (framePressed && pressIsGame && !held)
        {
            output[n++] = PointerAction.Down;
            held = true;
        }
        if (frameReleased && held)
        {
            output[n++] = PointerAction.Up;
            held = false;
        }
        return n;
    }
}
