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

    [Fact]
    public void The_first_frame_of_a_level_start_starts_its_components_without_allocating()
    {
        using var s = FlowScene.Load();
        // The first start of the process warms it; the second makes a fresh level instance of the same kind. The old
        // instance goes in a frame of its own (in play the start is a click, and the old level goes in that frame).
        s.StartLevel(0);
        s.Host.Advance(1f);
        s.Host.World.Destroy(s.Level.SceneObject);
        s.Host.Step();
        s.StartLevel(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static long MeasureFrames(FlowScene s, int frames)
    {
        s.Host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
