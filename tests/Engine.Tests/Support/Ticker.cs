/*
 * Keeps three kinds of recurring work alive at once: frame callbacks, a repeating call and a
 * routine, both started in OnStart.
 */
namespace Halvane.Engine.Tests.Core;

/// <summary>Per-frame work plus a looping routine and a repeating delayed call.</summary>
public sealed class Ticker : Behaviour
{
    public int Ticks;
    public int Beats;
    public int Steps;

    protected override void OnStart()
    {
        InvokeRepeating(Beat, 0.05f, 0.05f);
        StartRoutine(Loop());
    }

    protected override void OnUpdate() => Ticks++;

    /// <summary>
    /// Undoes the increment from OnUpdate, so Ticks is back at zero after a frame that ran both.
    /// </summary>
    protected override void OnLateUpdate() => Ticks--;

    private void Beat() => Beats++;

    private IEnumerator<Wait> Loop()
    {
        while (true)
        {
            yield return Wait.NextFrame;
            Steps++;
            yield return Wait.Seconds(0.03f);
        }
    }
}
