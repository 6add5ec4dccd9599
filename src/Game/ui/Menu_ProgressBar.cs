using System.Numerics;
using Halvane.Engine;

namespace Halvane.Caddow;

// The in-game progress bar: its items, badges and marks.
public partial class Menu
{
    private void OnShowProgressBar(int count, int levelId)
    {
        if (progressBarParentTransform != null && SceneObject.World is { } world)
        {
            // The last bar's cells are used again, first to last: a level start makes only the cells its bar has more
            // of. Any other child goes (one of the scene file, a cell past the new count, one no longer sound).
            int kept = 0;
            if (progressBarPrefab != null)
            {
                int most = Math.Min(Math.Max(0, count), progressBarItems.Count);
                while (kept < most && IsSoundCell(progressBarItems[kept], kept))
                {
                    kept++;
                }
            }
            // The kept cells are the first children, each at its own place (IsSoundCell): everything after them goes.
            for (int i = progressBarParentTransform.ChildCount - 1; i >= kept; i--)
            {
                world.Destroy(progressBarParentTransform.GetChild(i).SceneObject);
            }
            progressBarItems.RemoveRange(kept, progressBarItems.Count - kept);
            for (int i = 0; i < kept; i++)
            {
                progressBarItems[i].OnChangeValue(ProgressBarItemType.Normal);
                progressBarItems[i].id = i;
            }
            if (progressBarPrefab != null)
            {
                for (int i = kept; i < count; i++)
                {
                    SceneObject cell = world.Instantiate(progressBarPrefab, progressBarParentTransform);
                    if (cell.GetComponent<ProgressBarItem>() is { } item)
                    {
                        item.OnChangeValue(ProgressBarItemType.Normal);
                        item.id = i;
                        progressBarItems.Add(item);
                    }
                }
            }
        }

        float x = BadgeOffsetX(count);
        if (goLastLevel != null)
        {
            goLastLevel.Transform.LocalPosition = new Vector3(-x, BADGE_POS_Y, 0f);
            goLastLevel.SetActive(true);
        }
        if (goCurrentLevel != null)
        {
            goCurrentLevel.Transform.LocalPosition = new Vector3(x, BADGE_POS_Y, 0f);
            goCurrentLevel.SetActive(true);
        }
        if (LastLevelText != null)
        {
            LastLevelText.Content = Phrases.NumberText(levelId + 1);
        }
        if (CurrentLevelText != null)
        {
            int levelCount = GameConfigManager.instance?.gameconfig.levelCount ?? new GameConfig().levelCount;
            CurrentLevelText.Content = levelCount < levelId + 2 ? "-" : Phrases.NumberText(levelId + 2);
        }
    }

    // A cell of the last bar that is still one: alive, under the bar, at its place among the bar's children.
    private bool IsSoundCell(ProgressBarItem item, int index) =>
        !item.IsDestroyed && !item.SceneObject.IsDestroyed && item.SceneObject.ActiveSelf
        && index < progressBarParentTransform!.ChildCount && ReferenceEquals(progressBarParentTransform.GetChild(index), item.Transform);

    /// <summary>How far left and right of the bar's centre the two level badges sit for a bar of <paramref name="count"/> cells.</summary>
    public static float BadgeOffsetX(int count) => count switch
    {
        1 => 180f,
        2 => 250f,
        3 => 320f,
        _ => 340f,
    };

    private void OnChangeProgressBar(ProgressBarItemType processBarItemType)
    {
        if (GamePlayController.instance?.currentLevel is not { } level)
        {
            return;
        }
        int stageId = level.currentStageId;
        for (int i = 0; i < progressBarItems.Count; i++)
        {
            if (progressBarItems[i].id == stageId)
            {
                progressBarItems[i].OnChangeValue(processBarItemType);
                return;
            }
        }
    }
}
