using Xunit;

namespace Halvane.Caddow.Tests.Actions;

/// <summary>Starting an action allocates nothing once another action has played: the sequence's callbacks come from
/// a pool every action shares, as most actions of a level play once.</summary>
public class ActionAllocationTests
{
    [Fact]
    public void A_first_start_of_another_action_takes_its_sequence_from_the_pools()
    {
        // The first scene runs both kinds once, so what is measured is no first run of the code.
        using (var warm = ActionScene.Load("Timing"))
        {
            warm.Start("Move");
            warm.Start("MoveBy");
            warm.Host.Advance(2f);
        }

        using var scene = ActionScene.Load("Timing");
        scene.Start("Move");
        scene.Host.Advance(2f);
        ActionController moveBy = scene.Action("Cases/MoveBy");
        long before = GC.GetAllocatedBytesForCurrentThread();
        moveBy.OnAction();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        scene.Host.Advance(1f);

        Assert.Equal(0, bytes);
        Assert.Equal(1, scene.Probe.Count("MoveBy"));
    }
}
