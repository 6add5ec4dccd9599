using System.Numerics;
using Halvane.Engine;

namespace Halvane.Tweening;

/// <summary>
/// A hop of a transform's local position to an end point: the ease runs over the whole jump, the
/// ground path goes straight to the end, and each hop adds a parabola of the given height.
/// </summary>
internal sealed class JumpTween : TweenCore
{
    internal Transform? Subject;
    internal Vector3 To;
    internal float Height;
    internal int Hops = 1;
    internal bool Snapping;
    private Vector3 from;

    protected override void OnBegin() => from = Subject!.LocalPosition;

    protected override void Evaluate(long loop, double t, bool fireCallbacks)
    {
        var eased = EaseFunctions.Evaluate(ResolvedEase, (float)t);
        if (eased == 1f)
        {
            Subject!.LocalPosition = Snapping ? Snap.Round(To) : To;
            return;
        }
        var position = from + ((To - from) * eased);
        var u = eased * Hops;
        var f = u - MathF.Floor(u);
        position.Y += Height * 4f * f * (1f - f);
        Subject!.LocalPosition = Snapping ? Snap.Round(position) : position;
    }

    protected override void ResetKind()
    {
        Subject = null;
        To = default;
        Height = 0f;
        Hops = 1;
        Snapping = false;
        from = default;
    }

    internal override void ReturnToPool() => TweenPool<JumpTween>.Return(this);
}
