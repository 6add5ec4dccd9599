namespace Halvane.Tweening.Tests;

/// <summary>A runner on explicit time and a value that tweens write to.</summary>
internal sealed class RunnerFixture
{
    public TweenRunner Runner { get; } = new();

    public float Value { get; set; }

    public float Other { get; set; }

    public double Now { get; private set; }

    public Tween Float(float to, float duration, Ease ease = Ease.Linear) =>
        Runner.To(() => Value, v => Value = v, to, duration).SetEase(ease);

    public Tween OtherFloat(float to, float duration, Ease ease = Ease.Linear) =>
        Runner.To(() => Other, v => Other = v, to, duration).SetEase(ease);

    /// <summary>Moves both clocks to <paramref name="time"/> and updates.</summary>
    public void At(double time)
    {
        Now = time;
        Runner.Update(time, time);
    }

    /// <summary>Steps from now to <paramref name="until"/> in frames of <paramref name="step"/>.</summary>
    public void RunTo(double until, double step = 0.1)
    {
        var frames = (int)Math.Round((until - Now) / step);
        var start = Now;
        for (var i = 1; i <= frames; i++)
        {
            At(start + (i * step));
        }
        if (Now < until)
        {
            At(until);
        }
    }
}
