using Halvane.Engine;
using Halvane.Core;

namespace Halvane.Caddow;

/// <summary>Deferred calls and fades built on routines. A routine belongs to its host: when the host's
/// object is deactivated or destroyed the remaining steps never run.</summary>
public static class TaskUtil
{
    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of game time; never inside this call.
    /// The steps of <see cref="DelayRoutine"/> on a pooled body and handle (scheduling allocates nothing once warm): the
    /// handle stands for this call until the action has run or the routine was stopped.</summary>
    public static Routine Schedule(Behaviour host, Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(action);
        return host.StartPooledRoutine(DelayStep.Rent(action, delay, waitOneFrame: false));
    }

    /// <summary>Runs <paramref name="action"/> on the next frame (the steps of <see cref="WaitForNextFrame"/>, pooled as
    /// <see cref="Schedule"/> is).</summary>
    public static Routine RunInNextFrame(Behaviour host, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return host.StartPooledRoutine(DelayStep.Rent(action, 0f, waitOneFrame: true));
    }

    public static IEnumerator<Wait> DelayRoutine(Action action, float delay)
    {
        yield return Wait.Seconds(delay);
        action();
    }

    public static IEnumerator<Wait> WaitForNextFrame(Action action)
    {
        yield return Wait.NextFrame;
        action();
    }

    /// <summary>Leading all-zero groups of "d:hh:mm:ss" dropped; the first group with a non-zero digit kept whole.</summary>
    public static string SecondsToString(TimeSpan t)
    {
        string text = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{0:D}:{1:D2}:{2:D2}:{3:D2}", t.Days, t.Hours, t.Minutes, t.Seconds);
        int lastColon = -1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == ':')
            {
                lastColon = i;
            }
            else if (c >= '1' && c <= '9')
            {
                break;
            }
        }
        return lastColon < 0 ? text : text[(lastColon + 1)..];
    }

    /// <summary>Fades the image from alpha 0 to <paramref name="target"/> over <paramref name="time"/> seconds. Not started.</summary>
    public static IEnumerator<Wait> FadeIn(Image image, float target, float time, Callback? callback)
        => ImageFade.In(image, target, time, callback);

    /// <summary>Fades the image from its alpha towards 0 over <paramref name="time"/> seconds, leaving the
    /// last interpolated alpha; <paramref name="OnComplete"/> is where callers hide it. Not started.</summary>
    public static IEnumerator<Wait> FadeOut(Image image, float time, Action? OnComplete)
        => ImageFade.Out(image, time, OnComplete);

    /// <summary>Fades the group from alpha 0 to <paramref name="target"/> over <paramref name="time"/> seconds. Not started.</summary>
    public static IEnumerator<Wait> FadeIn(CanvasGroup canvasGroup, float target, float time, Callback? callback)
    {
        float elapsed = 0f;
        while (elapsed < time)
        {
            canvasGroup.Alpha = Lerp(0f, target, elapsed / time);
            elapsed += GameTime.DeltaTime;
            yield return Wait.NextFrame;
        }
        canvasGroup.Alpha = target;
        callback?.Invoke();
    }

    /// <summary>Fades the group from its alpha towards 0 over <paramref name="time"/> seconds. Not started.</summary>
    public static IEnumerator<Wait> FadeOut(CanvasGroup canvasGroup, float time, Action? OnComplete)
    {
        float startAlpha = canvasGroup.Alpha;
        float t = 0f;
        while (true)
        {
            canvasGroup.Alpha = Lerp(startAlpha, 0f, t);
            yield return Wait.NextFrame;
            t += GameTime.DeltaTime / time;
            if (!(t < 1f))
            {
                break;
            }
        }
        OnComplete?.Invoke();
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> milliseconds of real time: on
    /// the main thread's frame loop when called from it (timed on the world's real clock, which headless
    /// runs advance virtually), else on a worker thread. A failure of the action is kept in the returned task.</summary>
    public static async Task InvokeTask(Action action, int delay)
    {
        World? mainWorld = MainThread.WorldOfCaller();
        if (mainWorld is null)
        {
            await Task.Delay(delay).ConfigureAwait(false);
            action();
            return;
        }
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        double due = mainWorld.Time.RealTimeAsDouble + (delay / 1000.0);
        Action? poll = null;
        poll = () =>
        {
            // Posted actions run at the start of a frame, after the clock was read for it.
            if (mainWorld.Time.RealTimeAsDouble < due)
            {
                mainWorld.Post(poll!);
                return;
            }
            try
            {
                action();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        };
        mainWorld.Post(poll);
        await done.Task.ConfigureAwait(false);
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> milliseconds of real time, as
    /// <see cref="InvokeTask"/> does, with no task to wait on: a failure of the action is logged as a warning,
    /// <paramref name="failure"/> followed by its message. From the main thread the wait is a pooled call posted to
    /// the frame loop (nothing allocated once warm, which is what the ad managers' retries need).</summary>
    public static void InvokeLater(Action action, int delay, string failure)
    {
        ArgumentNullException.ThrowIfNull(action);
        World? mainWorld = MainThread.WorldOfCaller();
        if (mainWorld is not null)
        {
            RealTimeCall.Start(mainWorld, action, delay / 1000.0, failure);
            return;
        }
        InvokeOffMainThread(action, delay, failure);
    }

    // Apart, so that the closure over the failure note is made only here: a lambda's captured parameters are copied
    // into it on entry to the method that declares them, whichever branch then runs.
    private static void InvokeOffMainThread(Action action, int delay, string failure)
        => _ = InvokeTask(action, delay).ContinueWith(
            done => VexoLogger.LogWarning(failure + done.Exception?.GetBaseException().Message),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

    // Unclamped, as the fades need: fractions stay within 0..1 by construction.
    internal static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
