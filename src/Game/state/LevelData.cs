namespace Halvane.Caddow;

/// <summary>Level progress, stored as JSON under "DataLevelNormal". Level ids are 0-based.</summary>
public class LevelData
{
    public int LastProcessing;
    public int Current;
    public int LastWin = -1;
    public int Count;
    public int MaxStageIndex;
    public int playedStageIndex;

    /// <summary>Parameterless form for the JSON reader; the count is then set from the text.</summary>
    public LevelData()
    {
    }

    public LevelData(int levelCount)
    {
        Count = levelCount;
    }
}
