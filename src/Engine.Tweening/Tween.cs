namespace Halvane.Tweening;

/// <summary>
/// Handle to a running tween or sequence. Handles are cheap values; once the tween is killed or
/// finished (and its object recycled) every member is a safe no-op and <see cref="IsActive"/> is false.
/// The default handle refers to nothing. Configure a tween (delay, loops, ease) before adding it to a sequence.
/// </summary>
[Halvane.Engine.HoldsNoAssets]
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? core;
    private readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.Version;
    }

    /// <summary>The live state, or null once the tween was recycled.</summary>
    internal TweenCore? Core => core != null && core.Version == version ? core : null;

    /// <summary>True until the tween is killed or has completed.</summary>
    public bool IsActive => Core is { Active: true };

    /// <summary>True while the tween is alive and not paused (its delay counts as playing).</summary>
    public bool IsPlaying => Core is { Active: true, Playing: true };

    /// <summary>Length of one loop in seconds (without the delay).</summary>
    public float Duration => Core is { } c ? (float)c.Duration : 0f;

    /// <summary>The object this tween is attached to, if any.</summary>
    public object? Target => Core?.Target;

    /// <summary>Waits <paramref name="seconds"/> before the tween begins (read at that moment: start values are taken after the delay).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Core is { Started: false, Parent: null } c)
        {
            c.Delay = Math.Max(0f, seconds);
        }
        return this;
    }

    /// <summary>Sets the ease; <see cref="Ease.Unset"/> means the default (<see cref="Ease.OutQuad"/>; linear for a sequence).</summary>
    public Tween SetEase(Ease ease)
    {
        if (Core is { } c)
        {
            c.Ease = ease;
        }
        return this;
    }

    /// <summary>Plays <paramref name="count"/> loops (−1 endless, 0 counts as 1) of the given kind (default <see cref="LoopType.Restart"/>).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (Core is { Started: false, Parent: null } c)
        {
            c.Loops = count < 0 ? -1 : Math.Max(1, count);
            c.LoopType = type;
        }
        return this;
    }

    /// <summary>Runs on unscaled real time (<c>true</c>) or on scaled game time (<c>false</c>, the default).</summary>
    public Tween SetUpdate(bool realTime)
    {
        Core?.SetRealTime(realTime);
        return this;
    }

    /// <summary>Attaches the tween to a target: it can be killed by that target, and it ends quietly once the target (a scene object or component) is destroyed.</summary>
    public Tween SetTarget(object? target)
    {
        Core?.SetLink(target);
        return this;
    }

    /// <summary>Sets the callback run once when the tween completes (replacing an earlier one).</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Core is { } c)
        {
            c.Completed = callback;
        }
        return this;
    }

    /// <summary>Resumes a paused tween (new tweens play by themselves).</summary>
    public Tween Play()
    {
        Core?.Play();
        return this;
    }

    /// <summary>Pauses the tween where it is; <see cref="Play"/> resumes it from there.</summary>
    public Tween Pause()
    {
        Core?.Pause();
        return this;
    }

    /// <summary>
    /// Kills the tween. With <paramref name="complete"/> a finite tween first moves to its end state and runs
    /// its completion callback (callbacks inside a sequence that were not reached stay unrun); an endless one
    /// is killed without completing. Killing a finished or killed tween does nothing.
    /// </summary>
    public void Kill(bool complete = false) => Core?.Kill(complete);

    /// <inheritdoc/>
    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && version == other.version;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(core, version);

    /// <summary>Same tween.</summary>
    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    /// <summary>Different tweens.</summary>
    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);
}
