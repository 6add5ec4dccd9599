namespace Halvane.Engine;

/// <summary>
/// A world renderer's place in the draw order: the unit it sorts in among the world (itself, or
/// its outermost sorting group), then its place inside that unit.
/// </summary>
internal struct RendererSortKey(WorldRenderer renderer, int unitOrder, int unitIndex, int innerOrder, int innerIndex)
{
    public WorldRenderer Renderer = renderer;
    public readonly int UnitOrder = unitOrder;
    public readonly int UnitIndex = unitIndex;
    public readonly int InnerOrder = innerOrder;
    public readonly int InnerIndex = innerIndex;
}
