/*
 * Covers the stage bar of the game view, which is driven by two signals. ShowProgressBarEvent
 * carries a stage count and a level id and lays out the cells and the two level badges;
 * ChangeProgressBarEvent marks the cell of the level's current stage as passed or failed. The
 * tests dispatch the signals themselves, step the host once after a new layout, and compare the
 * menu's progressBarItems with the children of the bar object.
 */
using System.Numerics;
using Halvane.Engine;
using Xunit;

namespace Halvane.Caddow.Tests.MainMenu;

public class ProgressBarTests
{
    /// <summary>
    /// The badges show the level id plus 1 and plus 2: id 4 gives "5" and "6". Their distance from
    /// the middle goes by the cell count, with 0 cells placed like 5, at 340.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 320f, "5", "6")]
    [InlineData(1, 0, 180f, "1", "2")]
    [InlineData(2, 8, 250f, "9", "10")]
    [InlineData(5, 9, 340f, "10", "-")] // the last of ten levels has no next one
    [InlineData(0, 2, 340f, "3", "4")]
    public void The_bar_has_one_normal_cell_per_stage_and_badges_by_count(int count, int levelId, float x, string left, string right)
    {
        using var scene = MenuScene.Load();
        Signals.Get<ShowProgressBarEvent>().Dispatch(count, levelId);
        scene.Host.Step();

        Caddow.Menu menu = scene.Menu;
        Assert.Equal(count, menu.progressBarItems.Count);
        Assert.Equal(count, scene.Host.Find("Canvas/UIGamePlay/Bar").Transform.ChildCount);
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(i, menu.progressBarItems[i].id);
            // A fresh cell shows its normal picture, neither passed nor failed.
            Assert.Same(menu.progressBarItems[i].imageNormal, menu.progressBarItems[i].image!.Sprite);
        }
        // The badges mirror each other: with 3 cells they sit at -320 and 320, on the same height.
        Assert.Equal(new Vector3(-x, -165, 0), menu.goLastLevel!.Transform.LocalPosition);
        Assert.Equal(new Vector3(x, -165, 0), menu.goCurrentLevel!.Transform.LocalPosition);
        Assert.True(menu.goLastLevel.ActiveSelf && menu.goCurrentLevel.ActiveSelf);
        Assert.Equal(left, menu.LastLevelText!.Content);
        Assert.Equal(right, menu.CurrentLevelText!.Content);
    }

    [Fact]
    public void A_new_level_replaces_the_cells_of_the_old_one()
    {
        using var scene = MenuScene.Load();
        Signals.Get<ShowProgressBarEvent>().Dispatch(4, 0);
        scene.Host.Step();
        Signals.Get<ShowProgressBarEvent>().Dispatch(2, 1);
        scene.Host.Step();
        Assert.Equal(2, scene.Host.Find("Canvas/UIGamePlay/Bar").Transform.ChildCount);
    }

    [Fact]
    public void A_new_level_uses_the_cells_of_the_last_one_again_cleared_and_makes_only_those_it_lacks()
    {
        using var scene = MenuScene.Load();
        Caddow.Menu menu = scene.Menu;
        Transform bar = scene.Host.Find("Canvas/UIGamePlay/Bar").Transform;
        Signals.Get<ShowProgressBarEvent>().Dispatch(3, 0);
        scene.Host.Step();
        // A copy, since the menu's own list changes with the next signal.
        ProgressBarItem[] first = [.. menu.progressBarItems];
        // Two cells are dirtied so that the loop can tell a cleared cell from one merely kept.
        first[1].OnChangeValue(ProgressBarItemType.Pass);
        first[2].OnChangeValue(ProgressBarItemType.Fail);

        // Each count is compared with the round before it. After 3 cells, 3 keeps all and 2 keeps
        // the first two; 4 then finds only those two and makes two more; 0 empties the bar, so the
        // last 1 has nothing to take over.
        foreach ((int count, int reused) in new[] { (3, 3), (2, 2), (4, 2), (0, 0), (1, 0) })
        {
            Signals.Get<ShowProgressBarEvent>().Dispatch(count, 1);
            scene.Host.Step();
            Assert.Equal(count, bar.ChildCount);
            Assert.Equal(count, menu.progressBarItems.Count);
            for (int i = 0; i < count; i++)
            {
                ProgressBarItem cell = menu.progressBarItems[i];
                // Cells below the reused count must be the very same objects, the rest new ones;
                // the length check guards the index when the bar grows.
                Assert.Equal(i < reused, i < first.Length && ReferenceEquals(first[i], cell));
                // The order on screen must match the order in the list, since a mark finds its
                // cell by stage id.
                Assert.Same(bar.GetChild(i), cell.Transform);
                Assert.Equal(i, cell.id);
                Assert.Same(cell.imageNormal, cell.image!.Sprite);
            }
            // The cells of this round become the ones the next round may reuse.
            first = [.. menu.progressBarItems];
        }
    }

    [Fact]
    public void A_mark_goes_to_the_cell_of_the_current_stage_only()
    {
        using var scene = MenuScene.Load();
        // Start-up opens a level by itself here, and its three stages give the three cells.
        scene.Host.Advance(3f);
        Caddow.Menu menu = scene.Menu;
        Assert.Equal(3, menu.progressBarItems.Count);
        LevelController level = scene.Play.currentLevel!;

        level.currentStageId = 1;
        Signals.Get<ChangeProgressBarEvent>().Dispatch(ProgressBarItemType.Pass);
        level.currentStageId = 2;
        Signals.Get<ChangeProgressBarEvent>().Dispatch(ProgressBarItemType.Fail);
        // The story stage and the initial id have no cell.
        level.currentStageId = Utils.STORY_STAGE_ID;
        // Neither this signal nor the next may throw or repaint a cell; the pictures checked below
        // would show it.
        Signals.Get<ChangeProgressBarEvent>().Dispatch(ProgressBarItemType.Fail);
        level.currentStageId = Utils.INIT_STAGE_ID;
        Signals.Get<ChangeProgressBarEvent>().Dispatch(ProgressBarItemType.Fail);

        ProgressBarItem[] cells = [.. menu.progressBarItems];
        Assert.Same(cells[0].imageNormal, cells[0].image!.Sprite);
        Assert.Same(cells[1].imagePass, cells[1].image!.Sprite);
        Assert.Same(cells[2].imageFail, cells[2].image!.Sprite);
        // Without this, the check of cell 1 would also pass if both pictures were the same.
        Assert.NotSame(cells[1].imagePass, cells[1].imageNormal);
    }
}
