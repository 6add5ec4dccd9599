namespace Halvane.Caddow;

// Sound kinds: the repetition of SoundRepeat and the public StopSound; the other sound effects run in the
// callback sequence.
public partial class ActionController
{
    [NonSerialized]
    private int soundPlays;

    /// <summary>Stops every sound-effect source that holds this component's clip.</summary>
    public void StopSound() => SoundController.instance?.StopSFX(audioClip);

    private void StartSoundRepeat()
    {
        if (countLoop == -1)
        {
            // Endless: runs on after the chain has moved on, until the component is stopped.
            PlaySoundLoop();
            float length = audioClip?.Length ?? 0f;
            InvokeRepeating(playSoundLoop, length, length);
        }
        else if (countLoop > 0)
        {
            soundPlays = 0;
            float interval = timeAction / countLoop;
            PlaySoundCount();
            if (soundPlays < countLoop)
            {
                InvokeRepeating(playSoundCount, interval, interval);
            }
        }
    }

    private void PlaySoundLoop() => SoundController.instance?.PlaySfxIfExist(audioClip, valueFloatTo);

    // Exactly countLoop starts: the last interval would otherwise land on the frame of the final stop.
    private void PlaySoundCount()
    {
        SoundController.instance?.PlayRandomSfx(audioClip, valueFloatTo);
        soundPlays++;
        if (soundPlays >= countLoop)
        {
            CancelInvoke(playSoundCount);
        }
    }
}
