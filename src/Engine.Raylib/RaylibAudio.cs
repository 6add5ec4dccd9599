/*
 * Plays clips as numbered voices on the raylib device. Play takes a slot from the clip's sounds
 * and records it under a new id; SetVolume, Pause, Resume and Stop look that id up and do nothing
 * once it is gone. Update has to run regularly, since it restarts loops and drops voices that
 * ended by themselves. The voice table has no lock, so calls must not overlap.
 */
using Microsoft.Extensions.Logging;

namespace Halvane.Engine.Raylib;

/// <summary>Voices on raylib's audio device; without a device every play is silent (-1) and nothing fails.</summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    private int nextId = 1;
    /// <summary>
    /// One flag for all clips: after the first clip without a sound is logged, later ones return -1
    /// quietly.
    /// </summary>
    private bool loggedSilent;
    private readonly ILogger logger;

    /// <summary>Opens the default audio device; logs one warning when there is none.</summary>
    public RaylibAudio(ILogger logger)
    {
        this.logger = logger;
        Raylib_cs.Raylib.InitAudioDevice();
        IsAvailable = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!IsAvailable)
        {
            loggedSilent = true;
            this.logger.LogWarning("No audio device; the game runs silent");
        }
    }

    /// <inheritdoc />
    public bool IsAvailable { get; }

    /// <summary>Voices currently known (playing, paused or looping).</summary>
    public int VoiceCount => voices.Count;

    /// <inheritdoc />
    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!IsAvailable || clip.Handle is not ClipSounds sounds || !sounds.HasSound)
        {
            if (IsAvailable && !loggedSilent)
            {
                loggedSilent = true;
                logger.LogWarning("Clip {Path} has no playable sound; it plays silent", clip.Path);
            }
            return -1;
        }
        int slot = sounds.FreeSlot();
        if (slot < 0)
            return -1;
        // A slot taken over from an older voice ends that voice.
        foreach (KeyValuePair<int, Voice> pair in voices)
        {
            // Slot numbers count within one clip's sounds, so both must match. Each Play clears
            // the slot's earlier voice, so at most one can match and the loop may stop there.
            if (ReferenceEquals(pair.Value.Sounds, sounds) && pair.Value.Slot == slot)
            {
                voices.Remove(pair.Key);
                break;
            }
        }
        Raylib_cs.Sound sound = sounds[slot];
        Raylib_cs.Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib_cs.Raylib.PlaySound(sound);
        // Ids count up from 1 and are not handed out again when a voice ends, so a stale id cannot
        // reach a newer voice, and -1 stays free to mean silent.
        int id = nextId++;
        voices[id] = new Voice(sounds, slot, loop, false);
        return id;
    }

    /// <inheritdoc />
    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out Voice v))
            Raylib_cs.Raylib.SetSoundVolume(v.Sounds[v.Slot], Math.Clamp(volume, 0f, 1f));
    }

    /// <inheritdoc />
    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out Voice v) && !v.Paused)
        {
            Raylib_cs.Raylib.PauseSound(v.Sounds[v.Slot]);
            // The voice looked up is a copy, so the changed one must be stored back for Update to
            // see it.
            voices[voice] = v with { Paused = true };
        }
    }

    /// <inheritdoc />
    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out Voice v) && v.Paused)
        {
            Raylib_cs.Raylib.ResumeSound(v.Sounds[v.Slot]);
            voices[voice] = v with { Paused = false };
        }
    }

    /// <inheritdoc />
    public void Stop(int voice)
    {
        if (voices.Remove(voice, out Voice v))
            Raylib_cs.Raylib.StopSound(v.Sounds[v.Slot]);
    }

    /// <summary>Once a frame: restarts looping voices that reached their end and forgets finished ones.</summary>
    public void Update()
    {
        if (voices.Count == 0)
            return;
        foreach (KeyValuePair<int, Voice> pair in voices)
        {
            Voice v = pair.Value;
            // A paused sound also reports as not playing; without the flag, Update would restart
            // or forget it.
            if (v.Paused || Raylib_cs.Raylib.IsSoundPlaying(v.Sounds[v.Slot]))
                continue;
            if (v.Loop)
                Raylib_cs.Raylib.PlaySound(v.Sounds[v.Slot]);
            else
                finished.Add(pair.Key);
        }
        // Removed after the walk over the table; the list is a field so that it can be reused each
        // frame.
        for (int i = 0; i < finished.Count; i++)
            voices.Remove(finished[i]);
        finished.Clear();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        // Sounds are not unloaded here: RaylibAssets keeps the clips and disposes them.
        voices.Clear();
        if (IsAvailable)
            Raylib_cs.Raylib.CloseAudioDevice();
    }

    private readonly record struct Voice(ClipSounds Sounds, int Slot, bool Loop, bool Paused);
}
