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

    [Fact]
    public void Actions_whose_sequences_are_killed_unfinished_leave_their_callbacks_to_the_next_starts()
    {
        using var scene = ActionScene.Load("Timing");
        ActionController move = scene.Action("Cases/Move");
        // Killed mid-way without completing, as a level destroyed under a running action or a kill-all leaves them:
        // far more times than the pool holds runs. The first round lets this thread's pools reach their size (what
        // earlier tests on the same thread left in them differs from run to run); the second must allocate nothing.
        for (int i = 0; i < 100; i++)
        {
            StartAndKill(scene, move);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            StartAndKill(scene, move);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // And a start that is left to finish still finishes.
        move.OnAction();
        scene.Host.Advance(2f);
        Assert.Equal(1, scene.Probe.Count("Move"));
    }

    private static void StartAndKill(ActionScene scene, ActionController action)
    {
        action.OnAction();
        scene.Host.Step();
        Halvane.Tweening.Tweens.KillAll(false);
        scene.Host.Step();
    }
}
