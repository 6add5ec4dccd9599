/*
 * Checks the dark panel that covers a level restart, and the R key that reloads a level file in
 * the authoring build. The fade tests sample the panel's alpha and active flag while the host
 * advances, so their waits are tied to the fade times. The reload tests press R through the
 * scene's input and compare the current level before and after.
 */
using Halvane.Engine;
using Xunit;

namespace Halvane.Caddow.Tests.MainMenu;

public class FadeAndReloadTests
{
    [Fact]
    public void A_restart_runs_behind_the_panel_which_fades_down_from_where_it_was_and_hides_at_0_4_s()
    {
        using var scene = MenuScene.Load();
        scene.Host.Advance(3.1f);
        Caddow.Menu menu = scene.Menu;
        Image panel = menu.panel!.GetComponent<Image>()!;

        menu.RestartCurrentLevel();
        scene.Host.Advance(0.1f);
        Assert.True(menu.panel.ActiveSelf);
        float reached = panel.Color.A;
        Assert.InRange(reached, 0.2f, 0.6f);

        // From the restart on the alpha only goes down: the fade-in does not run on against it.
        scene.Host.Advance(0.06f);
        // By now the restart has happened, so this is the starting point from which the alpha may
        // only fall.
        float last = panel.Color.A;
        Assert.InRange(last, reached, 0.7f);
        for (int i = 0; i < 12; i++)
        {
            scene.Host.Step();
            // The small allowance absorbs floating-point rounding between frames, not a real rise.
            Assert.True(panel.Color.A <= last + 1e-6f, $"alpha rose from {last} to {panel.Color.A}");
            last = panel.Color.A;
        }
        // Brings the time since the restart was asked for to about 0.46 s, just past the 0.4 s at
        // which the panel should be gone.
        scene.Host.Advance(0.1f);
        Assert.False(menu.panel.ActiveSelf);
    }

    [Fact]
    public void A_fade_in_after_a_fade_out_began_keeps_the_panel_shown()
    {
        using var scene = MenuScene.Load();
        Caddow.Menu menu = scene.Menu;
        menu.FadeInPanel(1f);
        scene.Host.Advance(0.3f);
        menu.FadeOutPanel();
        scene.Host.Advance(0.1f);
        // Interrupts the fade-out after 0.1 s. A hide still pending from it would switch the panel
        // off during the wait that follows, so the new fade-in has to cancel it.
        menu.FadeInPanel(1f);
        scene.Host.Advance(0.5f);
        Assert.True(menu.panel!.ActiveSelf);
        Assert.Equal(1f, menu.panel.GetComponent<Image>()!.Color.A);
    }

    [Fact]
    public void R_in_the_authoring_build_reloads_the_level_file_once_per_press()
    {
        // A copy of the fixture, so the test can edit a level file as a designer would.
        string root = Path.Combine(Path.GetTempPath(), "caddow-menu-" + Guid.NewGuid().ToString("N"));
        Testing.FolderCopy.Tree(Testing.RepoContent.Resolve(MenuScene.ContentRoot), root);
        try
        {
            using var scene = MenuScene.Load(contentRoot: root, start: false);
            // The mode is set before the first step because start-up uses it to decide whether the
            // reload button is shown.
            scene.Host.Get<GameConfigManager>("GameConfigManager").gameconfig.runningMode = RunningMode.StageBuilding;
            scene.Host.Advance(3.1f);
            Assert.True(scene.Menu.reloadLevelBtn!.ActiveSelf);
            Assert.Equal(3, scene.Menu.progressBarItems.Count);
            LevelController first = scene.Play.currentLevel!;

            string file = Path.Combine(root, "LevelNormal", "Level1.yaml");
            // The replaced text must match the fixture exactly; otherwise the file stays unchanged
            // and the count of 5 progress items below fails.
            File.WriteAllText(file, File.ReadAllText(file).Replace("countStageShowInLevel: 3", "countStageShowInLevel: 5", StringComparison.Ordinal));

            // Held for a quarter of a second: one reload.
            scene.Host.World.Input.SetKey(Key.R, true);
            scene.Host.Advance(0.25f);
            scene.Host.World.Input.SetKey(Key.R, false);
            scene.Host.Advance(0.5f);

            Assert.NotSame(first, scene.Play.currentLevel);
            // A reload has to remove the old level as well as create the new one, so exactly one
            // instance remains.
            Assert.Equal(1, scene.LevelInstanceCount);
            Assert.Equal(5, scene.Menu.progressBarItems.Count);
            Assert.False(scene.Menu.panel!.ActiveSelf);
        }
        finally
        {
            // The scene is declared inside the try block, so it is already disposed when its
            // content folder is deleted.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void R_does_nothing_in_the_shipped_build()
    {
        using var scene = MenuScene.Load();
        scene.Host.Advance(3.1f);
        Assert.False(scene.Menu.reloadLevelBtn!.ActiveSelf);
        LevelController first = scene.Play.currentLevel!;
        scene.Host.World.Input.SetKey(Key.R, true);
        scene.Host.Advance(0.5f);
        // The key is held for half a second, longer than the press that triggers a reload in the
        // authoring build, and the level must still be the same object.
        Assert.Same(first, scene.Play.currentLevel);
        Assert.False(scene.Menu.panel!.ActiveSelf);
    }
}
