namespace Halvane.Caddow;

/// <summary>Turns the stored level progress and the configured level count into the level list,
/// reconciling the record with the configuration first.</summary>
public static class LevelCatalogue
{
    /// <summary>Reconciles <paramref name="data"/> in place and builds one <see cref="Level"/> per id.
    /// Returns true when the record changed and must be saved.</summary>
    public static bool Build(LevelData data, int count, bool unlockAll, List<Level> into)
    {
        bool changed = false;
        if (unlockAll)
        {
            data.LastWin = count - 2;
            data.LastProcessing = count - 1;
            changed = true;
        }
        if (count != data.Count)
        {
            // LastProcessing is left alone: it may point past the end until a level is won.
            data.Current = Math.Min(data.Current, count - 1);
            data.LastWin = Math.Min(data.LastWin, count - 1);
            data.Count = count;
            changed = true;
        }
        into.Clear();
        for (int i = 0; i < count; i++)
        {
            into.Add(new Level
            {
                id = i,
                passed = i <= data.LastWin,
                unlocked = i <= data.LastProcessing,
                inProgress = false,
            });
        }
        return changed;
    }
}
