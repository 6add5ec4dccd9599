/*
 * Checks how LevelCatalogue.Build turns a level record and a level count into levels with their
 * unlocked, passed and inProgress flags. The tests go through a local helper that passes in an
 * empty list to be filled and returns it with the result saying whether the record was altered.
 * Build may write to the record it is given, so two tests also inspect that record afterwards.
 */
using Xunit;

namespace Halvane.Caddow.Tests;

public class LevelCatalogueTests
{
    private static (bool Changed, List<Level> Levels) Build(LevelData data, int count, bool unlockAll = false)
    {
        var levels = new List<Level>();
        bool changed = LevelCatalogue.Build(data, count, unlockAll, levels);
        return (changed, levels);
    }

    [Fact]
    public void Fresh_record_unlocks_only_the_first_level()
    {
        var (changed, levels) = Build(new LevelData(40), 40);
        Assert.False(changed);
        Assert.Equal(40, levels.Count);
        Assert.Equal(Enumerable.Range(0, 40), levels.Select(l => l.id));
        Assert.True(levels[0].unlocked);
        Assert.All(levels.Skip(1), l => Assert.False(l.unlocked));
        Assert.All(levels, l => Assert.False(l.passed || l.inProgress));
    }

    [Fact]
    public void Passed_and_unlocked_follow_the_record()
    {
        var (_, levels) = Build(new LevelData(40) { LastWin = 4, LastProcessing = 5 }, 40);
        // Both bounds are inclusive: LastWin 4 passes ids 0 to 4, and LastProcessing 5 unlocks ids
        // 0 to 5.
        Assert.Equal(Enumerable.Range(0, 5), levels.Where(l => l.passed).Select(l => l.id));
        Assert.Equal(Enumerable.Range(0, 6), levels.Where(l => l.unlocked).Select(l => l.id));
    }

    [Fact]
    public void Lowered_level_count_clamps_the_record_but_not_its_furthest_level()
    {
        var data = new LevelData(40) { Current = 35, LastWin = 34, LastProcessing = 35 };
        var (changed, levels) = Build(data, 30);
        Assert.True(changed);
        // With 30 levels the highest id is 29, so Current 35 and LastWin 34 both drop to 29, while
        // LastProcessing keeps 35 and still covers every remaining level.
        Assert.Equal((29, 29, 30, 35), (data.Current, data.LastWin, data.Count, data.LastProcessing));
        Assert.Equal(30, levels.Count);
        Assert.All(levels, l => Assert.True(l.unlocked && l.passed));
    }

    [Fact]
    public void Unlock_all_opens_every_level_and_wins_all_but_the_last()
    {
        var data = new LevelData(40);
        var (changed, levels) = Build(data, 40, unlockAll: true);
        Assert.True(changed);
        // For 40 levels the last id is 39; LastWin stops one short at 38, which makes 39 passed
        // levels.
        Assert.Equal((38, 39), (data.LastWin, data.LastProcessing));
        Assert.All(levels, l => Assert.True(l.unlocked));
        Assert.Equal(39, levels.Count(l => l.passed));
        Assert.False(levels[39].passed);
    }
}
