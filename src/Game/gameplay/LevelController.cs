using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>The root of a level instance: its stages, its start list and the story-action clip.</summary>
public class LevelController : Behaviour
{
    public Camera? cameraLevel;
    // Room for a level's stages, which add themselves in their OnCreate: made with the copy (on the pool), not by the first add.
    [NonSerialized]
    public List<StageController> lstStageController = new(8);
    public int countStageShowInLevel;
    public int currentStageId = Utils.INIT_STAGE_ID;
    public ClipController? storyActionClip;
    public ListenerList eventStartCallStage = new();
    public int levelId;

    // Bound when the level is made (a frame that allocates anyway), not in the first frame of its play.
    private readonly Action applyCameraSize;

    public LevelController()
    {
        applyCameraSize = ApplyCameraSize;
    }

    public int LevelId
    {
        get => levelId;
        set => levelId = value;
    }

    protected override void OnStart()
    {
        // A little later, so the application object has computed the size for this screen.
        TaskUtil.Schedule(this, applyCameraSize, 0.01f);
    }

    /// <summary>The tail of a level start, for scene wiring: no stage yet, then the start list.</summary>
    public void GameOn()
    {
        currentStageId = Utils.INIT_STAGE_ID;
        eventStartCallStage.Invoke();
    }

    /// <summary>Plays the intro clip of the current stage; nothing when no stage has the current id.</summary>
    public void StartPlayLevel()
    {
        StageController? stage = FindStage(currentStageId);
        stage?.StartIntroClip();
    }

    /// <summary>Plays the level's story-action clip, when it has one of that type.</summary>
    public void StartStoryAction()
    {
        if (storyActionClip != null && storyActionClip.clipType == ClipType.StoryAction)
        {
            storyActionClip.OnPlayClip();
        }
    }

    /// <summary>Scene wiring: hides the main menu and the gameplay interface.</summary>
    public void ActionHideAllUI() => Menu.instance?.HideAllUI();

    /// <summary>The first registered stage with the given id, or none.</summary>
    public StageController? FindStage(int stageId)
    {
        for (int i = 0; i < lstStageController.Count; i++)
        {
            if (lstStageController[i].id == stageId)
            {
                return lstStageController[i];
            }
        }
        return null;
    }

    private void ApplyCameraSize()
    {
        if (cameraLevel != null && GameManager.instance is { } game)
        {
            cameraLevel.OrthographicSize = game.mainCameraOthorSize;
        }
    }
}
