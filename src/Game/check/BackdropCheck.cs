using System.Globalization;
using System.Numerics;
using Halvane.Engine;

namespace Halvane.Caddow.Check;

/// <summary>
/// A level's backdrop must fill the portrait 9:16 view at every camera size the level uses: the size the game
/// gives the level camera on that screen and each size a <c>ZoomCamera</c> action of the level zooms it to, seen
/// from where the camera is written, and along a camera move started together with a zoom. The backdrop is
/// every active sprite, by its bounds, that spans the view from top to bottom; where their widths leave a gap,
/// the camera's background shows as bars at the sides.
/// </summary>
public sealed class BackdropCheck : IGameCheck
{
    /// <summary>The view's width over its height: the window is pillarboxed to it.</summary>
    public const float ViewAspect = 9f / 16f;

    // The start scene's canvas scaler: reference pixels per unit, from which the game sizes the level camera.
    private const float ReferencePixelsPerUnit = 100f;

    // Bounds closer than this to the view's edge count as covering it (a thousandth of a pixel at 100 units).
    private const float Tolerance = 0.001f;

    /// <summary>The camera size the game gives a level on the 9:16 view (as <c>GameManager</c> computes it).</summary>
    public static float BaseCameraSize =>
        Utils.Round(Utils.CalculateOrthographicSize(Utils.Round(ViewAspect, 2), ReferencePixelsPerUnit), 1);

    /// <inheritdoc/>
    public void Run(CheckContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        foreach (var template in context.Templates)
        {
            if (template.Root.GetComponent<LevelController>() is { cameraLevel: { } camera })
            {
                CheckLevel(template, camera, context);
            }
        }
    }

    private static void CheckLevel(CheckedTemplate template, Camera camera, CheckContext context)
    {
        var sprites = new List<SpriteRenderer>();
        template.Root.GetComponentsInChildren(sprites, includeInactive: false);
        Vector3 at = camera.Transform.Position;

        float baseSize = BaseCameraSize;
        if (Gap(sprites, at, baseSize) is { } atBase)
        {
            context.Report(template.Lines, camera.SceneObject, Message(baseSize, atBase) + " (widen the backdrop art)");
        }
        var actions = new List<ActionController>();
        template.Root.GetComponentsInChildren(actions, includeInactive: true);
        var seen = new HashSet<float> { baseSize };
        foreach (var zoom in actions)
        {
            if (zoom.actionType != ActionType.ZoomCamera || zoom.currentCamera != camera)
            {
                continue;
            }
            // The zoom is relative to the level's size, not to the camera's size of the moment.
            float size = baseSize + zoom.valueFloatTo;
            if (size <= 0f || !seen.Add(size))
            {
                continue;
            }
            if (Gap(sprites, at, size) is { } gap)
            {
                context.Report(template.Lines, zoom.SceneObject, Message(size, gap) + " (widen the backdrop art or zoom out less)");
            }
        }
        CheckPans(template, camera, sprites, baseSize, context);
    }

    // A zoom and a camera move started by the same list run together: the view where the move ends, at the
    // zoom's size, must be covered, and so must every view on the way. The way is followed from where such a
    // pair starts: the camera's written pose for a pair that leaves it, the end pose of every other pair for
    // one that comes back to it.
    private static void CheckPans(CheckedTemplate template, Camera camera, List<SpriteRenderer> sprites, float baseSize, CheckContext context)
    {
        Vector3 home = camera.Transform.Position;
        var pairs = new List<Pan>();
        foreach (var list in CheckChains.ListsOf(template.Root))
        {
            var called = CheckChains.ActionsCalledBy(list).ToList();
            foreach (var zoom in called)
            {
                if (zoom.actionType != ActionType.ZoomCamera || zoom.currentCamera != camera || baseSize + zoom.valueFloatTo <= 0f)
                {
                    continue;
                }
                foreach (var move in called)
                {
                    if (move.actionType is ActionType.Move or ActionType.Init && move.goTarget.Contains(camera.SceneObject)
                        && !pairs.Any(p => p.Move == move && p.Zoom.valueFloatTo == zoom.valueFloatTo))
                    {
                        Transform? parent = camera.Transform.Parent;
                        Vector3 to = parent is null ? move.valueVectorTo : parent.TransformPoint(move.valueVectorTo);
                        pairs.Add(new Pan(zoom, move, to, baseSize + zoom.valueFloatTo));
                    }
                }
            }
        }
        foreach (var pan in pairs)
        {
            bool backHome = MathF.Abs(pan.Size - baseSize) < Tolerance && Vector2.Distance(new Vector2(pan.To.X, pan.To.Y), new Vector2(home.X, home.Y)) < Tolerance;
            var starts = backHome
                ? pairs.Where(p => p != pan).Select(p => (p.To, p.Size)).ToList()
                : [(home, baseSize)];
            foreach (var (from, fromSize) in starts)
            {
                // A start that is bare itself is reported at the move that leads there.
                if (Gap(sprites, from, fromSize) is null && WorstGap(sprites, pan, from, fromSize) is { } worst)
                {
                    string at = worst.Ended ? "where this " + pan.Move.actionType + " takes the camera"
                        : "on the way there (the move's easeType is " + pan.Move.easeType + ", a zoom's is OutQuad)";
                    context.Report(template.Lines, pan.Move.SceneObject, Message(worst.Size, worst.Gap) +
                        $" {at}, zoomed by '{pan.Zoom.SceneObject.Path}' (widen the backdrop art, keep the camera nearer the middle, " +
                        "or let the move and the zoom run together: the same delay and time, easeType OutQuad)");
                    break;
                }
            }
        }
    }

