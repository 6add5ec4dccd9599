using System.Globalization;
using System.Numerics;
using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Caddow;

/// <summary>One level button of the level popup: a lock, the level in progress (pulsing), or the
/// level's cover. A pick is handled after the button's press animation.</summary>
public class ItemLevel : Behaviour
{
    public const float DURING_PULSE_SCALE = 1.2f;
    public const float DURING_PULSE_TIME = 1f;

    public SceneObject? GOLock;
    public SceneObject? GOUnlock;
    public SceneObject? GODuring;
    public Text? txtLevel;
    public Text? txtLevelDuring;
    public Text? txtLevelLock;
    public Image? imageLevel;
    [NonSerialized]
    public Level? levelData;
    [NonSerialized]
    public Popup? popup;
    [NonSerialized]
    public Sprite? coverLevel;
    public SceneObject? levelGoResource;

    private Tween duringPulse;
    private Action? onPicked;

    protected override void OnStart()
    {
        if (GetComponent<BaseButton>() is { } button)
        {
            onPicked ??= _btnLoadLevel;
            button.completedAnimCallback.AddListener(onPicked);
        }
    }

    protected override void OnDestroy()
    {
        duringPulse.Kill();
    }

    /// <summary>Shows <paramref name="data"/>: its number in every look, and the look its state asks for.</summary>
    public void UpdateDisplay(Level data)
    {
        levelData = data;
        string number = (data.id + 1).ToString(CultureInfo.InvariantCulture);
        if (txtLevel != null)
        {
            txtLevel.Content = number;
        }
        if (txtLevelDuring != null)
        {
            txtLevelDuring.Content = number;
        }
        if (txtLevelLock != null)
        {
            txtLevelLock.Content = number;
        }
        if (data.inProgress)
        {
            UpdateInProgressComponent();
        }
        else if (data.unlocked)
        {
            UpdateDoneComponent();
        }
        else
        {
            UpdateLockedComponent();
        }
    }

    private void UpdateLockedComponent()
    {
        GOLock?.SetActive(true);
        GOUnlock?.SetActive(false);
        GODuring?.SetActive(false);
    }

    private void UpdateInProgressComponent()
    {
        GOLock?.SetActive(false);
        GOUnlock?.SetActive(false);
        if (GODuring != null)
        {
            GODuring.SetActive(true);
            duringPulse.Kill();
            duringPulse = GODuring.Transform.TweenScale(new Vector3(DURING_PULSE_SCALE), DURING_PULSE_TIME)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
    }

    private void UpdateDoneComponent()
    {
        GOLock?.SetActive(false);
        GOUnlock?.SetActive(true);
        GODuring?.SetActive(false);
        if (coverLevel != null && imageLevel != null)
        {
            imageLevel.Sprite = coverLevel;
        }
    }

    // A locked level does nothing; the current level only closes the popup; another unlocked level is
    // started through the level flow (which opens the coming-soon popup when it has no scene).
    private void _btnLoadLevel()
    {
        if (levelData is null)
        {
            return;
        }
        int current = GameManager.instance?.levelData?.Current ?? -1;
        if (levelData.id != current)
        {
            if (!levelData.unlocked)
            {
                return;
            }
            if (GamePlayController.instance is { } play && play.SelectLevel(levelData.id))
            {
                LevelManager.instance?.UpdateCurrentLevel(levelData.id);
            }
        }
        popup?.OnSelectLevelInLevelPopup();
    }
}
