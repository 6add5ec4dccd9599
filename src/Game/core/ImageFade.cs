using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>The body of an image fade (<see cref="TaskUtil.FadeIn(Image, float, float, Callback?)"/> and
/// <see cref="TaskUtil.FadeOut(Image, float, Action?)"/>), pooled as <see cref="DelayStep"/> is: the routine runner disposes
/// it when the routine ends, which hands it back. <see cref="Version"/> changes then, so a holder can tell whether the
/// fade it started still runs. Main thread only, as routines are.</summary>
internal sealed class ImageFade : IEnumerator<Wait>
{
    // Per thread: worlds running side by side on other threads (tests, plays in one process) share no stack.
    [ThreadStatic]
    private static Stack<ImageFade>? FreeFades;

    private static Stack<ImageFade> Free => FreeFades ??= new Stack<ImageFade>(4);

    private Image? image;
    private Callback? fadedIn;
    private Action? fadedOut;
    private bool fadeIn;
    private float target;
    private float time;
    private Color start;
    private float elapsed;
    private int state;
    private bool pooled;

    public Wait Current => Wait.NextFrame;

    object System.Collections.IEnumerator.Current => Current;

    /// <summary>Changes each time the body is handed back: the fade of an earlier version has ended.</summary>
    public int Version { get; private set; }

    public static ImageFade In(Image image, float target, float time, Callback? callback)
    {
        ImageFade fade = Rent(image, time);
        fade.fadeIn = true;
        fade.target = target;
        fade.fadedIn = callback;
        return fade;
    }

    public static ImageFade Out(Image image, float time, Action? onComplete)
    {
        ImageFade fade = Rent(image, time);
        fade.fadeIn = false;
        fade.fadedOut = onComplete;
        return fade;
    }

    public bool MoveNext()
    {
        Image? target = image;
        if (target is null || state == 2)
        {
            return false;
        }
        return fadeIn ? StepIn(target) : StepOut(target);
    }

    public void Reset() => throw new NotSupportedException();

    public void Dispose()
    {
        if (pooled)
        {
            return;
        }
        pooled = true;
        image = null;
        fadedIn = null;
        fadedOut = null;
        Version++;
        Free.Push(this);
    }

    private static ImageFade Rent(Image image, float time)
    {
        ArgumentNullException.ThrowIfNull(image);
        ImageFade fade = Free.Count > 0 ? Free.Pop() : new ImageFade();
        fade.image = image;
        fade.time = time;
        fade.elapsed = 0f;
        fade.state = 0;
        fade.pooled = false;
        return fade;
    }

    // From alpha 0 to the target, then the target exactly and the callback.
    private bool StepIn(Image target)
    {
        if (state == 0)
        {
            start = target.Color;
            state = 1;
        }
        if (elapsed < time)
        {
            target.Color = new Color(start.R, start.G, start.B, TaskUtil.Lerp(0f, this.target, elapsed / time));
            elapsed += GameTime.DeltaTime;
            return true;
        }
        target.Color = new Color(start.R, start.G, start.B, this.target);
        state = 2;
        fadedIn?.Invoke();
        return false;
    }

    // From the alpha it has towards 0, leaving the last interpolated alpha; the callback hides it.
    private bool StepOut(Image target)
    {
        if (state == 0)
        {
            start = target.Color;
            state = 1;
        }
        else
        {
            elapsed += GameTime.DeltaTime / time;
            if (!(elapsed < 1f))
            {
                state = 2;
                fadedOut?.Invoke();
                return false;
            }
        }
        target.Color = target.Color.WithAlpha(TaskUtil.Lerp(start.A, 0f, elapsed));
        return true;
    }
}
