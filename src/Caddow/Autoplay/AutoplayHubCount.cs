namespace Halvane.Caddow.App;

/// <summary>One look at the hub's listeners: how many in all, how many belong to the level being played, how many to objects already destroyed.</summary>
public readonly record struct AutoplayHubCount(int Total, int LevelOwned, int Dangling)
{
    /// <summary>Listeners that do not belong to the level instance: the ones that must be the same before and after a level.</summary>
    public int Lasting => Total - LevelOwned;
}
