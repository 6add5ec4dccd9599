using Halvane.Analytics;
using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>A scripted piece of a level. Starting it runs its start list; the level scene wires
/// <see cref="OnEndClip"/> to the end of its content, and what the end does depends on the type.
/// A pass clip with a next stage also switches to that stage when the flow asks for it.</summary>
public class ClipController : Behaviour
{
    public const float RESULT_DELAY = 0.5f;
    public const float FADE_SWITCH_DELAY = 0.25f;
    public const float DING_VOLUME = 1f;
    public const float STAGE_SUCCESS_VOLUME = 1.3f;

    public int id;
    public ClipType clipType;
    public StageController? nextStage;
    public bool isFadeNextStage;
    public bool isSaveHim = true;
    public ListenerList eventStartCall = new();
    [NonSerialized]
    public StageController? curentStageController;

    private StartNextStageEvent? startNextStageEvent;
    private bool listensToNextStage;

    // Built once, where the component is made: the hub gets the same delegate on add and remove, and scheduling
    // allocates no closure.
    private readonly Action<int> onNextStage;
    // Bound when the component is made (a level loads), not on the frame a clip first ends.
    private readonly Action successStep;
    private readonly Action failureStep;
    private readonly Action fadedSwitch;

    public ClipController()
    {
        successStep = SuccessStep;
        failureStep = FailureStep;
        fadedSwitch = FadedSwitch;
        onNextStage = OnNextStage;
    }

    protected override void OnEnable()
    {
        if (nextStage == null)
        {
            return;
        }
        startNextStageEvent = Signals.Get<StartNextStageEvent>();
        startNextStageEvent.AddListener(onNextStage);
        listensToNextStage = true;
    }

    protected override void OnDisable()
    {
        if (listensToNextStage)
        {
            startNextStageEvent?.RemoveListener(onNextStage);
            listensToNextStage = false;
        }
    }

    protected override void OnStart() => curentStageController = Transform.Parent?.GetComponent<StageController>();

    /// <summary>Starts the clip: intro types set the game phase, then the start list runs.</summary>
    public void OnPlayClip()
    {
        if (clipType == ClipType.LevelIntro && GameManager.instance is { } game)
        {
            game.currentState = GameState.LevelIntro;
        }
        else if (clipType == ClipType.StoryIntro)
        {
            if (GameManager.instance is { } g)
            {
                g.currentState = GameState.StoryIntro;
            }
            if (GamePlayController.instance is { } flow)
            {
                flow.HasPlayedStoryIntro = true;
            }
        }
        eventStartCall.Invoke();
    }

    /// <summary>Ends the clip; the scene calls it when the clip's content has finished.</summary>
    public void OnEndClip()
    {
        switch (clipType)
        {
            case ClipType.StageIntro:
                Stage?.OnShowItemButtonEndIntro();
                PlaySound(SoundController.instance?.Ding, DING_VOLUME);
                break;
            case ClipType.Pass:
                Signals.Get<ChangeProgressBarEvent>().Dispatch(ProgressBarItemType.Pass);
                Signals.Get<ChooseSuccessItem>().Dispatch(id);
                if (nextStage != null)
                {
                    PlaySound(SoundController.instance?.StageSuccess, STAGE_SUCCESS_VOLUME);
                }
                TaskUtil.Schedule(this, successStep, RESULT_DELAY);
                break;
            case ClipType.Fail:
                Signals.Get<ChangeProgressBarEvent>().Dispatch(ProgressBarItemType.Fail);
                Signals.Get<ChooseFailItem>().Dispatch(id);
                TaskUtil.Schedule(this, failureStep, RESULT_DELAY);
                break;
            case ClipType.LevelIntro:
                if (GamePlayController.instance is { HasPlayedStoryIntro: true } flow)
                {
                    flow.HasPlayedStoryIntro = false;
                    flow.StartPlayCurrentLevel();
                }
                else
                {
                    Menu.instance?.OnShowMain();
                }
                break;
            case ClipType.StoryIntro:
                Menu.instance?.OnShowMain();
                break;
            case ClipType.StoryAction:
                GamePlayController.instance?.SetWatchedIntroEp();
                break;
        }
    }

    /// <summary>Handler of <see cref="StartNextStageEvent"/>: switches to the next stage when it is the one asked for.</summary>
    public void OnNextStage(int stageId)
    {
        if (nextStage == null || stageId != nextStage.id)
        {
            return;
        }
        if (isFadeNextStage)
        {
            Menu.instance?.FadeInPanel(1f);
            TaskUtil.Schedule(this, fadedSwitch, FADE_SWITCH_DELAY);
            return;
        }
        ProcessNextStage();
    }

    /// <summary>The stage index reported for this clip's stage: 10 × level number + stage id + 1.</summary>
    public int StageIndex
    {
        get
        {
            int current = GameManager.instance?.levelData.Current ?? 0;
            return (Stage?.id ?? 0) + (10 * current) + 11;
        }
    }

    // The start step finds the stage; a clip ended before its own start step (its object was inactive
    // until now) finds it here.
    private StageController? Stage => curentStageController ??= Transform.Parent?.GetComponent<StageController>();

    private void SuccessStep()
    {
        LogStagePlayed(true);
        LogStageCompletion();
        if (nextStage != null)
        {
            Signals.Get<StopAnimationEvent>().Dispatch();
            GamePlayController.instance?.HandleFinishStage(nextStage.id);
        }
        else
        {
            Signals.Get<WinEvent>().Dispatch(isSaveHim);
        }
    }

    private void FailureStep()
    {
        LogStagePlayed(false);
        Signals.Get<LoseEvent>().Dispatch(isSaveHim);
    }

    // Only the first outcome at each new stage index is reported.
    private void LogStagePlayed(bool isSuccess)
    {
        if (GameManager.instance is not { } game)
        {
            return;
        }
        int stageIndex = StageIndex;
        if (game.levelData.playedStageIndex < stageIndex)
        {
            game.levelData.playedStageIndex = stageIndex;
            GameAnalytics.LogOptionChoosingToAF(stageIndex, isSuccess);
            game.SaveLevelData();
        }
    }

    private void LogStageCompletion()
    {
        if (GameManager.instance is not { } game)
        {
            return;
        }
        int stageIndex = StageIndex;
        if (game.levelData.MaxStageIndex < stageIndex)
        {
            game.levelData.MaxStageIndex = stageIndex;
            game.SaveLevelData();
        }
    }

    private void FadedSwitch()
    {
        Menu.instance?.FadeOutPanel();
        ProcessNextStage();
    }

    private void ProcessNextStage()
    {
        if (nextStage == null)
        {
            return;
        }
        nextStage.OnStartStage();
        Menu.instance?.OnShowGame();
        Signals.Get<StartAnimationEvent>().Dispatch();
    }

    private static void PlaySound(AudioClip? clip, float volume) => SoundController.instance?.PlaySfxFromList(clip, volume);
}
