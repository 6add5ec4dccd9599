using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>The main menu. For now only its full-screen fade panel, which the scripted scene fade uses.</summary>
public class Menu : Behaviour
{
    public static Menu? instance;

    public SceneObject? panel;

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

    private void HidePanel() => panel?.SetActive(false);
}
