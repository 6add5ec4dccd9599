using Halvane.Engine;

namespace Halvane.Tweening;

/// <summary>
/// The pooled state behind a <see cref="Tween"/> handle: timing, loops, ease, callbacks, target link.
/// A tween's value is a pure function of its position on its own timeline (start time to now), so
/// values at a given time are exact whatever the frame rate.
/// </summary>
internal abstract class TweenCore
{
    // The ease used when none was set; a field, not a virtual, as every frame reads it.
    private readonly Ease defaultEase;

    /// <summary>Makes a tween kind whose unset ease means <paramref name="defaultEase"/>.</summary>
    protected TweenCore(Ease defaultEase = Ease.OutQuad)
    {
        this.defaultEase = defaultEase;
    }

    internal TweenRunner? Runner;
    internal SequenceCore? Parent;
    // Bumped on every recycle so stale handles stop reaching the recycled object.
    internal int Version;

    internal double Duration;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal bool RealTime;
    internal Action? Completed;

    internal object? Target;
    private Component? linkComponent;
    private SceneObject? linkObject;

    internal bool Active;
    internal bool Playing;
    internal bool Started;
    internal bool IsComplete;
    internal double StartTime;
    private double pausedAt;

    // Set while the tween is being advanced; a kill requested from one of its callbacks then waits.
    private bool advancing;
    private bool killPending;
    private bool killPendingComplete;

    /// <summary>True when a callback asked for this tween to be killed while it was being advanced.</summary>
    internal bool KillRequested => killPending;

    /// <summary>Loops, or 1 inside a sequence where an endless child would never let the sequence end.</summary>
    internal int EffectiveLoops => Loops < 0 && Parent != null ? 1 : Loops;

    /// <summary>Length of the whole timeline including the delay; infinity for endless loops.</summary>
    internal double Span
    {
        get
        {
            var loops = EffectiveLoops;
            return loops < 0 ? double.PositiveInfinity : Delay + (Duration * loops);
        }
    }

    internal Ease ResolvedEase => Ease == Ease.Unset ? defaultEase : Ease;

    /// <summary>Reads start values the first time the tween passes its delay.</summary>
    protected abstract void OnBegin();

    /// <summary>Writes the value for loop <paramref name="loop"/> at time fraction <paramref name="t"/> (already mirrored for yoyo).</summary>
    protected abstract void Evaluate(long loop, double t, bool fireCallbacks);

    /// <summary>Clears kind-specific fields before the object goes back to its pool.</summary>
    protected abstract void ResetKind();

    /// <summary>Returns the object to the pool of its own kind.</summary>
    internal abstract void ReturnToPool();

    internal void SetLink(object? target)
    {
        Target = target;
        linkComponent = target as Component;
        linkObject = target as SceneObject ?? OwnerOf(linkComponent);
    }

    private static SceneObject? OwnerOf(Component? component)
    {
        if (component == null)
        {
            return null;
        }
        try
        {
            return component.SceneObject;
        }
        catch (InvalidOperationException)
        {
            // A component not on an object yet: it can still be a target, only not found by its object.
            return null;
        }
    }

    /// <summary>True when the linked object or component has been destroyed.</summary>
    /// <remarks>Destroying an object marks its components destroyed too, so a component link need not look at its object.</remarks>
    internal bool TargetGone => linkComponent != null ? linkComponent.IsDestroyed : linkObject != null && linkObject.IsDestroyed;

    internal bool Matches(object target) => ReferenceEquals(Target, target) || ReferenceEquals(linkObject, target);

    internal double Now => Runner!.Now(RealTime);

    internal void Begin(TweenRunner runner)
    {
        Runner = runner;
        Active = true;
        Playing = true;
        StartTime = runner.Now(false);
    }

    internal void SetRealTime(bool realTime)
    {
        if (realTime == RealTime || Runner == null)
        {
            return;
        }
        // Keep the elapsed time while moving onto the other clock.
        var elapsed = (Playing ? Runner.Now(RealTime) : pausedAt) - StartTime;
        RealTime = realTime;
        var now = Runner.Now(realTime);
        StartTime = now - elapsed;
        pausedAt = now;
    }

