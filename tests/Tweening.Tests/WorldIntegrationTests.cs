/*
 * Checks tweens running inside a real world: how they follow its frames and clocks, and how they
 * end when their objects do. The fixture advances a virtual clock and runs whole frames, so a test
 * controls exactly how much time a tween sees. Tweens started through the static entry points or
 * the shortcuts on components are driven by those frames, with no explicit runner update. Tests of
 * destruction let the world run past the tween's planned end, because a late write or callback
 * would only show then.
 */
using System.Numerics;
using Halvane.Engine;

namespace Halvane.Tweening.Tests;

public class WorldIntegrationTests
{
    [Fact]
    public void A_tween_whose_object_is_destroyed_ends_quietly()
    {
        using var w = new WorldFixture();
        var obj = w.Object("doomed");
        var done = 0;
        var tween = obj.Transform.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        // Adds 10 instead of 1, so the final total tells which callback ran: 10 means only the
        // surviving object's tween completed.
        var other = w.Object("kept").Transform.TweenLocalMoveX(10f, 1f).OnComplete(() => done += 10);
        w.Run(0.5);
        w.World.Destroy(obj);
        w.Frame(0.02);
        // Read one frame after the destruction, then compared once the planned end has passed, to
        // prove that nothing writes to the transform any more.
        var x = obj.Transform.LocalPosition.X;
        w.Run(1.0);
        Assert.False(tween.IsActive);
        Assert.Equal(x, obj.Transform.LocalPosition.X);
        Assert.Equal(10, done);
        Assert.False(other.IsActive);
    }

    /// <summary>
    /// The flag chooses between destroying the whole object and only the tweened component. The
    /// transform kinds are tested with the whole object only.
    /// </summary>
    [Theory]
    [InlineData("move", false)]
    [InlineData("local move", false)]
    [InlineData("scale", false)]
    [InlineData("image alpha", false)]
    [InlineData("image alpha", true)]
    [InlineData("group alpha", false)]
    [InlineData("group alpha", true)]
    [InlineData("sprite alpha", false)]
    [InlineData("sprite alpha", true)]
    public void A_shortcut_ends_quietly_when_its_object_or_component_is_destroyed(string kind, bool componentOnly)
    {
        using var w = new WorldFixture();
        var obj = w.Object("doomed", rect: kind is "image alpha" or "group alpha");
        // The component the tween acts on, kept so that it can be destroyed alone and its alpha
        // read afterwards. The three transform kinds fall to the default.
        Component target = kind switch
        {
            "image alpha" => obj.AddComponent<Image>(),
            "group alpha" => obj.AddComponent<CanvasGroup>(),
            "sprite alpha" => obj.AddComponent<SpriteRenderer>(),
            _ => obj.Transform,
        };
        var done = 0;
        var tween = kind switch
        {
            "move" => obj.Transform.TweenMove(Vector3.One, 1f),
            "local move" => obj.Transform.TweenLocalMove(Vector3.One, 1f),
            "scale" => obj.Transform.TweenScale(3f, 1f),
            "image alpha" => ((Image)target).TweenAlpha(0f, 1f),
            "group alpha" => ((CanvasGroup)target).TweenAlpha(0f, 1f),
            _ => ((SpriteRenderer)target).TweenAlpha(0f, 1f),
        };
        tween.OnComplete(() => done++);
        w.Run(0.5);
        // Guards against a false pass: the tween must still be running at half its duration, or
        // its later end would prove nothing about the destruction.
        Assert.True(tween.IsActive);
        if (componentOnly)
        {
            w.World.Destroy(target);
        }
        else
        {
            w.World.Destroy(obj);
        }
        w.Frame(0.02);
        // Position, scale and alpha are taken together so one comparison serves all the kinds; the
        // ones a tween does not touch simply stay equal.
        var seen = (obj.Transform.LocalPosition, obj.Transform.LocalScale, Alpha(target));
        w.Run(1.0);
        Assert.False(tween.IsActive);
        Assert.Equal(0, done);
        Assert.Equal(seen, (obj.Transform.LocalPosition, obj.Transform.LocalScale, Alpha(target)));
    }

    /// <summary>
    /// Reads the alpha from whichever component type holds it. An image is matched as a Graphic,
    /// and a transform gets a constant 1, which keeps the comparison neutral.
    /// </summary>
    private static float Alpha(Component c) => c switch
    {
        Graphic g => g.Color.A,
        CanvasGroup g => g.Alpha,
        SpriteRenderer r => r.Color.A,
        _ => 1f,
    };

