namespace Halvane.Tweening;

/// <summary>A tween of one value from its value at the start to an end value.</summary>
internal abstract class ValueTween<T, TMath> : TweenCore
    where T : struct
    where TMath : struct, IValueMath<T>
{
    internal T From;
    internal T To;
    private T change;

    /// <summary>Reads the current value (once, when the tween starts).</summary>
    protected abstract T Read();

    /// <summary>Writes a value.</summary>
    protected abstract void Write(T value);

    protected override void OnBegin()
    {
        From = Read();
        change = TMath.Difference(To, From);
    }

    protected override void Evaluate(long loop, double t, bool fireCallbacks)
    {
        var eased = EaseFunctions.Evaluate(ResolvedEase, (float)t);
        var increments = LoopType == LoopType.Incremental ? loop : 0;
        if (increments == 0 && eased == 1f)
        {
            // The end is written as given, not as start + change, so it is exact.
            Write(To);
            return;
        }
        Write(TMath.Offset(From, change, eased + increments));
    }

    protected override void ResetKind()
    {
        From = default;
        To = default;
        change = default;
    }
}
