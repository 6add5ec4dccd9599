namespace Halvane.Engine;

/// <summary>Plays sounds on voices.</summary>
public interface IAudioBackend
{
    /// <summary>True when a real output device is present.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts a clip; returns a voice id, or -1 when nothing plays.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    /// <summary>Sets a voice's volume (0..1).</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Pauses a voice.</summary>
    void Pause(int voice);

    /// <summary>Resumes a paused voice.</summary>
    void Resume(int voice);

    /// <summary>Stops a voice for good.</summary>
    void Stop(int voice);
}
