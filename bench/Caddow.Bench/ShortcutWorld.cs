using System.Numerics;
using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Bench;

/// <summary>A headless world of objects each running one endless shortcut tween: local position, scale, image alpha or group alpha in turn.</summary>
internal sealed class ShortcutWorld : IDisposable
{
    private readonly VirtualClock clock = new();
    private readonly World world;
    private readonly TweenRunner runner;

    internal ShortcutWorld(int count)
    {
        world = new World(new WorldOptions { Clock = clock, Seed = 1, ContentRoot = Path.GetTempPath() });
        world.Frame();
        runner = Tweens.For(world);
        for (var i = 0; i < count; i++)
        {
            var obj = new SceneObject("Object " + i, rect: i % 4 >= 2);
            world.AddRoot(obj);
            var duration = 0.5f + (i % 7 * 0.25f);
            var tween = (i % 4) switch
            {
                0 => obj.Transform.TweenLocalMove(new Vector3(1f, 2f, 0f), duration),
                1 => obj.Transform.TweenScale(2f, duration),
                2 => obj.AddComponent<Image>().TweenAlpha(0f, duration),
                _ => obj.AddComponent<CanvasGroup>().TweenAlpha(0f, duration),
            };
            tween.SetLoops(-1, LoopType.Yoyo).SetEase((Ease)(1 + (i % 35)));
        }
        Frame();
    }

    /// <summary>Advances the clock by one frame and runs the world's tween phase alone (the rest of the frame is not what is measured).</summary>
    internal void Frame()
    {
        clock.Advance(TweenBench.FrameSeconds);
        runner.Update(world.Time.TimeAsDouble, world.Time.RealTimeAsDouble);
    }

    public void Dispose() => world.Dispose();
}
