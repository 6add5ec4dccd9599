using System.Numerics;

namespace Halvane.Skeleton;

/// <summary>A component that plays a skeleton: the world <see cref="SkeletonAnimator"/> or the canvas <see cref="UISkeleton"/>.</summary>
public interface ISkeletonComponent
{
    /// <summary>The shared data played, or null when none could be found.</summary>
    SkeletonData? SkeletonData { get; }

    /// <summary>The posed instance (built on first use), or null without data.</summary>
    Skeleton? Skeleton { get; }

    /// <summary>The animation mixer (built on first use), or null without data.</summary>
    AnimationState? State { get; }

    /// <summary>Multiplies game time for this skeleton; 0 freezes it in its pose.</summary>
    float TimeScale { get; set; }

    /// <summary>The pictures to draw this frame, back to front, placed in the object's world (or canvas) space.</summary>
    ReadOnlySpan<SkeletonDrawItem> GetDrawItems();
}
