using System.Numerics;

namespace Halvane.Engine;

/// <summary>A raw pointer sample in screen pixels (origin bottom-left, y up).</summary>
public readonly record struct PointerInput(PointerAction Action, Vector2 Position, int PointerId = 0);
