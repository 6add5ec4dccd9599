using System.Numerics;
using Halvane.Engine;
using Microsoft.Extensions.Logging;

namespace Halvane.Skeleton;

/// <summary>
/// What the world and UI skeleton components share: finding the data, building the skeleton and its animation
/// state on first use (so callers may reach them before the component's OnCreate), stepping and posing each frame.
/// </summary>
internal sealed class SkeletonPlayer
{
    private readonly SkeletonDrawList drawList = new();
    private bool failed;

    public SkeletonData? Data { get; private set; }
    public Skeleton? Skeleton { get; private set; }
    public AnimationState? State { get; private set; }

    /// <summary>Forgets the built skeleton so the next use builds it again from the component's fields.</summary>
    public void Reset()
    {
        Data = null;
        Skeleton = null;
        State = null;
        failed = false;
    }

    /// <summary>Builds the skeleton if it is not built yet; false when there is no data (reported once).</summary>
    public bool Ensure(Behaviour owner, SkeletonData? data, string path, string initialSkin, string initialAnimation, bool loop, World? world = null)
    {
        if (Skeleton != null) return true;
        if (failed) return false;
        return Build(owner, data, path, initialSkin, initialAnimation, loop, world);
    }

    // Kept apart from Ensure: the lambdas below capture these parameters, and a capturing method allocates its
    // closure on every call, which would cost every skeleton an allocation per frame.
    private bool Build(Behaviour owner, SkeletonData? data, string path, string initialSkin, string initialAnimation, bool loop, World? given)
    {
        var world = owner.SceneObject.World ?? given ?? World.Current;
        if (world == null) return false; // a template prototype: built when its copy enters a world
        var logger = world.Logger;
        if (data == null && !string.IsNullOrEmpty(path))
        {
            SkeletonResources.Register(world.Resources);
            data = world.Resources.Load<SkeletonData>(path);
        }
        if (data == null)
        {
            failed = true;
            logger.LogError("{Object}: {Component} has no skeleton (path '{Path}')", owner.SceneObject.Path, owner.GetType().Name, path);
            return false;
        }
        Data = data;
        Skeleton = new Skeleton(data);
        State = new AnimationState(data);
        if (!string.IsNullOrEmpty(initialSkin)) Try(owner, logger, () => Skeleton.SetSkin(initialSkin));
        if (!string.IsNullOrEmpty(initialAnimation)) Try(owner, logger, () => State.SetAnimation(0, initialAnimation, loop));
        Skeleton.SetSlotsToSetupPose();
        Pose();
        return true;
    }

    /// <summary>Advances the animation by <paramref name="delta"/> seconds and poses the skeleton.</summary>
    public void Tick(float delta)
    {
        if (State == null) return;
        State.Update(delta);
        Pose();
    }

    /// <summary>Builds and returns the draw items for the current pose placed by <paramref name="skeletonToWorld"/>.</summary>
    public ReadOnlySpan<SkeletonDrawItem> DrawItems(Matrix4x4 skeletonToWorld, Color tint)
    {
        if (Skeleton == null) return default;
        drawList.Build(Skeleton, skeletonToWorld, tint);
        return drawList.Items;
    }

    private void Pose()
    {
        State!.Apply(Skeleton!);
        Skeleton!.UpdateWorldTransform();
    }

    // A bad name in scene data must not stop the scene: the skeleton stays in its setup pose.
    private static void Try(Behaviour owner, ILogger logger, Action act)
    {
        try
        {
            act();
        }
        catch (SkeletonException e)
        {
            logger.LogError("{Object}: {Error}", owner.SceneObject.Path, e.Message);
        }
    }
}
