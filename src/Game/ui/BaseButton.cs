using System.Numerics;
using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Caddow;

/// <summary>The press shared by the game's buttons: a click sound, a quick squeeze and release, then
/// <see cref="completedAnimCallback"/>. Presses during the animation are ignored. Wire the button's
/// click to <see cref="ButtonClick"/>.</summary>
public class BaseButton : Behaviour
{
    public const float PRESS_HALF_TIME = 0.05f;
    public const float MIN_PERCENT_SCALE = 10f;
    public const float MAX_PERCENT_SCALE = 200f;

    public ListenerList completedAnimCallback = new();
    public float percentScale = 110f;
    public bool isbtnSound;
    [NonSerialized]
    public bool isAnimRun;

    private Vector3 restScale;
    private Action? onPressed;
    private Action? onReleased;

    protected override void OnCreate()
    {
        if (GetComponent<Halvane.Engine.Button>() == null)
        {
            Halvane.Core.VexoLogger.LogWarning("BaseButton on '" + SceneObject.Path + "' has no Button to be clicked through");
        }
    }

    /// <summary>Plays the press (and its sound unless <see cref="isbtnSound"/>), then runs the callback.</summary>
    public void ButtonClick()
    {
        if (isAnimRun)
        {
            return;
        }
        if (!isbtnSound && SoundController.instance is { } sound)
        {
            sound.PlayRandomSfx(sound.Button, 1.3f);
        }
        isAnimRun = true;
        restScale = Transform.LocalScale;
        float k = Math.Clamp(percentScale, MIN_PERCENT_SCALE, MAX_PERCENT_SCALE) / 100f;
        onPressed ??= OnPressed;
        // z goes to 0 at the bottom of the press; a flat UI object does not show it.
        Transform.TweenScale(new Vector3(restScale.X * k, restScale.Y * k, 0f), PRESS_HALF_TIME).OnComplete(onPressed);
    }

    private void OnPressed()
    {
        onReleased ??= OnReleased;
        Transform.TweenScale(restScale, PRESS_HALF_TIME).OnComplete(onReleased);
    }

    private void OnReleased()
    {
        isAnimRun = false;
        completedAnimCallback.Invoke();
    }
}
