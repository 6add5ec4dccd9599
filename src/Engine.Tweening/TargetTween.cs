namespace Halvane.Tweening;

/// <summary>
/// A value tween of a common member (position, scale, alpha) of a target, read and written through
/// <typeparamref name="TAccess"/>'s static members: no delegate call per frame, unlike <see cref="MemberTween{TTarget, T, TMath}"/>.
/// </summary>
internal sealed class TargetTween<TTarget, T, TMath, TAccess> : ValueTween<T, TMath>
    where TTarget : class
    where T : struct
    where TMath : struct, IValueMath<T>
    where TAccess : struct, ITweenTarget<TTarget, T>
{
    internal TTarget? Subject;

    protected override T Read() => TAccess.Read(Subject!);

    protected override void Write(T value) => TAccess.Write(Subject!, value);

    protected override void OnBegin()
    {
        base.OnBegin();
        TAccess.Began(Subject!, From, To);
    }

    internal override void Deactivate()
    {
        if (Active && Started && Subject is { } subject)
            TAccess.Ended(subject);
        base.Deactivate();
    }

    protected override void ResetKind()
    {
        base.ResetKind();
        Subject = null;
    }

    internal override void ReturnToPool() => TweenPool<TargetTween<TTarget, T, TMath, TAccess>>.Return(this);
}
