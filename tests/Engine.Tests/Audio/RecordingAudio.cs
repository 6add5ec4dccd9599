using Halvane.Engine;

namespace Halvane.Engine.Tests.Audio;

/// <summary>An audio backend that hands out voice ids and writes every call into a log.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    int next = 1;

    public List<string> Log { get; } = new();

    public bool IsAvailable => true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = next++;
        Log.Add($"play {id} {clip.Path} {volume:0.##}{(loop ? " loop" : "")}");
        return id;
    }

    public void SetVolume(int voice, float volume) => Log.Add($"volume {voice} {volume:0.##}");

    public void Pause(int voice) => Log.Add($"pause {voice}");

    public void Resume(int voice) => Log.Add($"resume {voice}");

    public void Stop(int voice) => Log.Add($"stop {voice}");
}
