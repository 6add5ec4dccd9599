namespace Halvane.Engine;

/// <summary>A canvas's place in the draw order: sorting order, then hierarchy position.</summary>
internal struct CanvasSortKey(Canvas canvas, int order, int index)
{
    public Canvas Canvas = canvas;
    public readonly int Order = order;
    public readonly int Index = index;
}