    internal void Pause()
    {
        if (!Active || !Playing || Parent != null)
        {
            return;
        }
        Playing = false;
        pausedAt = Now;
    }

    internal void Play()
    {
        if (!Active || Playing || Parent != null)
        {
            return;
        }
        StartTime += Now - pausedAt;
        Playing = true;
    }

    /// <summary>Advances a top-level tween to <paramref name="now"/> on its own clock.</summary>
    internal void Tick(double now)
    {
        if (!Playing)
        {
            return;
        }
        if (TargetGone)
        {
            Deactivate();
            return;
        }
        var position = now - StartTime;
        var span = Span;
        var ended = position >= span;
        advancing = true;
        try
        {
            Goto(ended ? span : position, true);
        }
        finally
        {
            advancing = false;
        }
        if (killPending)
        {
            killPending = false;
            Kill(killPendingComplete);
            return;
        }
        if (ended && Active)
        {
            Finish();
        }
    }

    /// <summary>Kills the tween; with <paramref name="complete"/> a finite tween first jumps to its end and runs its completion callback.</summary>
    internal void Kill(bool complete)
    {
        if (!Active || Parent != null)
        {
            return;
        }
        if (advancing)
        {
            killPending = true;
            killPendingComplete |= complete;
            return;
        }
        if (complete && !IsComplete && EffectiveLoops >= 0)
        {
            if (!TargetGone)
            {
                advancing = true;
                try
                {
                    Goto(Span, false);
                }
                finally
                {
                    advancing = false;
                }
                killPending = false;
                Finish();
                return;
            }
        }
        if (complete && Started && !IsComplete && !TargetGone)
        {
            SettleOnEndlessKill();
        }
        Deactivate();
    }

    /// <summary>Lets an endless kind leave its target tidy when killed with completion (no end state, no callback).</summary>
    protected virtual void SettleOnEndlessKill()
    {
    }

    private void Finish()
    {
        IsComplete = true;
        Runner?.Invoke(Completed);
        Deactivate();
    }

    internal virtual void Deactivate()
    {
        if (Active)
        {
            Runner?.MarkSweepDue();
        }
        Active = false;
        Playing = false;
    }

    /// <summary>Moves to <paramref name="position"/> seconds on the tween's timeline (the delay included).</summary>
    internal void Goto(double position, bool fireCallbacks)
    {
        if (!Started)
        {
            if (position < Delay)
            {
                return;
            }
            Started = true;
            OnBegin();
        }
        var p = position - Delay;
        if (p < 0)
        {
            p = 0;
        }
        var loops = EffectiveLoops;
        long loop;
        double t;
        if (Duration <= 0)
        {
            loop = loops > 0 ? loops - 1 : 0;
            t = 1;
        }
        else if (loops >= 0 && p >= Duration * loops)
        {
            loop = loops - 1;
            t = 1;
        }
        else
        {
            var loopsDone = Math.Floor(p / Duration);
            loop = loopsDone >= long.MaxValue ? long.MaxValue : (long)loopsDone;
            t = (p - (loopsDone * Duration)) / Duration;
            if (t > 1)
            {
                t = 1;
            }
        }
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            t = 1 - t;
        }
        Evaluate(loop, t, fireCallbacks);
    }

    /// <summary>Clears every field and invalidates handles; called by the runner or the owning sequence.</summary>
    internal void Recycle()
    {
        Version++;
        Runner = null;
        Parent = null;
        Duration = 0;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Unset;
        RealTime = false;
        Completed = null;
        Target = null;
        linkComponent = null;
        linkObject = null;
        Active = false;
        Playing = false;
        Started = false;
        IsComplete = false;
        StartTime = 0;
        pausedAt = 0;
        advancing = false;
        killPending = false;
        killPendingComplete = false;
        ResetKind();
        ReturnToPool();
    }
}
