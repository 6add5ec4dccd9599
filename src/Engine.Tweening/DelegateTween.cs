/*
 * Reads and writes the tweened value through two caller-supplied delegates, both needed before the
 * tween runs; the reset clears them so a pooled instance stops holding the caller's objects.
 */
namespace Halvane.Tweening;

/// <summary>A value tween through a caller's getter and setter.</summary>
internal sealed class DelegateTween<T, TMath> : ValueTween<T, TMath>
    where T : struct
    where TMath : struct, IValueMath<T>
{
    internal Func<T>? Getter;
    internal Action<T>? Setter;

    protected override T Read() => Getter!();

    protected override void Write(T value) => Setter!(value);

    protected override void ResetKind()
    {
        base.ResetKind();
        Getter = null;
        Setter = null;
    }

    internal override void ReturnToPool() => TweenPool<DelegateTween<T, TMath>>.Return(this);
}
