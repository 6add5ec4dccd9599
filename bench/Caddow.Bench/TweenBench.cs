using BenchmarkDotNet.Attributes;
using Halvane.Tweening;

namespace Halvane.Bench;

/// <summary>
/// 10,000 float tweens (endless yoyo, mixed eases) advanced one frame at a time; ns per tween per
/// frame = mean of <see cref="Frame"/> / 10,000, bytes per frame = its Allocated column (goal 0).
/// Floor in the same run: a bare loop that eases and writes the same 10,000 values through the same
/// setters. Start rows: bytes to start (and recycle) one tween and one five-element sequence once
/// the pools are warm (goal 0).
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private const int TweenCount = 10_000;
    private const double FrameSeconds = 1.0 / 60.0;

    private readonly float[] values = new float[TweenCount];
    private readonly Action<float>[] setters = new Action<float>[TweenCount];
    private readonly Func<float>[] getters = new Func<float>[TweenCount];
    private readonly Action nothing = () => { };
    private TweenRunner running = null!;
    private TweenRunner starting = null!;
    private double now;
    private double startNow;

    [GlobalSetup]
    public void Setup()
    {
        running = new TweenRunner();
        for (var i = 0; i < TweenCount; i++)
        {
            var index = i;
            getters[i] = () => values[index];
            setters[i] = v => values[index] = v;
            running.To(getters[i], setters[i], 1f, 0.5f + (i % 7 * 0.25f)).SetLoops(-1, LoopType.Yoyo).SetEase((Ease)(1 + (i % 35)));
        }
        running.Update(0, 0);
        starting = new TweenRunner();
        for (var i = 0; i < 4; i++)
        {
            StartTween();
            StartSequence();
        }
    }

    /// <summary>One frame of the 10,000 tweens.</summary>
    [Benchmark]
    public void Frame()
    {
        now += FrameSeconds;
        running.Update(now, now);
    }

    /// <summary>The floor: the same eased writes without any tween bookkeeping.</summary>
    [Benchmark(Baseline = true)]
    public void BareLoop()
    {
        now += FrameSeconds;
        for (var i = 0; i < TweenCount; i++)
        {
            var duration = 0.5 + (i % 7 * 0.25);
            var t = (float)(now % duration / duration);
            setters[i](EaseFunctions.Evaluate((Ease)(1 + (i % 35)), t));
        }
    }

    /// <summary>Start one float tween, then kill and recycle it.</summary>
    [Benchmark]
    public void StartTween()
    {
        starting.To(getters[0], setters[0], 1f, 1f).SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(nothing);
        Recycle();
    }

    /// <summary>Start a five-element sequence (interval, tween, joined tween, callback, tween), then kill and recycle it.</summary>
    [Benchmark]
    public void StartSequence()
    {
        var s = starting.Sequence();
        s.AppendInterval(0.2f)
            .Append(starting.To(getters[1], setters[1], 1f, 0.5f))
            .Join(starting.To(getters[2], setters[2], 1f, 0.5f))
            .AppendCallback(nothing)
            .Append(starting.To(getters[3], setters[3], 1f, 0.5f))
            .SetLoops(2)
            .OnComplete(nothing);
        Recycle();
    }

    private void Recycle()
    {
        starting.KillAll(false);
        startNow += FrameSeconds;
        starting.Update(startNow, startNow);
    }
}
