/*
 * Runs the SceneSingleton calls on a local variable passed by reference, with probe behaviours
 * from Add as the claimants. TryClaim only reports whether the claim succeeded, while ClaimOrLeave
 * also destroys the object of a claimant that loses.
 */
using Halvane.Engine;
using Halvane.Testing;
using Xunit;

namespace Halvane.Caddow.Tests;

/// <summary>The scene managers' one claim rule: a live holder keeps <c>instance</c>, a holder from an ended world or a
/// destroyed one does not, and only the holder releases it.</summary>
public class SceneSingletonTests
{
    [Fact]
    public void A_live_holder_keeps_the_claim_and_only_the_holder_releases_it()
    {
        using var host = TestHost.Create();
        var first = Add(host, "First");
        var second = Add(host, "Second");
        Behaviour? instance = null;

        Assert.True(SceneSingleton.TryClaim(ref instance, first));
        Assert.False(SceneSingleton.TryClaim(ref instance, second));
        Assert.Same(first, instance);
        Assert.True(SceneSingleton.TryClaim(ref instance, first)); // claiming again is harmless

        // A release by a behaviour that does not hold the claim leaves the variable alone, so a
        // rejected duplicate cannot clear the real holder.
        SceneSingleton.Release(ref instance, second);
        Assert.Same(first, instance);
        SceneSingleton.Release(ref instance, first);
        Assert.Null(instance);

        SceneSingleton.TryClaim(ref instance, first);
        Assert.False(SceneSingleton.ClaimOrLeave(ref instance, second));
        // The loser's destruction is checked after a frame has passed.
        host.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, instance);

        // Nothing releases the claim here: the variable still refers to the destroyed holder when
        // the third one claims it.
        host.World.Destroy(first.SceneObject);
        host.Step();
        var third = Add(host, "Third");
        Assert.True(SceneSingleton.TryClaim(ref instance, third)); // a destroyed holder does not count
    }

    [Fact]
    public void A_holder_left_behind_by_an_ended_world_does_not_count()
    {
        Behaviour? instance = null;
        using (var old = TestHost.Create())
        {
            // The old host is disposed at the end of this block without a release, which leaves a
            // stale reference in the variable.
            SceneSingleton.TryClaim(ref instance, Add(old, "Old"));
        }
        using var host = TestHost.Create();
        var fresh = Add(host, "Fresh");

        Assert.True(SceneSingleton.ClaimOrLeave(ref instance, fresh));
        Assert.Same(fresh, instance);
    }

    private static Behaviour Add(TestHost host, string name)
    {
        var o = new SceneObject(name);
        var b = o.AddComponent<Halvane.Caddow.Tests.Actions.ActionProbe>();
        host.World.AddRoot(o);
        return b;
    }
}
