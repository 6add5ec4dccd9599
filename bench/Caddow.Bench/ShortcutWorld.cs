using System.Numerics;
using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Bench;

/// <summary>
/// A headless world of objects each running one endless shortcut tween: local position, scale, image
/// alpha or group alpha in turn. Its own floor, <see cref="FloorFrame"/>, writes the same eased values
/// into the same members from a struct array, so both pay the same cost of reaching the targets.
/// </summary>
internal sealed class ShortcutWorld : IDisposable
{
    private static readonly Vector3 MoveTo = new(1f, 2f, 0f);
    private readonly VirtualClock clock = new();
    private readonly World world;
    private readonly TweenRunner runner;
    private readonly Lane[] lanes;
    private readonly float[] eased;
    private readonly Component[] targets;
    private double floorNow;

    internal ShortcutWorld(int count)
    {
        world = new World(new WorldOptions { Clock = clock, Seed = 1, ContentRoot = Path.GetTempPath() });
        world.Frame();
        runner = Tweens.For(world);
        lanes = new Lane[count];
        eased = new float[count];
        targets = new Component[count];
        for (var i = 0; i < count; i++)
        {
            var obj = new SceneObject("Object " + i, rect: i % 4 >= 2);
            world.AddRoot(obj);
            var duration = 0.5f + (i % 7 * 0.25f);
            var ease = (Ease)(1 + (i % 35));
            Tween tween;
            switch (i % 4)
            {
                case 0:
                    targets[i] = obj.Transform;
                    tween = obj.Transform.TweenLocalMove(MoveTo, duration);
                    break;
                case 1:
                    targets[i] = obj.Transform;
                    tween = obj.Transform.TweenScale(2f, duration);
                    break;
                case 2:
                    var image = obj.AddComponent<Image>();
                    targets[i] = image;
                    tween = image.TweenAlpha(0f, duration);
                    break;
                default:
                    var group = obj.AddComponent<CanvasGroup>();
                    targets[i] = group;
                    tween = group.TweenAlpha(0f, duration);
                    break;
            }
            tween.SetLoops(-1, LoopType.Yoyo).SetEase(ease);
            lanes[i] = new Lane { Start = 0, Duration = duration, From = 0f, Change = 1f, Ease = ease };
        }
        Frame();
    }

    /// <summary>Advances the clock by one frame and runs the world's tween phase alone (the rest of the frame is not what is measured).</summary>
    internal void Frame()
    {
        clock.Advance(TweenBench.FrameSeconds);
        runner.Update(world.Time.TimeAsDouble, world.Time.RealTimeAsDouble);
    }

    /// <summary>The floor: the same timing and ease from a struct array, written straight into the same members.</summary>
    internal void FloorFrame()
    {
        floorNow += TweenBench.FrameSeconds;
        Lane.Run(lanes, eased, floorNow);
        for (var i = 0; i < targets.Length; i++)
        {
            var amount = eased[i];
            switch (i % 4)
            {
                case 0:
                    ((Transform)targets[i]).LocalPosition = MoveTo * amount;
                    break;
                case 1:
                    ((Transform)targets[i]).LocalScale = Vector3.One + (Vector3.One * amount);
                    break;
                case 2:
                    var image = (Image)targets[i];
                    image.Color = image.Color.WithAlpha(1f - amount);
                    break;
                default:
                    ((CanvasGroup)targets[i]).Alpha = 1f - amount;
                    break;
            }
        }
    }

    public void Dispose() => world.Dispose();
}
