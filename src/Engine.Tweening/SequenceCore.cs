/*
 * Plays child tweens and callbacks from a single position on a sorted timeline. Elements are added
 * only before the sequence starts; after that the inherited Goto calls Evaluate, which plays out
 * the loops passed since the last call and then moves to the eased position in the current one.
 * Each move goes through MoveTo to Visit, which turns the position into a child's local time or
 * runs a callback. lastLoop, lastLocal and the per-element ChildPosition and Fired carry progress
 * between calls, so each must match what was last applied.
 */
namespace Halvane.Tweening;

/// <summary>
/// A timeline of child tweens, intervals and callbacks. Children are driven to positions derived
/// from the sequence's own position; callbacks run when the timeline passes them, once per loop.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    // A frame that covers more loops than this (a very long real-time stall) skips the surplus.
    private const long MaxLoopsPerAdvance = 1000;

    private SequenceElement[] elements = new SequenceElement[8];
    private int count;
    private double length;
    /// <summary>
    /// Start of the latest tween or interval, where a joined tween goes; callbacks leave it alone.
    /// </summary>
    private double lastInsert;
    private long lastLoop;
    private double lastLocal;

    public SequenceCore()
        : base(Ease.Linear)
    {
    }

    internal int ElementCount => count;

    internal bool CanAdd => Active && !Started;

    internal bool AddTween(TweenCore child, double? at, bool join)
    {
        if (!CanAdd || child == this || !child.Active || child.Parent != null || child.Started || child.Runner != Runner)
        {
            return false;
        }
        // Must be set before Span is read: an endless child counts as one loop only once it has a
        // parent, and otherwise its end would be infinite.
        child.Parent = this;
        // The child leaves the runner's top level: the next sweep drops it from the list.
        Runner?.MarkSweepDue();
        var start = at ?? (join ? lastInsert : length);
        var span = child.Span;
        lastInsert = start;
        Add(new SequenceElement { Start = start, End = start + span, Span = span, Child = child, ChildPosition = -1 });
        return true;
    }

    internal bool AddCallback(Action callback, double? at)
    {
        if (!CanAdd)
        {
            return false;
        }
        var start = at ?? length;
        Add(new SequenceElement { Start = start, End = start, Callback = callback, ChildPosition = -1 });
        return true;
    }

    internal bool AddInterval(double seconds)
    {
        if (!CanAdd)
        {
            return false;
        }
        // A tween joined after an interval starts with the gap, not after it: at length 2, adding
        // 1 second gives lastInsert 2 and length 3.
        lastInsert = length;
        length += Math.Max(0, seconds);
        Duration = length;
        return true;
    }

    private void Add(in SequenceElement element)
    {
        if (count == elements.Length)
        {
            Array.Resize(ref elements, count * 2);
        }
        // Keep the timeline sorted by start time; equal starts keep the order they were added in.
        var index = count;
        while (index > 0 && elements[index - 1].Start > element.Start)
        {
            elements[index] = elements[index - 1];
            index--;
        }
        elements[index] = element;
        count++;
        if (element.End > length)
        {
            length = element.End;
        }
        Duration = length;
    }

    protected override void OnBegin()
    {
        lastLoop = 0;
        lastLocal = 0;
    }

    protected override void Evaluate(long loop, double t, bool fireCallbacks)
    {
        var ease = ResolvedEase;
        var target = ease == Ease.Linear || t >= 1 ? t * length : EaseFunctions.Evaluate(ease, (float)t) * length;
        // An earlier loop can't be reached by stepping back, so the children are reset and the
        // loops replayed from 0.
        if (loop < lastLoop)
        {
            Rewind();
            lastLoop = 0;
        }
        if (loop - lastLoop > MaxLoopsPerAdvance)
        {
            // Keep the parity so a yoyo stays on the right side.
            var skip = (loop - lastLoop - MaxLoopsPerAdvance) & ~1L;
            lastLoop += skip;
        }
        while (lastLoop < loop)
        {
            // Odd yoyo loops run from the end to the start, so they finish at 0.
            var backwards = LoopType == LoopType.Yoyo && (lastLoop & 1) == 1;
            if (!MoveTo(backwards ? 0 : length, fireCallbacks))
            {
                return;
            }
            lastLoop++;
            if (LoopType != LoopType.Yoyo)
            {
                Rewind();
            }
        }
        MoveTo(target, fireCallbacks);
    }

    // Puts every touched child back to its start, last first, so the earliest writer wins.
    private void Rewind()
    {
        for (var i = count - 1; i >= 0; i--)
        {
            ref var e = ref elements[i];
            if (e.Child == null)
            {
                // Clears the flag without running the callback, so the next pass can run it again.
                e.Fired = false;
            }
            else if (e.ChildPosition > 0)
            {
                if (!e.Child.TargetGone)
                {
                    e.Child.Goto(0, false);
                }
                e.ChildPosition = 0;
            }
        }
        lastLocal = 0;
    }

    /// <summary>Moves the timeline to <paramref name="position"/>; false when a callback asked for a kill.</summary>
    private bool MoveTo(double position, bool fireCallbacks)
    {
        // An unchanged position counts as forward, so the first move to 0 still reaches elements
        // that start at 0.
        var forward = position >= lastLocal;
        if (forward)
        {
            for (var i = 0; i < count; i++)
            {
                ref var e = ref elements[i];
                if (e.Start > position)
                {
                    break;
                }
                if (!Visit(ref e, position, forward, fireCallbacks))
                {
                    return false;
                }
            }
        }
        else
        {
            // Elements starting after the position are visited too, since they may have to return
            // to their start.
            for (var i = count - 1; i >= 0; i--)
            {
                if (!Visit(ref elements[i], position, forward, fireCallbacks))
                {
                    return false;
                }
            }
        }
        lastLocal = position;
        return true;
    }

    private bool Visit(ref SequenceElement e, double position, bool forward, bool fireCallbacks)
    {
        if (e.Child == null)
        {
            var passed = e.Start <= position;
            // Landing exactly on the start counts as passed. With a callback at 2, moving from 3
            // to 1 runs it again, but moving from 3 to 2 does not.
            if (forward ? passed && !e.Fired : e.Fired && !passed)
            {
                e.Fired = forward;
                if (fireCallbacks)
                {
                    Runner?.Invoke(e.Callback);
                    return !Aborted();
                }
            }
            return true;
        }
        // A backward move must not begin a child that the timeline never reached.
        if (!forward && e.ChildPosition < 0)
        {
            return true;
        }
        // For a child starting at 2 with span 3, positions 1, 4 and 6 give 0, 2 and 3.
        var local = position >= e.End ? e.Span : position <= e.Start ? 0 : position - e.Start;
        // A child already there is not written again, so a finished one doesn't overwrite a later
        // tween of the same target.
        if (local == e.ChildPosition)
        {
            return true;
        }
        // Read before ChildPosition changes. The initial −1 lets a zero-length child count as
        // reaching its end.
        var reachedEnd = local >= e.Span && e.ChildPosition < e.Span;
        e.ChildPosition = local;
        var child = e.Child;
        if (child.TargetGone)
        {
            return true;
        }
        child.Goto(local, fireCallbacks);
        // Goto never runs Completed itself, so the sequence does it here.
        if (reachedEnd && forward && fireCallbacks && child.Completed != null)
        {
            Runner?.Invoke(child.Completed);
            return !Aborted();
        }
        return !Aborted();
    }

    /// <summary>
    /// Checks the ancestors too, because a kill of the outermost sequence must also stop nested
    /// ones mid-move.
    /// </summary>
    private bool Aborted()
    {
        for (TweenCore? s = this; s != null; s = s.Parent)
        {
            if (s.KillRequested || !s.Active)
            {
                return true;
            }
        }
        return false;
    }

    internal override void Deactivate()
    {
        base.Deactivate();
        for (var i = 0; i < count; i++)
        {
            elements[i].Child?.Deactivate();
        }
    }

    protected override void ResetKind()
    {
        for (var i = 0; i < count; i++)
        {
            // The sequence owns its children, so they go back to their pools with it.
            elements[i].Child?.Recycle();
            elements[i] = default;
        }
        count = 0;
        length = 0;
        lastInsert = 0;
        lastLoop = 0;
        lastLocal = 0;
    }

    internal override void ReturnToPool() => TweenPool<SequenceCore>.Return(this);
}
