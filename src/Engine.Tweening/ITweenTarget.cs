namespace Halvane.Tweening;

/// <summary>Reads and writes one tweened member of a target, as static members so a shortcut tween calls them directly instead of through a delegate.</summary>
internal interface ITweenTarget<TTarget, T>
    where TTarget : class
{
    /// <summary>The member's current value.</summary>
    static abstract T Read(TTarget target);

    /// <summary>Sets the member.</summary>
    static abstract void Write(TTarget target, T value);
}
