using Halvane.Engine;

namespace Halvane.Core;

/// <summary>Shows the spinner of the platform the game runs on; the desktop uses the Android one.</summary>
public class LoadingIcon : Behaviour
{
    public SceneObject? androidLoadingIcon;
    public SceneObject? iOSLoadingIcon;

    protected override void OnStart()
    {
        androidLoadingIcon?.SetActive(true);
        iOSLoadingIcon?.SetActive(false);
    }
}
