using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>A playable stage: its intro clip, its start list and its options. Registers with the level
/// on its parent when created and numbers its options' clips.</summary>
public class StageController : Behaviour
{
    public int id;
    public float timeDelay;
    public List<ChooseItem> lstChooseItem = new();
    public ClipController? stageIntroClip;
    public ListenerList eventStartClip = new();
    [NonSerialized]
    public LevelController? levelController;

    protected override void OnCreate()
    {
        levelController = Transform.Parent?.GetComponent<LevelController>();
        if (levelController is null)
        {
            Halvane.Core.VexoLogger.LogWarning("Stage " + SceneObject.Path + " is not a child of a level");
        }
        else
        {
            levelController.lstStageController.Add(this);
        }
        for (int i = 0; i < lstChooseItem.Count; i++)
        {
            if (lstChooseItem[i]?.clipControl is { } clip)
            {
                clip.id = i;
            }
        }
    }

    /// <summary>Makes this stage the level's current one and runs its start list.</summary>
    public void OnStartStage()
    {
        if (levelController != null)
        {
            levelController.currentStageId = id;
        }
        eventStartClip.Invoke();
    }

    /// <summary>Plays the intro clip when there is one of the intro type.</summary>
    public void StartIntroClip()
    {
        if (stageIntroClip != null && stageIntroClip.clipType == ClipType.StageIntro)
        {
            stageIntroClip.OnPlayClip();
        }
    }

    /// <summary>Opens the option panel with this stage's options.</summary>
    public void OnShowItemButtonEndIntro() => Menu.instance?.selectStagePopup?.OnInitListItemButton(lstChooseItem);
}
