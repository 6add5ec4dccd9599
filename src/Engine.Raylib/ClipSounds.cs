using Raylib_cs;

namespace Halvane.Engine.Raylib;

/// <summary>The backend object behind an audio clip: its decoded sound plus aliases so several plays overlap.</summary>
internal sealed class ClipSounds : IDisposable
{
    /// <summary>Most simultaneous plays of one clip; a further play takes over the oldest.</summary>
    public const int MaxVoices = 8;

    private readonly Sound[] sounds = new Sound[MaxVoices];
    private int count;
    private int next;

    /// <summary>The file it came from.</summary>
    public string File { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>True when a device-backed sound exists (false without an audio device).</summary>
    public bool HasSound => count > 0;

    /// <summary>Wraps a loaded sound (or none, when the device is missing).</summary>
    public ClipSounds(string file, float length, Sound? sound)
    {
        File = file;
        Length = length;
        if (sound is { } s)
            sounds[count++] = s;
    }

    /// <summary>A sound not playing now (making an alias when all are busy, up to the limit), or -1 without a sound.</summary>
    public int FreeSlot()
    {
        if (count == 0)
            return -1;
        for (int i = 0; i < count; i++)
        {
            if (!Raylib_cs.Raylib.IsSoundPlaying(sounds[i]))
                return i;
        }
        if (count < MaxVoices)
        {
            sounds[count] = Raylib_cs.Raylib.LoadSoundAlias(sounds[0]);
            return count++;
        }
        int slot = next;
        next = (next + 1) % MaxVoices;
        Raylib_cs.Raylib.StopSound(sounds[slot]);
        return slot;
    }

    /// <summary>The sound in a slot.</summary>
    public Sound this[int slot] => sounds[slot];

    /// <inheritdoc />
    public void Dispose()
    {
        for (int i = 1; i < count; i++)
            Raylib_cs.Raylib.UnloadSoundAlias(sounds[i]);
        if (count > 0)
            Raylib_cs.Raylib.UnloadSound(sounds[0]);
        count = 0;
    }
}
