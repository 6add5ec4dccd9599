using Xunit;

namespace Halvane.Caddow.Tests.Menu;

/// <summary>The designers' start switch: the start-up opens the level asked for instead of the one in progress.</summary>
public sealed class LaunchLevelTests
{
    [Theory]
    [InlineData(2, 2)]   // a shipped level opens
    [InlineData(99, 0)]  // no scene for it: the level in progress (a fresh store's level 0)
    public void The_start_up_opens_the_asked_level_or_falls_back(int asked, int expected)
    {
        Caddow.Menu.launchLevelId = asked;
        try
        {
            using var scene = GameScene.Load();
            scene.Host.Advance(4f);
            LevelController? level = GamePlayController.instance?.currentLevel;
            Assert.NotNull(level);
            Assert.Equal(expected, level.LevelId);
        }
        finally
        {
            Caddow.Menu.launchLevelId = null;
        }
    }
}
