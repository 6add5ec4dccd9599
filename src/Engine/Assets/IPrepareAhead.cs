namespace Halvane.Engine;

/// <summary>
/// A component whose template prototype has work to make ahead for the frames' thread: when a template is built ahead on
/// the thread pool (<see cref="ResourceStore.ReadAhead"/> where the asset backend loads off the frames' thread), each of its
/// components that implements this is called there, once, before the load takes the tree. No lifecycle method runs, and
/// nothing the game sees may change: only caches that a later call on the frames' thread would otherwise fill.
/// </summary>
public interface IPrepareAhead
{
    /// <summary>Fills, for <paramref name="world"/>, what the prototype would make on the frames' thread later; any thread.</summary>
    void PrepareAhead(World world);
}
