namespace Halvane.Engine.Raylib;

/// <summary>Draws one kind of non-sprite world renderer (a skeleton) through the world pass.</summary>
public interface ISkeletonDrawer
{
    /// <summary>Draws the renderer when it is of this drawer's kind; false when it is not.</summary>
    bool TryDraw(WorldRenderer renderer, WorldPass pass);
}
