using System.Numerics;
using Halvane.Engine;

namespace Halvane.Skeleton;

/// <summary>
/// Plays a skeleton on a canvas: one skeleton pixel is one canvas unit, with the skeleton's root at the rect's pivot.
/// Same API as <see cref="SkeletonAnimator"/>; drawn with the graphic's colour and canvas-group alpha. Not a raycast
/// target unless the scene says so, so a character never swallows clicks meant for buttons under it.
/// </summary>
public sealed class UISkeleton : Graphic, ISkeletonComponent
{
    [Serialized] string skeletonPath = "";
    [Serialized] SkeletonData? skeletonData;
    [Serialized] string initialAnimation = "";
    [Serialized] string initialSkin = "";
    [Serialized] bool loop = true;
    [Serialized] float timeScale = 1f;

    private readonly SkeletonPlayer player = new();

    public UISkeleton() => RaycastTarget = false;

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

    /// <inheritdoc />
    public Skeleton? Skeleton => Built ? player.Skeleton : null;

    /// <inheritdoc />
    public AnimationState? State => Built ? player.State : null;

    private bool Built => player.Ensure(this, skeletonData, skeletonPath, initialSkin, initialAnimation, loop);

    /// <inheritdoc />
    public ReadOnlySpan<SkeletonDrawItem> GetDrawItems() =>
        Built ? player.DrawItems(Transform.LocalToWorld, FinalColor) : default;

    protected override void OnCreate() => _ = Built;

    protected override void OnUpdate()
    {
        if (!Built) return;
        var world = SceneObject.World;
        player.Tick((world?.Time.DeltaTime ?? 0f) * timeScale);
    }
}
