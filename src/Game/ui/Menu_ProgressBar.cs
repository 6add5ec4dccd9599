using System.Globalization;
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
            for (int i = progressBarParentTransform.ChildCount - 1; i >= 0; i--)
            {
                world.Destroy(progressBarParentTransform.GetChild(i).SceneObject);
            }
            progressBarItems = new List<ProgressBarItem>(Math.Max(0, count));
            if (progressBarPrefab != null)
            {
                for (int i = 0; i < count; i++)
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
            LastLevelText.Content = (levelId + 1).ToString(CultureInfo.InvariantCulture);
        }
        if (CurrentLevelText != null)
        {
            int levelCount = GameConfigManager.instance?.gameconfig.levelCount ?? new GameConfig().levelCount;
            CurrentLevelText.Content = levelCount < levelId + 2 ? "-" : (levelId + 2).ToString(CultureInfo.InvariantCulture);
        }
    }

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
