namespace Halvane.Engine;

/// <summary>
/// Draws every renderer below it as one unit: the group takes its place among the other renderers
/// by its own order, and the renderers inside sort among themselves.
/// </summary>
public sealed class SortingGroup : Behaviour
{
    [Serialized] int sortingOrder;

    /// <summary>The order of the whole group among the renderers outside it.</summary>
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }
}
