using BenchmarkDotNet.Attributes;
using Halvane.Tweening;

namespace Halvane.Bench;

/// <summary>
/// 64,000 float tweens (endless yoyo, mixed eases) advanced one frame at a time; ns per tween per
/// frame = mean of <see cref="Frame"/> / 64,000, bytes per frame = its Allocated column (goal 0).
/// Floor in the same run: <see cref="StructLoop"/>, a plain loop over an array of structs that does
/// the same yoyo timing, ease, lerp and write into the same values, with no tween bookkeeping and no
/// delegate. <see cref="ShortcutFrame"/> runs the same number of position, scale and alpha shortcut
/// tweens against its own floor <see cref="ShortcutFloor"/>. Start rows: bytes to start (and recycle) one tween and one five-element sequence once the
/// pools are warm (goal 0). For a ratio on a loaded machine use <c>-- tween-ratio</c> (<see cref="TweenRatio"/>).
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    internal const int TweenCount = 64_000;
    internal const double FrameSeconds = 1.0 / 60.0;

    private readonly float[] values = new float[TweenCount];
    private readonly Lane[] lanes = new Lane[TweenCount];
    private readonly Action<float>[] setters = new Action<float>[TweenCount];
    private readonly Func<float>[] getters = new Func<float>[TweenCount];
    private readonly Action nothing = () => { };
    private TweenRunner running = null!;
    private TweenRunner starting = null!;
    private ShortcutWorld shortcuts = null!;
    private double now;
    private double floorNow;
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
            var duration = 0.5f + (i % 7 * 0.25f);
            var ease = (Ease)(1 + (i % 35));
            running.To(getters[i], setters[i], 1f, duration).SetLoops(-1, LoopType.Yoyo).SetEase(ease);
            lanes[i] = new Lane { Start = 0, Duration = duration, From = 0f, Change = 1f, Ease = ease };
        }
        running.Update(0, 0);
        starting = new TweenRunner();
        for (var i = 0; i < 4; i++)
        {
            StartTween();
            StartSequence();
        }
        shortcuts = new ShortcutWorld(TweenCount);
    }

    [GlobalCleanup]
    public void Cleanup() => shortcuts.Dispose();

    /// <summary>One frame of the 64,000 delegate tweens.</summary>
    [Benchmark]
    public void Frame()
    {
        now += FrameSeconds;
        running.Update(now, now);
    }

    /// <summary>The floor: the same timing, ease, lerp and write over a struct array.</summary>
    [Benchmark(Baseline = true)]
    public void StructLoop()
    {
        floorNow += FrameSeconds;
        Lane.Run(lanes, values, floorNow);
    }

    /// <summary>One frame of 64,000 shortcut tweens (local position, scale, image alpha, group alpha) on as many objects.</summary>
    [Benchmark]
    public void ShortcutFrame() => shortcuts.Frame();

    /// <summary>The floor of <see cref="ShortcutFrame"/>: the same eased values written straight into the same members.</summary>
    [Benchmark]
    public void ShortcutFloor() => shortcuts.FloorFrame();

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
