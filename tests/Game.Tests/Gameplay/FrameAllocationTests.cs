using Xunit;

namespace Halvane.Caddow.Tests.Gameplay;

public class FrameAllocationTests
{
    [Fact]
    public void Waiting_on_the_options_or_behind_an_interstitial_allocates_nothing_per_frame()
    {
        using var s = FlowScene.Load();
        s.Ads.interstitialReady = true;
        LevelStateMachineTests.PlayToOptions(s);
        s.Host.Advance(1f);
        Assert.Equal(0, MeasureFrames(s, 120));

        s.AdvanceTo(31);
        s.Choose(ClipType.Pass);
        s.Host.Advance(1.5f);
        Assert.Equal(GameStatus.StageWaiting, s.Flow.gameStatus);
        Assert.Equal(0, MeasureFrames(s, 120));
    }

    private static long MeasureFrames(FlowScene s, int frames)
    {
        s.Host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
