using System.Numerics;
using Halvane.Engine;
using Halvane.Engine.Raylib;
using Halvane.Testing;
using Halvane.Tweening;
using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>The raster size asked for while tweens grow, pulse or zoom: one size for the whole tween, not one per bucket.</summary>
[Collection(WorldCollection.Name)]
public sealed class RasterReachTests
{
    private const float Natural = 300f;

    public static TheoryData<string, float, float, Ease, LoopType, int> ScaleTweens => new()
    {
        // The option panel's grow: from nothing, past its size (the back-out overshoot) and back.
        { "grow", 0f, 1f, Ease.OutBack, LoopType.Restart, 1 },
        // A popup's entry from 0.85.
        { "entry", 0.85f, 1f, Ease.OutBack, LoopType.Restart, 1 },
        // The start text's pulse.
        { "pulse", 1f, 1.2f, Ease.Linear, LoopType.Yoyo, 4 },
        // A popup closing to 0.8.
        { "shrink", 1f, 0.8f, Ease.OutExpo, LoopType.Restart, 1 },
    };

    [Theory]
    [MemberData(nameof(ScaleTweens))]
    public void A_scale_tween_on_a_parent_asks_for_one_raster_size_from_its_first_frame_to_its_end(string what, float from, float to, Ease ease, LoopType loop, int loops)
    {
        using TestHost host = TestHost.Create();
        var panel = new SceneObject("Panel");
        var card = new SceneObject("Card");
        card.Transform.SetParent(panel.Transform);
        host.World.AddRoot(panel);
        panel.Transform.LocalScale = new Vector3(from);
        Tween tween = panel.Transform.TweenScale(to, 0.5f).SetEase(ease).SetLoops(loops, loop);

        var buckets = new HashSet<int>();
        for (int frame = 0; frame < 600; frame++)
        {
            host.Step();
            if (!tween.IsPlaying)
                break;
            float drawn = Natural * MathF.Abs(card.Transform.LossyScale.X);
            Vector2 reach = RasterReach.Of(card.Transform);
            if (reach.X == 0f)
                continue; // flat: nothing drawn
            buckets.Add(SizeBucket.Round(drawn * reach.X));
        }

        Assert.False(tween.IsPlaying, what);
        Assert.True(buckets.Count == 1, $"{what}: sizes {string.Join(", ", buckets)}");
        int made = buckets.Single();
        Assert.Equal(SizeBucket.Round(Natural * MathF.Max(from, to)), made);
        // Once it ended the picture is asked for at the size drawn again, and the one made serves it.
        Assert.Equal(Vector3.Zero, panel.Transform.ScaleReach);
        Assert.Equal(Vector2.One, RasterReach.Of(card.Transform));
        int rest = SizeBucket.Round(Natural * to);
        Assert.True(SpriteImage.Serves(made, made, rest, rest), $"{what}: {made} for {rest}");
    }

    [Fact]
    public void A_killed_scale_tween_stops_asking_for_its_reach()
    {
        using TestHost host = TestHost.Create();
        var panel = new SceneObject("Panel");
        host.World.AddRoot(panel);
        panel.Transform.LocalScale = Vector3.Zero;
        Tween grow = panel.Transform.TweenScale(2f, 1f);
        host.Step(3);
        Assert.Equal(new Vector3(2f), panel.Transform.ScaleReach);

        grow.Kill();

        Assert.Equal(Vector3.Zero, panel.Transform.ScaleReach);
    }

    [Fact]
    public void A_camera_zooming_in_asks_for_the_world_at_the_size_it_reaches()
    {
        using TestHost host = TestHost.Create();
        var eye = new SceneObject("Camera");
        var camera = eye.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        host.World.AddRoot(eye);
        Tween zoom = camera.TweenOrthographicSize(6.4f, 1f);

        var buckets = new HashSet<int>();
        for (int frame = 0; frame < 600; frame++)
        {
            host.Step();
            if (!zoom.IsPlaying)
                break;
            // A layer 1080 px across at 50 px per unit, under this camera's view of 960 px height.
            float drawn = 10.8f * 960f / (2f * camera.OrthographicSize);
            buckets.Add(SizeBucket.Round(drawn * RasterReach.OfCamera(camera)));
        }

        Assert.False(zoom.IsPlaying);
        Assert.Single(buckets);
        Assert.Equal(SizeBucket.Round(10.8f * 960f / (2f * 6.4f)), buckets.Single());
        Assert.Equal(1f, RasterReach.OfCamera(camera));
    }
}
