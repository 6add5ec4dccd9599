namespace Halvane.Engine;

/// <summary>
/// Base of components drawn in the world by the camera (sprites, skeletons). They are drawn in
/// <see cref="RenderOrder.CollectRenderers"/> order: sorting group, sorting order, then hierarchy.
/// </summary>
public abstract class WorldRenderer : Behaviour
{
    [Serialized] int sortingOrder;

    /// <summary>Higher orders draw over lower ones (inside the same sorting group).</summary>
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }
}
