namespace Halvane.Engine;

/// <summary>
/// A component that names the sprites and clips it holds to the scan of <see cref="ResourceStore.UnloadUnused"/> itself,
/// instead of having its fields read: one that keeps them in structs (an array of voices), which reading by reflection
/// boxes one at a time on every scan.
/// </summary>
internal interface IHoldsAssetsOfItsOwn
{
    /// <summary>Adds every sprite and clip it holds to <paramref name="used"/>; allocates nothing.</summary>
    void AddAssetsTo(HashSet<object> used);
}
