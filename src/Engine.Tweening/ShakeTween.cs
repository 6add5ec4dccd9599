using System.Numerics;
using Halvane.Engine;

namespace Halvane.Tweening;

/// <summary>
/// A shake of a transform's world position around where it was when the shake began. The path is
/// drawn once at the start: <c>vibrato × duration</c> points (at least two), each pushed away in a
/// direction roughly opposite the previous one (off by up to the randomness in degrees, in the XY
/// plane; Z alternates sides), scaled per axis by the strength and, with fade-out, shrinking to
/// nothing. The eased time walks the path, which ends back at the start position.
/// </summary>
internal sealed class ShakeTween : TweenCore
{
    internal Transform? Subject;
    internal Vector3 Strength;
    internal int Vibrato;
    internal float Randomness;
    internal bool Snapping;
    internal bool FadeOut;
    // Room for the longest shake the game asks for (vibrato up to 50 over 2.5 s) without growing in play.
    private readonly List<Vector3> path = new(128);
    private Vector3 origin;

    protected override void OnBegin()
    {
        origin = Subject!.Position;
        var rng = Runner!.RandomSource;
        var points = Math.Max(2, (int)(Vibrato * Duration));
        path.Clear();
        path.Add(Vector3.Zero);
        var angle = rng.Range(0f, 360f);
        for (var i = 1; i < points; i++)
        {
            if (i > 1)
            {
                angle += 180f + rng.Range(-Randomness, Randomness);
            }
            var scale = FadeOut ? (points - i) / (float)(points - 1) : 1f;
            var radians = angle * (MathF.PI / 180f);
            var side = (i & 1) == 1 ? 1f : -1f;
            path.Add(new Vector3(MathF.Cos(radians) * Strength.X, MathF.Sin(radians) * Strength.Y, side * Strength.Z) * scale);
        }
        path.Add(Vector3.Zero);
    }

    protected override void Evaluate(long loop, double t, bool fireCallbacks)
    {
        var eased = EaseFunctions.Evaluate(ResolvedEase, (float)t);
        Vector3 offset;
        var segments = path.Count - 1;
        if (eased >= 1f || eased <= 0f || segments <= 0)
        {
            offset = Vector3.Zero;
        }
        else
        {
            var u = eased * segments;
            var i = Math.Min((int)u, segments - 1);
            offset = Vector3.Lerp(path[i], path[i + 1], u - i);
        }
        var position = origin + offset;
        Subject!.Position = Snapping ? Snap.Round(position) : position;
    }

    // An endless shake has no end state, but killing it with completion still puts the object back.
    protected override void SettleOnEndlessKill() => Subject!.Position = Snapping ? Snap.Round(origin) : origin;

    protected override void ResetKind()
    {
        Subject = null;
        Strength = default;
        Vibrato = 0;
        Randomness = 0f;
        Snapping = false;
        FadeOut = false;
        path.Clear();
        origin = default;
    }

    internal override void ReturnToPool() => TweenPool<ShakeTween>.Return(this);
}
