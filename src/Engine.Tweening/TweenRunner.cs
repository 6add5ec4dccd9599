using Halvane.Engine;
using Microsoft.Extensions.Logging;

namespace Halvane.Tweening;

/// <summary>
/// Owns the running tweens of one world (or of a test) and advances them to a given time. Tweens
/// advance in creation order; tweens started or killed from callbacks take effect without
/// disturbing the pass. Recycling happens at the end of an update in which a tween ended.
/// </summary>
public class TweenRunner
{
    // Room for the tweens of a level start (its resets tween every piece of every character at once).
    private readonly List<TweenCore> tweens = new(1024);
    private readonly List<TweenCore> dead = new(16);
    private double scaledNow;
    private double realNow;
    private int updating;
    // Set when a tween ended or joined a sequence since the last sweep; most frames have nothing to sweep.
    private bool sweepDue;

    /// <summary>Receives exceptions thrown by tween callbacks (they are caught so one fault cannot stall every tween).</summary>
    public ILogger? Logger { get; set; }

    private RandomStream? fallbackRandom;

    /// <summary>Randomness for shakes; when null a shake uses the current world's generator.</summary>
    public RandomStream? Random { get; set; }

    internal RandomStream RandomSource => Random ?? World.Current?.Rng ?? (fallbackRandom ??= new RandomStream(0));

    /// <summary>Game (scaled) seconds of the last update.</summary>
    public double Time => scaledNow;

    /// <summary>Real (unscaled) seconds of the last update.</summary>
    public double RealTime => realNow;

    /// <summary>Tweens and sequences still alive at the top level (children of sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in tweens)
            {
                if (t.Active && t.Parent == null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Tweens and sequences started since the runner was made (sequence children too); a rise means something began to move.</summary>
    public long StartedCount { get; private set; }

    /// <summary>Current time on the game clock, or on the real clock when <paramref name="realTime"/>.</summary>
    protected internal virtual double Now(bool realTime) => realTime ? realNow : scaledNow;

    /// <summary>Sets the clocks without advancing anything (tweens started now start at this time).</summary>
    public void SetTime(double scaledTime, double realTime)
    {
        scaledNow = scaledTime;
        realNow = realTime;
    }

    /// <summary>Moves the clocks to the given times and advances every playing tween to them.</summary>
    public void Update(double scaledTime, double realTime)
    {
        SetTime(scaledTime, realTime);
        Advance();
    }

    /// <summary>Advances every playing tween to the runner's current time, then recycles the dead ones.</summary>
    protected void Advance()
    {
        updating++;
        try
        {
            // Tweens added during this pass start counting from now; they are first advanced next update.
            var n = tweens.Count;
            for (var i = 0; i < n; i++)
            {
                var t = tweens[i];
                if (t.Active && t.Parent == null)
                {
                    t.Tick(t.RealTime ? realNow : scaledNow);
                }
            }
        }
        finally
        {
            updating--;
        }
        if (updating == 0 && sweepDue)
        {
            Sweep();
        }
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> finite ones first jump to their end and run their completion.</summary>
    public void KillAll(bool complete)
    {
        // Tweens started by completion callbacks during this call survive it.
        var n = tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.Active && t.Parent == null)
            {
                t.Kill(complete);
            }
        }
    }

    /// <summary>Kills the tweens whose target is <paramref name="target"/> (or whose target lives on that scene object); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var n = tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.Active && t.Parent == null && t.Matches(target))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>Starts a tween through a getter and a setter.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration) => Delegate<float, FloatMath>(getter, setter, to, duration);

    /// <summary>Starts a tween through a getter and a setter.</summary>
    public Tween To(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter, System.Numerics.Vector2 to, float duration) =>
        Delegate<System.Numerics.Vector2, Vector2Math>(getter, setter, to, duration);

    /// <summary>Starts a tween through a getter and a setter.</summary>
    public Tween To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 to, float duration) =>
        Delegate<System.Numerics.Vector3, Vector3Math>(getter, setter, to, duration);

