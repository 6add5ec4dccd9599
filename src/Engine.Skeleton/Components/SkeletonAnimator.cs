using System.Numerics;
using Halvane.Engine;

namespace Halvane.Skeleton;

/// <summary>
/// Plays a skeleton in the world, drawn by the camera at its object's transform (skeleton pixels shrink by the data's
/// pixels per unit). Each update it advances the animation state by scaled game time × <see cref="TimeScale"/>, applies
/// it and computes world transforms. Unknown initial names are logged and leave the setup pose.
/// </summary>
public sealed class SkeletonAnimator : WorldRenderer, ISkeletonComponent, IPrepareAhead
{
    [Serialized] string skeletonPath = "";
    [Serialized] SkeletonData? skeletonData;
    [Serialized] string initialAnimation = "";
    [Serialized] string initialSkin = "";
    [Serialized] bool loop = true;
    [Serialized] float timeScale = 1f;
    [Serialized] Color color = Color.White;

    private readonly SkeletonPlayer player = new();

    /// <summary>Content path of the skeleton file (without ".skel.yaml"), used when no data is set directly.</summary>
    public string SkeletonPath
    {
        get => skeletonPath;
        set
        {
            skeletonPath = value ?? "";
            player.Reset();
        }
    }

    /// <inheritdoc />
    public SkeletonData? SkeletonData
    {
        get => Built ? player.Data : skeletonData;
        set
        {
            skeletonData = value;
            player.Reset();
        }
    }

    /// <summary>Animation set on track 0 when the skeleton is built.</summary>
    public string InitialAnimation { get => initialAnimation; set => initialAnimation = value ?? ""; }

    /// <summary>Skin set when the skeleton is built; empty keeps "default".</summary>
    public string InitialSkin { get => initialSkin; set => initialSkin = value ?? ""; }

    /// <summary>Whether the initial animation loops.</summary>
    public bool Loop { get => loop; set => loop = value; }

    /// <inheritdoc />
    public float TimeScale { get => timeScale; set => timeScale = value; }

    /// <summary>Tint multiplied over the skeleton's own colour when drawn.</summary>
    public Color Color { get => color; set => color = value; }

    /// <inheritdoc />
    public Skeleton? Skeleton => Built ? player.Skeleton : null;

    /// <inheritdoc />
    public AnimationState? State => Built ? player.State : null;

    private bool Built => player.Ensure(this, skeletonData, skeletonPath, initialSkin, initialAnimation, loop);

    /// <inheritdoc />
    public ReadOnlySpan<SkeletonDrawItem> GetDrawItems()
    {
        if (!Built) return default;
        float s = 1f / player.Data!.PixelsPerUnit;
        var toWorld = Matrix4x4.CreateScale(s, s, 1f) * Transform.LocalToWorld;
        return player.DrawItems(toWorld, color);
    }

    /// <summary>
    /// The draw items of its pose now, or for a template prototype (never built itself) of the pose it starts in,
    /// built on a player of its own; for a backend to make the pictures ahead. Empty without skeleton data.
    /// </summary>
    public ReadOnlySpan<SkeletonDrawItem> GetStartDrawItems()
    {
        if (SceneObject.World is not null)
            return GetDrawItems();
        if (World.Current is not { } world || StartPoses.Of(world, this, skeletonData, skeletonPath, initialSkin, initialAnimation, loop) is not { } start)
            return default;
        float s = 1f / start.Data!.PixelsPerUnit;
        return start.DrawItems(Matrix4x4.CreateScale(s, s, 1f) * Transform.LocalToWorld, color);
    }

    /// <summary>
    /// A prototype of a template built ahead poses its start on the pool, so warming its pictures poses nothing, and
    /// builds there the skeleton its copy takes when it enters the world.
    /// </summary>
    void IPrepareAhead.PrepareAhead(World world)
    {
        StartPoses.Of(world, this, skeletonData, skeletonPath, initialSkin, initialAnimation, loop);
        ReadyPlayers.Add(world, this, skeletonData, skeletonPath, initialSkin, initialAnimation, loop);
    }

    protected override void OnCreate() => _ = Built;

    protected override void OnUpdate()
    {
        if (!Built) return;
        var world = SceneObject.World;
        player.Tick((world?.Time.DeltaTime ?? 0f) * timeScale);
    }
}
