/*
 * Exercises the TaskUtil fades and scheduled actions, and several Utils helpers, on one panel in a
 * test world. The constructor builds the panel with an image and a canvas group, both of which
 * serve as routine hosts. StartRoutine runs a fade's first step inside the call; later steps come
 * from host.Step or host.Advance. Deactivating the panel ends what runs on its components.
 */
using Halvane.Engine;
using Halvane.Testing;
using Xunit;

namespace Halvane.Caddow.Tests;

public sealed class RoutineHelperTests : IDisposable
{
    private readonly TestHost host = TestHost.Create();
    private readonly SceneObject hostObject;
    private readonly Image image;
    private readonly CanvasGroup group;

    public RoutineHelperTests()
    {
        hostObject = new SceneObject("Panel", rect: true);
        image = hostObject.AddComponent<Image>();
        group = hostObject.AddComponent<CanvasGroup>();
        // The panel joins the world and one frame passes before a test starts a routine on its
        // components.
        host.World.AddRoot(hostObject);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Image_fade_in_starts_from_zero_and_ends_at_the_target()
    {
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        int done = 0;
        image.StartRoutine(TaskUtil.FadeIn(image, 0.8f, 0.5f, () => done++));
        Assert.Equal(0f, image.Color.A); // the first step runs at once, from alpha 0 whatever it was
        Assert.Equal(0.2f, image.Color.R);

        host.Advance(0.25f);
        // Half of the 0.5 s has passed, so alpha should be near 0.8 * 0.25 / 0.5 = 0.4; the range
        // allows for frame steps.
        Assert.InRange(image.Color.A, 0.3f, 0.5f);
        Assert.Equal(0, done);

        host.Advance(0.3f);
        // At 0.55 s the fade is over and alpha is exactly the target, with no overshoot from the
        // last frame.
        Assert.Equal(0.8f, image.Color.A);
        Assert.Equal((0.2f, 0.4f, 0.6f), (image.Color.R, image.Color.G, image.Color.B));
        Assert.Equal(1, done);
    }

    [Fact]
    public void Fade_in_of_zero_time_completes_in_its_first_step()
    {
        int done = 0;
        // No frame is stepped here: with zero time the target alpha and the callback both come
        // inside StartRoutine.
        group.StartRoutine(TaskUtil.FadeIn(group, 0.7f, 0f, () => done++));
        Assert.Equal(0.7f, group.Alpha);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Fade_out_never_writes_zero_and_completes_after_its_time()
    {
        image.Color = Color.White.WithAlpha(0.9f);
        int done = 0;
        image.StartRoutine(TaskUtil.FadeOut(image, 0.5f, () => done++));
        // The first step writes the starting alpha, so nothing is visibly lost in the frame that
        // starts the fade.
        Assert.Equal(0.9f, image.Color.A);

        host.Advance(0.6f);
        Assert.Equal(1, done);
        // Completion leaves a small positive alpha. A caller that needs exactly zero has to set
        // it, for example in the callback.
        Assert.InRange(image.Color.A, 0.0001f, 0.1f);
    }

    [Fact]
    public void Group_fade_out_of_zero_time_writes_the_start_alpha_then_completes_next_frame()
    {
        group.Alpha = 0.6f;
        int done = 0;
        // Unlike a zero-time FadeIn, this one holds its callback back until the next frame and
        // leaves alpha at 0.6.
        group.StartRoutine(TaskUtil.FadeOut(group, 0f, () => done++));
        Assert.Equal(0.6f, group.Alpha);
        Assert.Equal(0, done);
        host.Step();
        Assert.Equal(1, done);
        Assert.Equal(0.6f, group.Alpha);
    }

    [Fact]
    public void Deactivating_the_host_stops_a_fade_where_it_is()
    {
        int done = 0;
        group.StartRoutine(TaskUtil.FadeIn(group, 1f, 1f, () => done++));
        host.Advance(0.3f);
        float reached = group.Alpha;
        hostObject.SetActive(false);
        host.Advance(1.5f);
        // Reactivating the panel does not resume the fade: alpha stays where it was at 0.3 s and
        // the callback is never run.
        hostObject.SetActive(true);
        host.Advance(1.5f);
        Assert.Equal(reached, group.Alpha);
        Assert.Equal(0, done);
    }

    [Fact]
    public void Scheduled_action_runs_later_and_dies_with_its_host()
    {
        int zero = 0;
        TaskUtil.Schedule(image, () => zero++, 0f);
        Assert.Equal(0, zero); // never inside the call
        host.Step();
        Assert.Equal(1, zero);

        int next = 0;
        TaskUtil.RunInNextFrame(image, () => next++);
        Assert.Equal(0, next);
        host.Step();
        Assert.Equal(1, next);

        int late = 0;
        TaskUtil.Schedule(image, () => late++, 0.5f);
        // Only 0.2 of the 0.5 s has passed when the panel goes inactive; the following second
        // covers the due time and still runs nothing.
        host.Advance(0.2f);
        hostObject.SetActive(false);
        host.Advance(1f);
        Assert.Equal(0, late);
    }

    [Fact]
    public void Shuffle_always_makes_one_cycle()
    {
        bool left = false, right = false;
        for (int round = 0; round < 200; round++)
        {
            // Starts at 2 because one entry cannot move; that case is checked after the loops.
            for (int n = 2; n <= 7; n++)
            {
                var list = Enumerable.Range(0, n).ToList();
                Utils.Shuffle(list);
                // Follow the permutation from 0: a single cycle visits every entry before returning.
                int steps = 0, at = 0;
                do
                {
                    // For the list 1, 2, 0 the walk goes 0, 1, 2, 0 and takes three steps. An
                    // entry left in place at 0 would end it after one step.
                    at = list[at];
                    steps++;
                }
                while (at != 0);
                Assert.Equal(n, steps);
                if (n == 3)
                {
                    // Three entries have just two single cycles, 1 2 0 and 2 0 1. Both must occur
                    // within the 200 rounds, so a fixed rotation fails.
                    left |= list.SequenceEqual(new[] { 1, 2, 0 });
                    right |= list.SequenceEqual(new[] { 2, 0, 1 });
                }
            }
        }
        Assert.True(left && right);

        var one = new List<string> { "A" };
        Utils.Shuffle(one);
        Assert.Equal(new[] { "A" }, one);
    }

    [Fact]
    public void No_nulls_skips_destroyed_objects()
    {
        var gone = new SceneObject("Gone");
        host.World.AddRoot(gone);
        // The reference to gone stays non-null after the destruction, so a plain null test would
        // let it through.
        host.World.Destroy(gone);
        host.Step();
        Assert.Equal(new[] { hostObject }, Utils.NoNulls(new[] { hostObject, null, gone }));
    }

    [Fact]
    public void Screen_aspect_is_rounded_to_two_decimals()
    {
        // A 9:16 screen, for example, has the aspect 0.5625, which rounds to 0.56.
        Assert.Equal(0.56f, Utils.GetCurrentScreenAspect());
        Assert.Equal(30f, Utils.GetBannerOptionsGapY());
    }

    [Fact]
    public void Missing_level_is_none()
    {
        // An id without a level gives null instead of an exception, so callers must check the
        // result.
        Assert.Null(Utils.LoadLevelPrefab(9999));
        Assert.False(Utils.IsIOS145AndAbove());
    }

    [Fact]
    public void Rewarded_video_needs_the_network()
    {
        host.World.App.NetworkReachable = false;
        Assert.False(Utils.RewardedAdsAvailable());
    }
}