    [Fact]
    public void A_sequence_linked_to_an_object_ends_quietly_with_it()
    {
        using var w = new WorldFixture();
        var owner = w.Object("popup");
        var calls = 0;
        var s = Tweens.Sequence();
        // SetTarget ties the sequence to the object, since an interval and a callback have no
        // component of their own. The object dies at 0.2 s, before the callback due at 0.5 s, so
        // neither callback may run.
        s.AppendInterval(0.5f).AppendCallback(() => calls++).SetTarget(owner).OnComplete(() => calls++);
        w.Run(0.2);
        w.World.Destroy(owner);
        w.Run(1.0);
        Assert.Equal(0, calls);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Real_time_tweens_ignore_the_time_scale()
    {
        using var w = new WorldFixture();
        var scaled = 0f;
        var real = 0f;
        GameTime.TimeScale = 0.5f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // Half a second of frames at half scale moves the scaled tween by 0.25 and the real-time
        // one by 0.5.
        w.Run(0.5);
        Assert.Equal(0.25f, scaled, 3);
        Assert.Equal(0.5f, real, 3);
        // At scale zero the scaled tween stands still, while the real-time one covers its second
        // half and lands exactly on 1.
        GameTime.TimeScale = 0f;
        w.Run(0.5);
        Assert.Equal(0.25f, scaled, 3);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void A_tween_started_during_an_update_counts_from_that_frame()
    {
        using var w = new WorldFixture();
        var obj = w.Object("starter");
        var starter = obj.AddComponent<StartsATween>();
        w.Frame(0.1);
        Assert.True(starter.Started);
        // Started in this frame's update and advanced in its tween phase: no time has passed for it yet.
        Assert.Equal(0f, obj.Transform.LocalPosition.X);
        // Half of the 0.1 s duration, so half of the distance. Counting the starting frame's 0.1 s
        // as well would have finished the tween already.
        w.Frame(0.05);
        Assert.Equal(0.5f, obj.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Kill_by_object_reaches_the_tweens_of_its_components_and_kill_all_the_rest()
    {
        using var w = new WorldFixture();
        var obj = w.Object("a", rect: true);
        var group = obj.AddComponent<CanvasGroup>();
        var done = 0;
        group.TweenAlpha(0f, 1f).OnComplete(() => done++);
        obj.Transform.TweenScale(Vector3.Zero, 1f).OnComplete(() => done++);
        var other = w.Object("b").Transform.TweenLocalMoveY(1f, 1f).OnComplete(() => done += 10);
        // The count covers the alpha tween on the group and the scale tween on the transform, both
        // found through their object. Completing them sets the end values and runs their callbacks
        // at once, with no frame in between.
        Assert.Equal(2, Tweens.Kill(obj, complete: true));
        Assert.Equal(2, done);
        Assert.Equal(0f, group.Alpha);
        Assert.True(other.IsPlaying);
        // Ends the remaining tween without completing it, so its callback must not add 10 even
        // after its full second has passed.
        Tweens.KillAll(complete: false);
        Assert.False(other.IsActive);
        w.Run(1.2);
        Assert.Equal(2, done);
    }

    [Fact]
    public void Each_world_has_its_own_runner_hooked_into_its_frames()
    {
        TweenRunner first;
        // The block disposes the first world before the second is created, so the runner seen
        // afterwards must belong to the new one.
        using (var w = new WorldFixture())
        {
            first = Tweens.Runner;
            Assert.Same(first, Tweens.For(w.World));
        }
        using var w2 = new WorldFixture();
        Assert.NotSame(first, Tweens.Runner);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_rest_go_on()
    {
        using var w = new WorldFixture();
        var after = 0f;
        // Throws at 0.1 s, while the tween below still has 0.2 s to go and must reach its end.
        Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("broken callback"));
        Tweens.To(() => after, v => after = v, 1f, 0.3f);
        w.Run(0.4);
        Assert.Equal(1f, after);
        Assert.True(w.Log.Contains("tween callback"));
    }

    private sealed class StartsATween : Behaviour
    {
        public bool Started { get; private set; }

        protected override void OnUpdate()
        {
            // Starts the tween once only; without the flag each update would start another from
            // the current position.
            if (!Started)
            {
                Started = true;
                Transform.TweenLocalMoveX(1f, 0.1f).SetEase(Ease.Linear);
            }
        }
    }
}
