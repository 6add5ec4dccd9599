using Halvane.Skeleton;
using Halvane.Tweening;

namespace Halvane.Caddow;

// The callbacks of the action's sequences, bound once per run object: a run carries what a sequence's steps need
// (the sequence, its kind, its skeleton) and goes back to the component's pool when the sequence completes, so
// starting a sequence takes its callbacks from the pool instead of building closures.
public partial class ActionController
{
    [NonSerialized]
    private readonly Stack<SequenceRun> freeRuns = new(2);

    private SequenceRun RentRun(Sequence s)
    {
        SequenceRun run = freeRuns.Count > 0 ? freeRuns.Pop() : new SequenceRun(this);
        run.Sequence = s;
        return run;
    }

    private sealed class SequenceRun
    {
        private readonly ActionController owner;

        public SequenceRun(ActionController owner)
        {
            this.owner = owner;
            End = RunEnd;
            EffectStep = RunEffectStep;
            CleanUpAndEnd = RunCleanUpAndEnd;
            AnimStep = RunAnimStep;
        }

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
            Sequence s = Sequence;
            Recycle();
            owner.EndSequence(s);
        }

        private void RunEffectStep() => owner.RunEffect(Sequence, Kind);

        private void RunCleanUpAndEnd()
        {
            Sequence s = Sequence;
            ActionType kind = Kind;
            Recycle();
            owner.CleanUp(kind);
            owner.EndSequence(s);
        }

        private void RunAnimStep()
        {
            if (Skeleton is { } skeleton && !owner.SetupAnim(skeleton, Loop))
            {
                owner.Abandon(Sequence);
            }
        }

        // The completion is the last call a sequence makes: the run is free for the next start from here on.
        private void Recycle()
        {
            Sequence = default;
            Skeleton = null;
            owner.freeRuns.Push(this);
        }
    }
}
