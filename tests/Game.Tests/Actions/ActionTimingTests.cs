using Halvane.Testing;
using Xunit;

namespace Halvane.Caddow.Tests.Actions;

/// <summary>When each kind of action finishes, measured from the call of OnAction.</summary>
public class ActionTimingTests
{
    // One frame of slack: a step runs on the first frame at or after its due time.
    private const double Slack = TestHost.FrameSeconds + 1e-4;

    [Theory]
    [InlineData("Move", 1.5)]                  // delay 0.5 + move 1
    [InlineData("MoveBy", 0.75)]
    [InlineData("Scale", 0.5)]                 // no delay: no interval
    [InlineData("Rotation", 0.5)]
    [InlineData("Jump", 1.0)]
    [InlineData("Active", 0.75)]               // step after the delay, then timeAction
    [InlineData("Init", 0.5)]
    [InlineData("Fade", 0.5)]
    [InlineData("FadeScene", 1.0)]
    [InlineData("ZoomCamera", 1.0)]
    [InlineData("Shake", 0.5)]                 // countLoop 3 still ends after timeAction
    [InlineData("ChangeOrderLayer", 0.3)]      // finishes at once: timeAction 5 is not used
    [InlineData("FadeSpine", 0.5)]
    [InlineData("KillAll", 0.5)]
    [InlineData("AnimEnd", 1.25)]              // 0.25 + a 2 s animation at time scale 2
    [InlineData("AnimLoop", 0.75)]
    [InlineData("AnimNoSkeleton", 0.5)]        // still finishes after timeAction
    [InlineData("MoveComboEnd", 2.5)]          // 0.5 + a 1 s animation at time scale 0.5
    [InlineData("MoveComboLoop", 0.5)]
    [InlineData("MoveComboNoSkeleton", 0.3)]   // finishes after timeDelay alone
    [InlineData("BgLoop", 1.5)]                // 3 loops of (0.1 + 0.4)
    [InlineData("BgLoopY", 1.0)]               // 2 loops of 0.5
    [InlineData("BgLoopEndless", 0.0)]         // finishes at once and keeps scrolling
    [InlineData("StopAction", 0.5)]
    [InlineData("ResetAction", 0.3)]
    [InlineData("SoundIfExist", 0.5)]
    [InlineData("SoundRepeat", 2.0)]
    [InlineData("PlaySoundBg", 0.5)]
    [InlineData("ReturnSoundBg", 0.5)]
    [InlineData("ChangeSkinAnim", 0.5)]
    [InlineData("TimeScaleAnim", 0.3)]
    [InlineData("TimeScaleAnimNoSkeleton", 0.4)]
    public void Each_kind_finishes_once_when_its_time_is_up(string name, double seconds)
    {
        using var scene = ActionScene.Load("Timing");
        double start = scene.Start(name);

        scene.Host.Advance((float)seconds + 1f);

        Assert.Equal(1, scene.Probe.Count(name));
        double took = scene.Probe.First(name)!.Value - start;
        Assert.InRange(took, seconds - 1e-4, seconds + Slack);
    }
}
