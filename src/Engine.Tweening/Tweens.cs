using System.Numerics;
using System.Runtime.CompilerServices;
using Halvane.Engine;

namespace Halvane.Tweening;

/// <summary>
/// Entry point of the tweening library for game code: starts tweens and sequences on the current
/// world's runner (created, and hooked into the world's tween phase, the first time it is needed)
/// and kills them. Defaults: ease <see cref="Ease.OutQuad"/>, loop type <see cref="LoopType.Restart"/>,
/// scaled game time.
/// </summary>
public static class Tweens
{
    private static readonly ConditionalWeakTable<World, WorldTweenRunner> Runners = new();
    private static World? LastWorld;
    private static WorldTweenRunner? LastRunner;

    /// <summary>The runner used when no world is current; nothing advances it but explicit <see cref="TweenRunner.Update"/> calls.</summary>
    public static TweenRunner Detached { get; } = new();

    /// <summary>The runner of <see cref="World.Current"/>, or <see cref="Detached"/> when there is none.</summary>
    public static TweenRunner Runner => World.Current is { } world ? For(world) : Detached;

    /// <summary>The runner of <paramref name="world"/>; the first call registers it in the world's tween phase.</summary>
    public static TweenRunner For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (ReferenceEquals(world, LastWorld) && LastRunner != null)
        {
            return LastRunner;
        }
        if (!Runners.TryGetValue(world, out var runner))
        {
            runner = new WorldTweenRunner(world);
            Runners.Add(world, runner);
            world.AddSystem(runner, FramePhase.Tweens);
        }
        LastWorld = world;
        LastRunner = runner;
        return runner;
    }

    /// <summary>Tweens a float through <paramref name="getter"/> and <paramref name="setter"/> to <paramref name="to"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) => Runner.To(getter, setter, to, duration);

    /// <summary>Tweens a 2D vector through <paramref name="getter"/> and <paramref name="setter"/> to <paramref name="to"/>.</summary>
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) => Runner.To(getter, setter, to, duration);

    /// <summary>Tweens a 3D vector through <paramref name="getter"/> and <paramref name="setter"/> to <paramref name="to"/>.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) => Runner.To(getter, setter, to, duration);

    /// <summary>Tweens a colour through <paramref name="getter"/> and <paramref name="setter"/> to <paramref name="to"/>.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) => Runner.To(getter, setter, to, duration);

    /// <summary>Tweens a float member of <paramref name="target"/> through static accessors (no closure); the target becomes the tween's target.</summary>
    public static Tween To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float to, float duration)
        where TTarget : class => Runner.To(target, getter, setter, to, duration);

    /// <summary>Creates an empty sequence on the current world; fill it in this frame, it plays by itself.</summary>
    public static Sequence Sequence() => Runner.Sequence();

    /// <summary>A tween that waits <paramref name="seconds"/> and completes (use its completion callback).</summary>
    public static Tween Delay(float seconds) => Runner.Delay(seconds);

    /// <summary>Kills every tween of the current world; with <paramref name="complete"/> finite ones finish first (end state and completion callback).</summary>
    public static void KillAll(bool complete = false) => Runner.KillAll(complete);

    /// <summary>Kills the current world's tweens whose target is <paramref name="target"/> or lives on it; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);
}
