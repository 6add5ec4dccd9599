namespace Halvane.Tweening;

/// <summary>Reads and writes one tweened member of a target, as static members so a shortcut tween calls them directly instead of through a delegate.</summary>
internal interface ITweenTarget<TTarget, T>
    where TTarget : class
{
    /// <summary>The member's current value.</summary>
    static abstract T Read(TTarget target);

    /// <summary>Sets the member.</summary>
    static abstract void Write(TTarget target, T value);

    /// <summary>Told when a tween of the member starts, with the values it runs between.</summary>
    static virtual void Began(TTarget target, T from, T to)
    {
    }

    /// <summary>Told when a tween of the member that had started stops (ended, killed or recycled).</summary>
    static virtual void Ended(TTarget target)
    {
    }
}
