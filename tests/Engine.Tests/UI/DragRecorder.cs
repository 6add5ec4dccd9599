/*
 * Counts the begin, move and end calls of drags and adds up the movement, so a test can compare
 * the total with the pointer's path.
 */
using System.Numerics;
using Halvane.Engine;

namespace Halvane.Engine.Tests.UI;

/// <summary>Counts drag events and sums their deltas.</summary>
internal sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public int Begins { get; private set; }

    public int Drags { get; private set; }

    public int Ends { get; private set; }

    public Vector2 Total { get; private set; }

    public Vector2 BeginPressPosition { get; private set; }

    public void OnBeginDrag(PointerEvent e)
    {
        Begins++;
        // A later drag overwrites this, while the counts and Total run on across drags.
        BeginPressPosition = e.PressPosition;
    }

    public void OnDrag(PointerEvent e)
    {
        Drags++;
        Total += e.Delta;
    }

    public void OnEndDrag(PointerEvent e) => Ends++;
}
