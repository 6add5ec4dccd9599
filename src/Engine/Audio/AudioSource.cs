namespace Halvane.Engine;

/// <summary>
/// Plays clips through the world's audio backend. Whether it is playing, and how far, is kept on the
/// game clock (the real clock with <see cref="IgnoreTimeScale"/>) from the clip's length, so game
/// logic that waits for a sound behaves the same with a real device, a silent one or none.
/// </summary>
public sealed class AudioSource : Behaviour, IHoldsAssetsOfItsOwn
{
    const int MaxOneShots = 8;

    [Serialized] AudioClip? clip;
    [Serialized] float volume = 1f;
    [Serialized] bool loop;
    [Serialized] bool playOnStart;
    [Serialized] bool ignoreTimeScale;

    readonly AudioVoice[] shots = new AudioVoice[MaxOneShots];
    AudioVoice main;
    bool paused;
    double pausedAt;

    void IHoldsAssetsOfItsOwn.AddAssetsTo(HashSet<object> used)
    {
        Add(clip);
        Add(main.Clip);
        for (int i = 0; i < shots.Length; i++)
        {
            Add(shots[i].Clip);
        }

        void Add(AudioClip? held)
        {
            if (held is not null)
            {
                used.Add(held);
            }
        }
    }

    /// <summary>The clip <see cref="Play"/> starts; changing it stops the current play.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (value != clip)
            {
                StopVoice(ref main);
            }

            clip = value;
        }
    }

    /// <summary>Loudness 0..1 (out-of-range values are clamped); applies to sounds already playing.</summary>
    public float Volume
    {
        get => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>True repeats the clip until stopped.</summary>
    public bool Loop { get => loop; set => loop = value; }

    /// <summary>True starts the clip whenever the source becomes active and enabled.</summary>
    public bool PlayOnStart { get => playOnStart; set => playOnStart = value; }

    /// <summary>True measures playback on the real clock, so it runs on while game time is slowed or frozen.</summary>
    public bool IgnoreTimeScale { get => ignoreTimeScale; set => ignoreTimeScale = value; }

    /// <summary>True while the clip or a one-shot is sounding (false when paused or finished).</summary>
    public bool IsPlaying
    {
        get
        {
            if (paused)
            {
                return false;
            }

            double now = Now;
            if (Active(ref main, now))
            {
                return true;
            }

            for (int i = 0; i < shots.Length; i++)
            {
                if (Active(ref shots[i], now))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>True between <see cref="Pause"/> and <see cref="Resume"/>.</summary>
    public bool IsPaused => paused;

    /// <summary>Seconds into the clip's current play (wrapped while looping); 0 when stopped.</summary>
    public float Time
    {
        get
        {
            double now = paused ? pausedAt : Now;
            if (!Active(ref main, now) || main.Clip is null)
            {
                return 0f;
            }

            double elapsed = now - main.StartedAt;
            double length = main.Clip.Length;
            return (float)(main.Loop && length > 0 ? elapsed % length : Math.Min(elapsed, length));
        }
    }

    /// <summary>Starts the clip from the beginning, replacing its current play; nothing without a clip.</summary>
    public void Play()
    {
        if (paused)
        {
            Resume();
        }

        StopVoice(ref main);
        if (clip is null)
        {
            return;
        }

        main = Start(clip, 1f, loop);
    }

    /// <summary>Plays a clip once over whatever is already playing, at <paramref name="volumeScale"/> times the volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            return;
        }

        if (paused)
        {
            Resume();
        }

        double now = Now;
        int slot = 0;
        for (int i = 0; i < shots.Length; i++)
        {
            if (!Active(ref shots[i], now))
            {
                slot = i;
                break;
            }

            // All slots busy: the one that started first gives way.
            if (shots[i].StartedAt < shots[slot].StartedAt)
            {
                slot = i;
            }
        }

        StopVoice(ref shots[slot]);
        shots[slot] = Start(oneShot, float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f), false);
    }

    /// <summary>Holds everything that is playing where it is; <see cref="Resume"/> goes on from there.</summary>
    public void Pause()
    {
        if (paused || !IsPlaying)
        {
            return;
        }

        double now = Now;
        paused = true;
        pausedAt = now;
        IAudioBackend backend = Backend;
        PauseVoice(backend, ref main, now);
        for (int i = 0; i < shots.Length; i++)
        {
            PauseVoice(backend, ref shots[i], now);
        }
    }

    /// <summary>Continues a paused play with the time it had left.</summary>
    public void Resume()
    {
        if (!paused)
        {
            return;
        }

        double now = Now;
        double held = now - pausedAt;
        paused = false;
        IAudioBackend backend = Backend;
        ResumeVoice(backend, ref main, held, now);
        for (int i = 0; i < shots.Length; i++)
        {
            ResumeVoice(backend, ref shots[i], held, now);
        }
    }

    /// <summary>Silences the clip and every one-shot.</summary>
    public void Stop()
    {
        paused = false;
        StopVoice(ref main);
        for (int i = 0; i < shots.Length; i++)
        {
            StopVoice(ref shots[i]);
        }
    }

    protected override void OnEnable()
    {
        if (playOnStart)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    double Now
    {
        get
        {
            if (SceneObject.World is not { } world)
            {
                return 0;
            }

            return ignoreTimeScale ? world.Time.RealTimeAsDouble : world.Time.TimeAsDouble;
        }
    }

    IAudioBackend Backend => SceneObject.World?.Audio ?? Silent;

    static readonly NullAudio Silent = new();

    AudioVoice Start(AudioClip sound, float scale, bool looping)
    {
        int id = Backend.Play(sound, Volume * scale, looping);
        return new AudioVoice { Clip = sound, Id = id, StartedAt = Now, Scale = scale, Loop = looping, Playing = true };
    }

    // A voice counts as playing until its clip's length has passed on our clock; then it is retired.
    static bool Active(ref AudioVoice v, double now)
    {
        if (!v.Playing || v.Clip is null)
        {
            return false;
        }

        if (!v.Loop && now - v.StartedAt >= v.Clip.Length)
        {
            v = default;
            return false;
        }

        return true;
    }

    void StopVoice(ref AudioVoice v)
    {
        if (v.Playing && v.Id >= 0 && Active(ref v, paused ? pausedAt : Now))
        {
            Backend.Stop(v.Id);
        }

        v = default;
    }

    static void PauseVoice(IAudioBackend backend, ref AudioVoice v, double now)
    {
        if (Active(ref v, now) && v.Id >= 0)
        {
            backend.Pause(v.Id);
        }
    }

    static void ResumeVoice(IAudioBackend backend, ref AudioVoice v, double held, double now)
    {
        if (!v.Playing)
        {
            return;
        }

        v.StartedAt += held;
        if (Active(ref v, now) && v.Id >= 0)
        {
            backend.Resume(v.Id);
        }
    }

    void ApplyVolume()
    {
        double now = paused ? pausedAt : Now;
        IAudioBackend backend = Backend;
        if (Active(ref main, now) && main.Id >= 0)
        {
            backend.SetVolume(main.Id, Volume * main.Scale);
        }

        for (int i = 0; i < shots.Length; i++)
        {
            if (Active(ref shots[i], now) && shots[i].Id >= 0)
            {
                backend.SetVolume(shots[i].Id, Volume * shots[i].Scale);
            }
        }
    }
}
