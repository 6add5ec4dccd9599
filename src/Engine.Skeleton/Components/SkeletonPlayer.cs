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
    private SkeletonDrawList drawList = new();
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
        return Build(owner, data, path, initialSkin, initialAnimation, loop, world, quiet: false);
    }

    /// <summary>
    /// Builds the skeleton in <paramref name="world"/> on any thread, its draw list sized, reporting nothing: false (and
    /// left unbuilt) on any problem, which the instance that would have taken it then meets and reports itself.
    /// </summary>
    public bool TryBuildQuietly(Behaviour owner, SkeletonData? data, string path, string initialSkin, string initialAnimation, bool loop, World world)
    {
        if (!Build(owner, data, path, initialSkin, initialAnimation, loop, world, quiet: true))
        {
            Reset();
            return false;
        }
        _ = DrawItems(Matrix4x4.Identity, Color.White);
        return true;
    }

    // Kept apart from Ensure: the lambdas of BuildHere capture these parameters, and a capturing method allocates its
    // closure on every call, which would cost every skeleton an allocation per frame.
    private bool Build(Behaviour owner, SkeletonData? data, string path, string initialSkin, string initialAnimation, bool loop, World? given, bool quiet)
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
            if (quiet) return false;
            failed = true;
            logger.LogError("{Object}: {Component} has no skeleton (path '{Path}')", owner.SceneObject.Path, owner.GetType().Name, path);
            return false;
        }
        // One built on the pool for a prototype of a template read ahead, from the same data: its copy entering the
        // world takes it instead of building its own on the frames' thread.
        if (!quiet && ReadyPlayers.Take(world, data, initialSkin, initialAnimation, loop) is { } ready)
        {
            (Data, Skeleton, State, drawList) = (ready.Data, ready.Skeleton, ready.State, ready.drawList);
            return true;
        }
        return BuildHere(owner, data, initialSkin, initialAnimation, loop, quiet ? null : logger);
    }

    // Apart from Build, for the same reason: a copy that takes a skeleton built ahead makes no closure.
    private bool BuildHere(Behaviour owner, SkeletonData data, string initialSkin, string initialAnimation, bool loop, ILogger? report)
    {
        Data = data;
        Skeleton = new Skeleton(data);
        State = new AnimationState(data);
        if (!string.IsNullOrEmpty(initialSkin) && !Try(owner, report, () => Skeleton.SetSkin(initialSkin))) return false;
        if (!string.IsNullOrEmpty(initialAnimation) && !Try(owner, report, () => State.SetAnimation(0, initialAnimation, loop))) return false;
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

    // A bad name in scene data must not stop the scene: the skeleton stays in its setup pose (reported). Without a
    // logger (a quiet build ahead) the build gives up instead: false.
    private static bool Try(Behaviour owner, ILogger? logger, Action act)
    {
        try
        {
            act();
            return true;
        }
        catch (SkeletonException e)
        {
            if (logger is null) return false;
            logger.LogError("{Object}: {Error}", owner.SceneObject.Path, e.Message);
            return true;
        }
    }
}
