using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>The story stage of a level: plays the story intro the first time, the level start afterwards.</summary>
public class StoryStageController : Behaviour
{
    [NonSerialized]
    public int id = Utils.STORY_STAGE_ID;
    public ListenerList storyStartEvent = new();
    public ListenerList levelStartEvent = new();
    [NonSerialized]
    public LevelController? levelController;

    protected override void OnCreate()
    {
        id = Utils.STORY_STAGE_ID;
        levelController = Transform.Parent?.GetComponent<LevelController>();
    }

    /// <summary>Makes the story stage current and runs the story start, or the level start once the
    /// story intro of this level has been watched.</summary>
    public void OnStartStage()
    {
        if (levelController == null)
        {
            return;
        }
        levelController.currentStageId = Utils.STORY_STAGE_ID;
        bool watched = GameManager.instance?.HasWatchedStoryIntroOfLevel(levelController.LevelId) ?? false;
        if (watched)
        {
            levelStartEvent.Invoke();
        }
        else
        {
            storyStartEvent.Invoke();
        }
    }
}
