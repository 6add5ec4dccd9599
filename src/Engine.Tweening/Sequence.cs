namespace Halvane.Tweening;

/// <summary>
/// Handle to a sequence: a timeline of tweens, intervals and callbacks. Build it in the frame it is
/// created (adding stops once it has begun); it plays by itself from its first update. Loops replay
/// every interval and callback. Converts to <see cref="Tween"/> for storing or nesting.
/// </summary>
[Halvane.Engine.HoldsNoAssets]
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly SequenceCore? core;
    private readonly int version;

    internal Sequence(SequenceCore core)
    {
        this.core = core;
        version = core.Version;
    }

    private SequenceCore? Core => core != null && core.Version == version ? core : null;

    /// <summary>The same sequence as a plain tween handle.</summary>
    public Tween AsTween => Core is { } c ? new Tween(c) : default;

    /// <summary>True until the sequence is killed or has completed.</summary>
    public bool IsActive => AsTween.IsActive;

    /// <summary>True while the sequence is alive and not paused.</summary>
    public bool IsPlaying => AsTween.IsPlaying;

    /// <summary>Length of one loop of the timeline in seconds.</summary>
    public float Duration => AsTween.Duration;

    /// <summary>Places <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (tween.Core is { } child)
        {
            Core?.AddTween(child, null, false);
        }
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the start time of the tween or interval added last, so they run together.</summary>
    public Sequence Join(Tween tween)
    {
        if (tween.Core is { } child)
        {
            Core?.AddTween(child, null, true);
        }
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds from the start of the timeline.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (tween.Core is { } child)
        {
            Core?.AddTween(child, Math.Max(0f, time), false);
        }
        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Core?.AddInterval(seconds);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches its current end (on every loop).</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Core?.AddCallback(callback, null);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches <paramref name="time"/> seconds (on every loop).</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Core?.AddCallback(callback, Math.Max(0f, time));
        return this;
    }

    /// <inheritdoc cref="Tween.SetDelay"/>
    public Sequence SetDelay(float seconds)
    {
        AsTween.SetDelay(seconds);
        return this;
    }

    /// <summary>Eases the whole timeline (default linear).</summary>
    public Sequence SetEase(Ease ease)
    {
        AsTween.SetEase(ease);
        return this;
    }

    /// <summary>Plays the timeline <paramref name="count"/> times (−1 endless); <see cref="LoopType.Incremental"/> replays like <see cref="LoopType.Restart"/>.</summary>
    public Sequence SetLoops(int count, LoopType type = LoopType.Restart)
    {
        AsTween.SetLoops(count, type);
        return this;
    }

    /// <inheritdoc cref="Tween.SetUpdate"/>
    public Sequence SetUpdate(bool realTime)
    {
        AsTween.SetUpdate(realTime);
        return this;
    }

    /// <inheritdoc cref="Tween.SetTarget"/>
    public Sequence SetTarget(object? target)
    {
        AsTween.SetTarget(target);
        return this;
    }

    /// <inheritdoc cref="Tween.OnComplete"/>
    public Sequence OnComplete(Action? callback)
    {
        AsTween.OnComplete(callback);
        return this;
    }

    /// <inheritdoc cref="Tween.Play"/>
    public Sequence Play()
    {
        AsTween.Play();
        return this;
    }

    /// <inheritdoc cref="Tween.Pause"/>
    public Sequence Pause()
    {
        AsTween.Pause();
        return this;
    }

    /// <inheritdoc cref="Tween.Kill"/>
    public void Kill(bool complete = false) => AsTween.Kill(complete);

    /// <summary>The sequence as a plain tween handle.</summary>
    public static implicit operator Tween(Sequence sequence) => sequence.AsTween;

    /// <inheritdoc/>
    public bool Equals(Sequence other) => ReferenceEquals(core, other.core) && version == other.version;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(core, version);

    /// <summary>Same sequence.</summary>
    public static bool operator ==(Sequence left, Sequence right) => left.Equals(right);

    /// <summary>Different sequences.</summary>
    public static bool operator !=(Sequence left, Sequence right) => !left.Equals(right);
}
