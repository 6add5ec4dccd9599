namespace Halvane.Engine;

/// <summary>The silent audio backend: nothing plays, every call is accepted.</summary>
public sealed class NullAudio : IAudioBackend
{
    /// <summary>Always false.</summary>
    public bool IsAvailable => false;

    /// <summary>Plays nothing; returns -1.</summary>
    public int Play(AudioClip clip, float volume, bool loop) => -1;

    /// <summary>Does nothing.</summary>
    public void SetVolume(int voice, float volume)
    {
    }

    /// <summary>Does nothing.</summary>
    public void Pause(int voice)
    {
    }

    /// <summary>Does nothing.</summary>
    public void Resume(int voice)
    {
    }

    /// <summary>Does nothing.</summary>
    public void Stop(int voice)
    {
    }
}
