using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>The main menu. For now: the fade panel, the switches between menu, game and hidden interface, and the popups the level flow opens.</summary>
public class Menu : Behaviour
{
    public static Menu? instance;

    public SceneObject? UIMenu;
    public SceneObject? UIGamePlay;
    public FailPopup? failPopup;
    public WinPopup? winPopup;
    public ChooseStagePopup? selectStagePopup;
    public ComingSoonPopup? comingSoonPopup;
    public SceneObject? panel;
    [NonSerialized]
    public bool hasPlayed;

    private Action? onPanelFadedOut;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Shows the fade panel and fades its image from clear to <paramref name="value"/> over 0.25 s.</summary>
    public void FadeInPanel(float value)
    {
        if (panel == null)
        {
            return;
        }
        panel.SetActive(true);
        if (panel.GetComponent<Image>() is { } image)
        {
            StartRoutine(TaskUtil.FadeIn(image, value, 0.25f, null));
        }
    }

    /// <summary>Fades the panel's image out over 0.25 s, then hides the panel.</summary>
    public void FadeOutPanel()
    {
        if (panel == null)
        {
            return;
        }
        onPanelFadedOut ??= HidePanel;
        if (panel.GetComponent<Image>() is { } image)
        {
            StartRoutine(TaskUtil.FadeOut(image, 0.25f, onPanelFadedOut));
        }
        else
        {
            HidePanel();
        }
    }

    /// <summary>Hides both the main menu and the gameplay interface.</summary>
    public void HideAllUI()
    {
        UIMenu?.SetActive(false);
        UIGamePlay?.SetActive(false);
    }

    /// <summary>Switches to the gameplay interface and closes the stage option panel.</summary>
    public void OnShowGame()
    {
        hasPlayed = true;
        UIMenu?.SetActive(false);
        UIGamePlay?.SetActive(true);
        selectStagePopup?.OnClose();
    }

    /// <summary>Lays the main menu, with its tap to start, over the level.</summary>
    public void OnShowMain()
    {
        UIGamePlay?.SetActive(false);
        UIMenu?.SetActive(true);
    }

    /// <summary>Opens the win popup offering level <paramref name="levelId"/> + 1 next.</summary>
    public void OpenWinPopup(int levelId, bool isSaveHim)
    {
        if (winPopup == null)
        {
            return;
        }
        winPopup.nextLevelId = levelId + 1;
        winPopup.isHim = isSaveHim;
        winPopup.OnOpen();
    }

    private void HidePanel() => panel?.SetActive(false);
}