    // The bare view of the pan: its end when that is bare, else the barest view on the way from (from, fromSize),
    // each of the move and the zoom on its own delay, time and ease.
    private static (float Size, (float Left, float Right, float From, float To) Gap, bool Ended)? WorstGap(
        List<SpriteRenderer> sprites, Pan pan, Vector3 from, float fromSize)
    {
        if (Gap(sprites, pan.To, pan.Size) is { } atEnd)
        {
            return (pan.Size, atEnd, true);
        }
        const int Steps = 64;
        float zoomStart = pan.Zoom.timeDelay, zoomTime = pan.Zoom.timeAction;
        float moveStart = pan.Move.timeDelay, moveTime = pan.Move.timeAction;
        float end = MathF.Max(zoomStart + zoomTime, moveStart + moveTime);
        (float Size, (float Left, float Right, float From, float To) Gap, bool Ended)? worst = null;
        float worstBy = 0f;
        for (int i = 1; i < Steps; i++)
        {
            float t = end * i / Steps;
            float size = fromSize + ((pan.Size - fromSize) * Progress(t, zoomStart, zoomTime, Halvane.Tweening.Ease.OutQuad));
            Vector3 at = Vector3.Lerp(from, pan.To, Progress(t, moveStart, moveTime, pan.Move.easeType));
            if (Gap(sprites, at, size) is { } gap && MathF.Max(gap.From - gap.Left, gap.Right - gap.To) is var by && by > worstBy)
            {
                (worst, worstBy) = ((size, gap, false), by);
            }
        }
        return worst;
    }

    private static float Progress(float t, float start, float time, Halvane.Tweening.Ease ease) =>
        time <= 0f ? (t >= start ? 1f : 0f) : Halvane.Tweening.EaseFunctions.Evaluate(ease, Math.Clamp((t - start) / time, 0f, 1f));

    private sealed record Pan(ActionController Zoom, ActionController Move, Vector3 To, float Size);

    private static string Message(float size, (float Left, float Right, float From, float To) gap)
    {
        bool left = gap.From > gap.Left + Tolerance, right = gap.To < gap.Right - Tolerance;
        string where = left && right ? "at the sides" : left ? "at the left" : "at the right";
        return string.Format(
            CultureInfo.InvariantCulture,
            "the backdrop is narrower than the view at camera size {0:0.##}: a 9:16 screen shows x {1:0.##} to {2:0.##}, " +
            "the backdrop covers only {3:0.##} to {4:0.##}, so the camera's background shows {5}",
            size, gap.Left, gap.Right, gap.From, gap.To, where);
    }

    // The view's horizontal span and the covered span around its centre, when the backdrop leaves part of it bare.
    private static (float Left, float Right, float From, float To)? Gap(List<SpriteRenderer> sprites, Vector3 at, float size)
    {
        float halfHeight = size;
        float halfWidth = size * ViewAspect;
        float left = at.X - halfWidth, right = at.X + halfWidth;
        float bottom = at.Y - halfHeight, top = at.Y + halfHeight;
        var spans = new List<(float From, float To)>();
        foreach (var s in sprites)
        {
            if (!s.Enabled || s.Sprite is null || Bounds(s) is not { } b)
            {
                continue;
            }
            if (b.YMin <= bottom + Tolerance && b.YMax >= top - Tolerance)
            {
                spans.Add((b.XMin, b.XMax));
            }
        }
        spans.Sort((p, q) => p.From.CompareTo(q.From));
        // The covered run that holds the view's centre, grown by every span that touches it.
        float from = at.X, to = at.X;
        bool any = false;
        foreach (var (f, t) in spans)
        {
            if (!any && f <= at.X && t >= at.X)
            {
                (from, to, any) = (f, t, true);
            }
        }
        if (any)
        {
            bool grew = true;
            while (grew)
            {
                grew = false;
                foreach (var (f, t) in spans)
                {
                    if (f <= to + Tolerance && t > to)
                    {
                        to = t;
                        grew = true;
                    }
                    if (t >= from - Tolerance && f < from)
                    {
                        from = f;
                        grew = true;
                    }
                }
            }
        }
        if (any && from <= left + Tolerance && to >= right - Tolerance)
        {
            return null;
        }
        return (left, right, any ? from : at.X, any ? to : at.X);
    }

    // The sprite's rectangle in the level's space; none when it is turned (its bounds would say more than it covers).
    private static Rect? Bounds(SpriteRenderer s)
    {
        Transform t = s.Transform;
        if (MathF.Abs(t.EulerAngles.Z % 360f) > 0.01f)
        {
            return null;
        }
        Rect local = s.LocalBounds;
        Vector3 a = t.TransformPoint(new Vector3(local.XMin, local.YMin, 0f));
        Vector3 b = t.TransformPoint(new Vector3(local.XMax, local.YMax, 0f));
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
