using Halvane.Engine;
using Halvane.Testing;
using Xunit;

namespace Halvane.Caddow.Tests.Content;

/// <summary>The shipped configuration on the real start scene: the levels that ship play, the announced
/// episode's levels open the coming-soon popup, and a record stored under the old level count of 40 still
/// starts where the player left off.</summary>
public sealed class EpisodeCatalogueContentTests : IDisposable
{
    private TestHost? host;

    public void Dispose()
    {
        if (host is null)
        {
            return;
        }
        foreach (SceneObject root in host.World.Roots.ToArray())
        {
            host.World.Destroy(root);
        }
        host.Step();
        host.Dispose();
    }

    private Caddow.Menu Menu => host!.Get<Caddow.Menu>("Canvas");

    private TestHost Start(Prefs? prefs = null)
    {
        host = TestHost.Create(prefs: prefs);
        host.LoadScene("Scenes/Main");
        LevelPlay.WaitFor(host, () => Menu.UIMenu!.ActiveSelf, 20f, "the main menu");
        return host;
    }

    [Fact]
    public void The_announced_episode_opens_the_coming_soon_popup()
    {
        Start();
        GameConfig config = GameConfigManager.instance!.gameconfig;
        Assert.Equal(5, config.levelPerChapter);
        Assert.Equal(config.levelCount, LevelManager.instance!.Levels.Count);
        int lastEpisodeStart = config.levelCount - config.levelPerChapter;
        Assert.True(lastEpisodeStart >= 10, "the configured count announces an episode after the two shipped ones");
        for (int id = 0; id < 8; id++)
        {
            Assert.NotNull(Utils.LoadLevelPrefab(id));
        }
        for (int id = lastEpisodeStart; id < config.levelCount; id++)
        {
            Menu.comingSoonPopup!.SceneObject.SetActive(false);
            Assert.False(GamePlayController.instance!.SelectLevel(id), $"level {id + 1} is not shipped yet");
            Assert.True(Menu.comingSoonPopup.IsOpening(), $"level {id + 1} did not open the coming-soon popup");
        }
    }

    [Fact]
    public void A_record_made_with_forty_levels_goes_on_with_the_next_shipped_level()
    {
        // Won level 5 when it was the last one shipped: the next level was announced, now it is there.
        var prefs = new MemoryPrefs();
        prefs.SetString("DataLevelNormal", "{\"LastProcessing\":5,\"Current\":4,\"LastWin\":4,\"Count\":40,\"MaxStageIndex\":53,\"playedStageIndex\":53}");
        TestHost host = Start(prefs);
        int count = GameConfigManager.instance!.gameconfig.levelCount;
        LevelData stored = JsonFields.FromJson<LevelData>(prefs.GetString("DataLevelNormal"));
        Assert.Equal((5, 4, count), (stored.LastProcessing, stored.LastWin, stored.Count));
        Assert.Equal(5, GamePlayController.instance!.currentLevel!.LevelId);
        Assert.Equal(count, LevelManager.instance!.Levels.Count);
        Assert.True(LevelManager.instance.Levels[5].unlocked);
        Assert.False(LevelManager.instance.Levels[6].unlocked);
        host.Step();
    }
}
