namespace Halvane.Engine;

/// <summary>What a routine yields to say when it should resume. The default value waits one frame. It leads to no asset
/// (a condition's delegate is not followed either), so a routine body kept by a component is not boxed by the scan for
/// unused art.</summary>
[HoldsNoAssets]
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, Func<bool>? condition, Routine? other)
    {
        Kind = kind;
        Amount = seconds;
        Condition = condition;
        Other = other;
    }

    internal WaitKind Kind { get; }
    internal float Amount { get; }
    internal Func<bool>? Condition { get; }
    internal Routine? Other { get; }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once this many game (scaled) seconds have passed, and never in the same frame.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null, null);

    /// <summary>Resume once this many real (unscaled) seconds have passed, and never in the same frame.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null, null);

    /// <summary>Resume after the next fixed step.</summary>
    public static Wait FixedStep => new(WaitKind.FixedStep, 0f, null, null);

    /// <summary>Resume in the first later frame where the condition is true.</summary>
    public static Wait Until(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new(WaitKind.Until, 0f, condition, null);
    }

    /// <summary>Resume in the first later frame where the condition is false.</summary>
    public static Wait While(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new(WaitKind.While, 0f, condition, null);
    }

    /// <summary>Resume in the first later frame after the other routine has finished or stopped.</summary>
    public static Wait For(Routine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return new(WaitKind.For, 0f, null, routine);
    }
}