    /// <summary>Starts a tween through a getter and a setter.</summary>
    public Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) => Delegate<Color, ColorMath>(getter, setter, to, duration);

    /// <summary>Starts a float tween of a member of <paramref name="target"/> through static accessors (no closure needed); the target becomes the tween's target.</summary>
    public Tween To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float to, float duration)
        where TTarget : class => Member<TTarget, float, FloatMath>(target, getter, setter, to, duration);

    /// <summary>Creates an empty sequence; it plays by itself once its first update comes.</summary>
    public Sequence Sequence()
    {
        var s = Spawn<SequenceCore>();
        return new Sequence(s);
    }

    /// <summary>A tween that does nothing for <paramref name="seconds"/> and then completes (handy for timed callbacks).</summary>
    public Tween Delay(float seconds)
    {
        var s = Spawn<SequenceCore>();
        s.AddInterval(seconds);
        return new Tween(s);
    }

    internal Tween Delegate<T, TMath>(Func<T> getter, Action<T> setter, T to, float duration)
        where T : struct
        where TMath : struct, IValueMath<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Spawn<DelegateTween<T, TMath>>();
        t.Getter = getter;
        t.Setter = setter;
        t.To = to;
        t.Duration = Math.Max(0f, duration);
        return new Tween(t);
    }

    internal Tween Member<TTarget, T, TMath>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T to, float duration)
        where TTarget : class
        where T : struct
        where TMath : struct, IValueMath<T>
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Spawn<MemberTween<TTarget, T, TMath>>();
        t.Subject = target;
        t.Getter = getter;
        t.Setter = setter;
        t.To = to;
        t.Duration = Math.Max(0f, duration);
        t.SetLink(target);
        return new Tween(t);
    }

    internal Tween Target<TTarget, T, TMath, TAccess>(TTarget target, T to, float duration)
        where TTarget : class
        where T : struct
        where TMath : struct, IValueMath<T>
        where TAccess : struct, ITweenTarget<TTarget, T>
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Spawn<TargetTween<TTarget, T, TMath, TAccess>>();
        t.Subject = target;
        t.To = to;
        t.Duration = Math.Max(0f, duration);
        t.SetLink(target);
        return new Tween(t);
    }

    /// <summary>Takes a tween of kind <typeparamref name="T"/> from its pool and registers it, playing, from now.</summary>
    internal T Spawn<T>() where T : TweenCore, new()
    {
        var t = TweenPool<T>.Take();
        t.Begin(this);
        tweens.Add(t);
        if (dead.Capacity < tweens.Capacity)
        {
            // Sized with the list it is swept from, where that list grows (a start), not in the frame a burst ends.
            dead.EnsureCapacity(tweens.Capacity);
        }
        StartedCount++;
        return t;
    }

    internal void Invoke(Action? callback)
    {
        if (callback == null)
        {
            return;
        }
        try
        {
            callback();
        }
#pragma warning disable CA1031 // A faulty callback must not stop every other tween.
        catch (Exception e)
#pragma warning restore CA1031
        {
            if (Logger != null)
            {
                TweenLog.CallbackFailed(Logger, e);
            }
        }
    }

    /// <summary>Asks for the list to be compacted at the end of the current (or next) update.</summary>
    internal void MarkSweepDue() => sweepDue = true;

    private void Sweep()
    {
        sweepDue = false;
        // Compact first, recycle after: recycling a sequence recycles its children, which may still sit further down the list.
        var write = 0;
        for (var read = 0; read < tweens.Count; read++)
        {
            var t = tweens[read];
            if (t.Parent != null)
            {
                // Owned by a sequence now; the sequence recycles it.
                continue;
            }
            if (!t.Active)
            {
                dead.Add(t);
                continue;
            }
            tweens[write++] = t;
        }
        if (write < tweens.Count)
        {
            tweens.RemoveRange(write, tweens.Count - write);
        }
        foreach (var t in dead)
        {
            t.Recycle();
        }
        dead.Clear();
    }
}
