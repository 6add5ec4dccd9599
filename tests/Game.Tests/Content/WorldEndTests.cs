using Halvane.Testing;
using Xunit;

namespace Halvane.Caddow.Tests.Content;

/// <summary>Ending a world ends its game: the start scene's components leave the process-wide hub, so a second
/// play in the same process starts from the same listeners as the first.</summary>
public sealed class WorldEndTests
{
    [Fact]
    public void Disposing_a_main_scene_host_without_destroying_its_roots_gives_the_hub_back_as_it_was()
    {
        var start = HubCensus.Take();
        for (int play = 0; play < 2; play++)
        {
            var host = TestHost.Create();
            host.LoadScene(GameScene.ScenePath);
            host.Advance(3f);
            Assert.True(HubCensus.Total(HubCensus.Take()) > HubCensus.Total(start), "the scene subscribed nothing");
            Assert.NotNull(GamePlayController.instance?.currentLevel);

            host.Dispose();

            Assert.Equal(start, HubCensus.Take());
        }
    }
}
