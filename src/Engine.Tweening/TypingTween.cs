using Halvane.Engine;

namespace Halvane.Tweening;

/// <summary>
/// Types a text out letter by letter (no scrambling). With rich text, tags are invisible and never
/// split. A new string is made only on the frames where another letter appears.
/// </summary>
internal sealed class TypingTween : TweenCore
{
    internal Text? Subject;
    internal string To = "";
    internal bool Rich;
    private int total;
    private int shown;

    protected override void OnBegin()
    {
        total = RichTextPrefix.VisibleLength(To, Rich);
        shown = -1;
    }

    protected override void Evaluate(long loop, double t, bool fireCallbacks)
    {
        var eased = EaseFunctions.Evaluate(ResolvedEase, (float)t);
        var visible = eased >= 1f ? total : Math.Clamp((int)(eased * total), 0, total);
        if (visible == shown)
        {
            return;
        }
        shown = visible;
        var length = visible == total ? To.Length : RichTextPrefix.PrefixLength(To, visible, Rich);
        Subject!.Content = length == To.Length ? To : To[..length];
    }

    protected override void ResetKind()
    {
        Subject = null;
        To = "";
        Rich = false;
        total = 0;
        shown = -1;
    }

    internal override void ReturnToPool() => TweenPool<TypingTween>.Return(this);
}
