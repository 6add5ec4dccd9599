namespace Halvane.Tweening;

/// <summary>One entry on a sequence's timeline: a child tween or a callback at a time.</summary>
internal struct SequenceElement
{
    internal double Start;
    internal double End;
    internal double Span;
    internal TweenCore? Child;
    internal Action? Callback;
    // Last position written to the child; −1 until the sequence first reaches it.
    internal double ChildPosition;
    // The callback has run in this pass (cleared when a loop restarts or a yoyo pass moves back over it).
    internal bool Fired;
}
