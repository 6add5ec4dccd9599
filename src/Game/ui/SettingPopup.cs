using System.Numerics;
using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Caddow;

/// <summary>The sound and music switches. Each press flips the stored switch, its on-mark and the
/// sound controller together; the sound switch clicks (heard only when sound is now on).</summary>
public class SettingPopup : Popup
{
    public const float FADE_TIME = 0.25f;

    public SceneObject? soundEnableObj;
    public SceneObject? musicEnableObj;
    public SceneObject? content;
    [NonSerialized]
    public bool isShow;

    private Tween closingScale;
    private Tween closingFade;
    private Action? onClosed;

    /// <summary>Opens with the panel growing and fading in; the marks show the stored switches.</summary>
    public override void OnOpen()
    {
        // A closing fade still running must not hide the popup that has just opened again.
        closingScale.Kill();
        closingFade.Kill();
        base.OnOpen();
        isShow = true;
        if (content != null)
        {
            content.Transform.LocalScale = new Vector3(0.8f);
            content.Transform.TweenScale(Vector3.One, FADE_TIME);
            if (content.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = 0f;
                group.TweenAlpha(1f, FADE_TIME);
            }
        }
        soundEnableObj?.SetActive(SectionSettings.SoundEnable);
        musicEnableObj?.SetActive(SectionSettings.MusicEnable);
    }

    /// <summary>Hides the popup at once; the panel's closing tweens finish behind it.</summary>
    public override void OnClose()
    {
        onClosed ??= Closed;
        if (content != null)
        {
            closingScale = content.Transform.TweenScale(new Vector3(0.8f, 0.8f, 0f), FADE_TIME);
            closingFade = content.GetComponent<CanvasGroup>() is { } group
                ? group.TweenAlpha(0f, FADE_TIME)
                : Tweens.Delay(FADE_TIME).SetTarget(this);
            closingFade.OnComplete(onClosed);
        }
        else
        {
            isShow = false;
        }
        base.OnClose();
    }

    /// <summary>Flips the sound effects on or off, then plays the button sound (silent when now off).</summary>
    public void OnSoundButtonClick()
    {
        bool on = !SectionSettings.SoundEnable;
        SectionSettings.SoundEnable = on;
        soundEnableObj?.SetActive(on);
        if (SoundController.instance is { } sound)
        {
            sound.TurnSound(on);
            sound.PlayRandomSfx(sound.Button, 1.3f);
        }
    }

    /// <summary>Flips the music on or off.</summary>
    public void OnMusicButtonClick()
    {
        bool on = !SectionSettings.MusicEnable;
        SectionSettings.MusicEnable = on;
        musicEnableObj?.SetActive(on);
        SoundController.instance?.TurnMusicBackGround(on);
    }

    // The design's popups bring their own entry.
    protected override void PlayEntry()
    {
    }

    private void Closed()
    {
        closingScale = default;
        closingFade = default;
        isShow = false;
        SceneObject.SetActive(false);
    }
}
