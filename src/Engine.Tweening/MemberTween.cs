namespace Halvane.Tweening;

/// <summary>
/// A value tween of a member of a target object through static accessors, so shortcuts need no
/// closure: the target is stored here and the accessors are shared, non-capturing delegates.
/// </summary>
internal sealed class MemberTween<TTarget, T, TMath> : ValueTween<T, TMath>
    where TTarget : class
    where T : struct
    where TMath : struct, IValueMath<T>
{
    internal TTarget? Subject;
    internal Func<TTarget, T>? Getter;
    internal Action<TTarget, T>? Setter;

    protected override T Read() => Getter!(Subject!);

    protected override void Write(T value) => Setter!(Subject!, value);

    protected override void ResetKind()
    {
        base.ResetKind();
        Subject = null;
        Getter = null;
        Setter = null;
    }

    internal override void ReturnToPool() => TweenPool<MemberTween<TTarget, T, TMath>>.Return(this);
}
