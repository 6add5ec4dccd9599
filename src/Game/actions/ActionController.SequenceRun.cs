using Halvane.Skeleton;
using Halvane.Tweening;

namespace Halvane.Caddow;

// The callbacks of the action's sequences, bound once per run object: a run carries what a sequence's steps need
// (the component, the sequence, its kind, its skeleton) and goes back to one pool shared by every action when the
// sequence completes, so starting a sequence takes its callbacks from the pool instead of building closures. Shared,
// because most actions play once per level instance: a pool of their own would make a run for each. One pool per
// thread: a world's frames run on one thread, and worlds run side by side on others (tests, plays in one process)
// must neither race on one stack nor take each other's runs.
public partial class ActionController
{
    [ThreadStatic]
    private static Stack<SequenceRun>? FreeRuns;

    // The runs out now. A sequence killed without completing (its level destroyed, a kill-all, an action given up)
    // never calls its run back: once the pool is empty those runs are taken back from here, so the pool does not
    // drain level after level into new runs.
    [ThreadStatic]
    private static List<SequenceRun>? RentedRuns;

    private static Stack<SequenceRun> Free => FreeRuns ??= new Stack<SequenceRun>(64);

    private static List<SequenceRun> Rented => RentedRuns ??= new List<SequenceRun>(64);

    private SequenceRun RentRun(Sequence s)
    {
        Stack<SequenceRun> free = Free;
        if (free.Count == 0)
        {
            TakeBackAbandonedRuns();
        }
        SequenceRun run = free.Count > 0 ? free.Pop() : new SequenceRun();
        run.Owner = this;
        run.Sequence = s;
        List<SequenceRun> rented = Rented;
        run.RentedAt = rented.Count;
        rented.Add(run);
        return run;
    }

    // A sequence is still active while its completion runs (it is let go only after), so an inactive one that still
    // holds its run was killed without completing, and nothing will call that run again.
    private static void TakeBackAbandonedRuns()
    {
        List<SequenceRun> rented = Rented;
        for (int i = rented.Count - 1; i >= 0; i--)
        {
            if (!rented[i].Sequence.IsActive)
            {
                rented[i].Recycle();
            }
        }
    }

    private sealed class SequenceRun
    {
        public SequenceRun()
        {
            End = RunEnd;
            EffectStep = RunEffectStep;
            CleanUpAndEnd = RunCleanUpAndEnd;
            AnimStep = RunAnimStep;
        }

        public ActionController? Owner;
        public int RentedAt = -1;
        public Sequence Sequence;
        public ActionType Kind;
        public ISkeletonComponent? Skeleton;
        public bool Loop;

        /// <summary>The sequence's completion: finishes the action.</summary>
        public Action End { get; }

        /// <summary>The callback kinds' effect.</summary>
        public Action EffectStep { get; }

        /// <summary>The callback kinds' completion: clean-up, then finishing.</summary>
        public Action CleanUpAndEnd { get; }

        /// <summary>The move combo's animation start; gives the sequence up when the skeleton lacks the names.</summary>
        public Action AnimStep { get; }

        private void RunEnd()
        {
            ActionController? owner = Owner;
            Sequence s = Sequence;
            Recycle();
            owner?.EndSequence(s);
        }

        private void RunEffectStep() => Owner?.RunEffect(Sequence, Kind);

        private void RunCleanUpAndEnd()
        {
            ActionController? owner = Owner;
            Sequence s = Sequence;
            ActionType kind = Kind;
            Recycle();
            owner?.CleanUp(kind);
            owner?.EndSequence(s);
        }

        private void RunAnimStep()
        {
            if (Owner is { } owner && Skeleton is { } skeleton && !owner.SetupAnim(skeleton, Loop))
            {
                owner.Abandon(Sequence);
            }
        }

        // The completion is the last call a sequence makes: the run is free for the next start from here on.
        public void Recycle()
        {
            if (RentedAt < 0)
            {
                return;
            }
            List<SequenceRun> rented = Rented;
            SequenceRun last = rented[^1];
            rented[RentedAt] = last;
            last.RentedAt = RentedAt;
            rented.RemoveAt(rented.Count - 1);
            RentedAt = -1;
            Owner = null;
            Sequence = default;
            Skeleton = null;
            Free.Push(this);
        }
    }
}
