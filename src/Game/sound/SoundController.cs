using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>The single owner of all audio: the background music source and a growing pool of
/// sound-effect sources on its own object, with the two global switches. Music pauses while a
/// full-screen advertisement is on screen.</summary>
public class SoundController : Behaviour
{
    public static SoundController? instance;
    public static bool IsSound = true;
    public static bool IsMusic = true;

    public AudioSource? bgSoundSource;
    public AudioClip?[] Listbg = [];
    public AudioClip? Button;
    public AudioClip? LevelSuccess;
    public AudioClip? StageSuccess;
    public AudioClip? StageFail;
    public AudioClip? Ding;
    [NonSerialized]
    public List<AudioSource> audioSources = new(SPARE_SOURCES * 2);
    [NonSerialized]
    public FullscreenAdsShownEvent? adsShownEvent;
    [NonSerialized]
    public FullscreenAdsHiddenEvent? adsHiddenEvent;
    [NonSerialized]
    public bool isShowingFullscreenAds;

    private HubListeners? hub;
    // Effect sources made with the controller and handed to the pool when it first needs them, so a sound started in
    // play (often from a sequence callback) adds no component then.
    private const int SPARE_SOURCES = 8;
    private readonly Stack<AudioSource> spareSources = new(SPARE_SOURCES);

    protected override void OnCreate()
    {
        if (!SceneSingleton.ClaimOrLeave(ref instance, this))
        {
            return;
        }
        // The game loads no other scene, so surviving scene changes needs nothing here.
        App.RunInBackground = true;
        IsMusic = SectionSettings.MusicEnable;
        IsSound = SectionSettings.SoundEnable;
        for (int i = 0; i < SPARE_SOURCES; i++)
        {
            spareSources.Push(NewSfxSource());
        }
    }

    protected override void OnEnable()
    {
        adsShownEvent = Signals.Get<FullscreenAdsShownEvent>();
        adsHiddenEvent = Signals.Get<FullscreenAdsHiddenEvent>();
        hub ??= new HubListeners()
            .On(adsShownEvent, OnFullscreenAdsShown)
            .On(adsHiddenEvent, OnFullscreenAdsHidden);
        hub.AddAll();
    }

    protected override void OnDisable()
    {
        hub?.RemoveAll();
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref instance, this);
    }

    /// <summary>Plays the music of the episode that holds level <paramref name="levelid"/>; an episode
    /// beyond the list plays the first clip.</summary>
    public void PlayBgCustomEpisode(int levelid)
    {
        if (Listbg is null || Listbg.Length == 0)
        {
            return;
        }
        int episode = ReturnIndexEpisodeUnlock(levelid);
        AudioClip? clip = episode >= 1 && episode <= Listbg.Length ? Listbg[episode - 1] : Listbg[0];
        PlayMusicBg(clip, 0.7f);
    }

    /// <summary>Episode number (from 1) of level <paramref name="levelid"/>; 0 when the configuration
    /// gives no usable chapter size.</summary>
    public int ReturnIndexEpisodeUnlock(int levelid)
    {
        int perChapter = GameConfigManager.instance?.gameconfig?.levelPerChapter ?? new GameConfig().levelPerChapter;
        if (perChapter <= 0)
        {
            return 0;
        }
        return (int)MathF.Ceiling((levelid + 1) / (float)perChapter);
    }

    /// <summary>Music switch: off stops the music at once; on replays the clip the source holds.</summary>
    public void TurnMusicBackGround(bool on)
    {
        IsMusic = on;
        if (bgSoundSource == null)
        {
            if (!on)
            {
                StopAllRoutines();
            }
            return;
        }
        if (!on)
        {
            if (bgSoundSource.IsPlaying || bgSoundSource.IsPaused)
            {
                bgSoundSource.Stop();
            }
            StopAllRoutines();
            return;
        }
        if (bgSoundSource.Clip == null && Listbg is { Length: > 0 })
        {
            bgSoundSource.Clip = Listbg[0];
        }
        if (!bgSoundSource.IsPlaying)
        {
            bgSoundSource.Play();
        }
    }

    /// <summary>Sound-effect switch; effects already sounding play to their end.</summary>
    public void TurnSound(bool on) => IsSound = on;

    /// <summary>Plays <paramref name="clip"/> on a free pooled source at <paramref name="volume"/>; plays may overlap.</summary>
    public void PlayRandomSfx(AudioClip? clip, float volume)
    {
        if (!IsSound || clip == null)
        {
            return;
        }
        AudioSource source = GetSfxSource();
        source.Clip = clip;
        source.Volume = volume;
        source.Play();
    }

    /// <summary>Plays <paramref name="clip"/> on a free pooled source at full volume.</summary>
    public void PlayRandomSfx(AudioClip? clip) => PlayRandomSfx(clip, 1f);

    /// <summary>Plays one of <paramref name="clips"/>, chosen at random, on a free pooled source at that source's volume.</summary>
    public void PlayRandomSfx(AudioClip?[]? clips)
    {
        if (!IsSound || clips is null || clips.Length == 0)
        {
            return;
        }
        AudioClip? clip = clips[Rng.Range(0, clips.Length)];
        if (clip == null)
        {
            return;
        }
        AudioSource source = GetSfxSource();
        source.Clip = clip;
        source.Play();
    }

    /// <summary>Plays <paramref name="clip"/> unless a pooled source is already playing it (no restart, no double).</summary>
    public void PlaySfxFromList(AudioClip? clip, float volume) => PlayOnce(clip, volume, true);

    /// <summary>The same behaviour as <see cref="PlaySfxFromList"/>.</summary>
    public void PlaySfxIfExist(AudioClip? clip, float volume) => PlayOnce(clip, volume, true);

    /// <summary>Plays one of <paramref name="clips"/>, chosen at random, as <see cref="PlaySfxFromList"/> does, leaving the volume as it is.</summary>
    public void PlaySfxIfExist(AudioClip?[]? clips)
    {
        if (!IsSound || clips is null || clips.Length == 0)
        {
            return;
        }
        PlayOnce(clips[Rng.Range(0, clips.Length)], 0f, false);
    }

    /// <summary>Stops every pooled source whose clip is <paramref name="clip"/>, playing or not.</summary>
    public void StopSFX(AudioClip? clip)
    {
        for (int i = 0; i < audioSources.Count; i++)
        {
            if (audioSources[i].Clip == clip)
            {
                audioSources[i].Stop();
            }
        }
    }

    /// <summary>Makes <paramref name="clip"/> the background music at <paramref name="volume"/>; the clip
    /// already playing only takes the new volume.</summary>
    public void PlayMusicBg(AudioClip? clip, float volume)
    {
        if (!IsMusic || isShowingFullscreenAds || bgSoundSource == null || clip == null)
        {
            return;
        }
        if (bgSoundSource.IsPlaying && bgSoundSource.Clip == clip)
        {
            bgSoundSource.Volume = volume;
            return;
        }
        StopAllRoutines();
        StartPooledRoutine(MusicLoop(clip, volume, true));
    }

    /// <summary>Makes one of <paramref name="clips"/>, chosen at random, the music, at the source's volume.</summary>
    public void PlayMusicBg(AudioClip?[]? clips)
    {
        if (!IsMusic || bgSoundSource == null || clips is null || clips.Length == 0)
        {
            return;
        }
        AudioClip? clip = clips[Rng.Range(0, clips.Length)];
        if (clip == null || (bgSoundSource.IsPlaying && bgSoundSource.Clip == clip))
        {
            return;
        }
        StopAllRoutines();
        StartPooledRoutine(MusicLoop(clip, 0f, false));
    }

    // The music's routine body, kept: a new music (each level start) reuses it instead of making an iterator and a handle.
    private MusicBody? music;

    private MusicBody MusicLoop(AudioClip clip, float volume, bool setVolume)
    {
        // A body still inside its step (a music started from within it) is left to finish; the new music gets its own.
        MusicBody body = music is { Stepping: false } kept ? kept : music = new MusicBody(this);
        body.Begin(clip, volume, setVolume);
        return body;
    }

    // Restarts the clip each time it ends, on real time so slowed or frozen game time keeps the rhythm.
    private sealed class MusicBody(SoundController owner) : IEnumerator<Wait>
    {
        private AudioClip? clip;
        private float volume;
        private bool setVolume;

        public bool Stepping { get; private set; }

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public void Begin(AudioClip clip, float volume, bool setVolume)
        {
            this.clip = clip;
            this.volume = volume;
            this.setVolume = setVolume;
        }

        public bool MoveNext()
        {
            AudioSource? source = owner.bgSoundSource;
            if (!IsMusic || source == null || clip == null)
            {
                return false;
            }
            Stepping = true;
            try
            {
                source.Clip = clip;
                source.Play();
                if (setVolume)
                {
                    source.Volume = volume;
                }
                // A clip without length would otherwise restart within the same frame forever.
                Current = Wait.RealSeconds(Math.Max(0.01f, clip.Length));
                return true;
            }
            finally
            {
                Stepping = false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
        }
    }

    private void PlayOnce(AudioClip? clip, float volume, bool setVolume)
    {
        if (!IsSound || clip == null)
        {
            return;
        }
        for (int i = 0; i < audioSources.Count; i++)
        {
            AudioSource s = audioSources[i];
            if (s.Clip != clip)
            {
                continue;
            }
            if (!s.IsPlaying)
            {
                s.Play();
                if (setVolume)
                {
                    s.Volume = volume;
                }
            }
            return;
        }
        AudioSource free = GetSfxSource();
        free.Clip = clip;
        if (setVolume)
        {
            free.Volume = volume;
        }
        free.Play();
    }

    private AudioSource GetSfxSource()
    {
        for (int i = 0; i < audioSources.Count; i++)
        {
            if (!audioSources[i].IsPlaying)
            {
                return audioSources[i];
            }
        }
        AudioSource added = spareSources.Count > 0 ? spareSources.Pop() : NewSfxSource();
        audioSources.Add(added);
        return added;
    }

    private AudioSource NewSfxSource()
    {
        AudioSource added = SceneObject.AddComponent<AudioSource>();
        added.Loop = false;
        added.PlayOnStart = false;
        return added;
    }

    private void OnFullscreenAdsShown()
    {
        if (IsMusic && bgSoundSource != null && bgSoundSource.IsPlaying)
        {
            bgSoundSource.Pause();
        }
        // Stopped even when nothing sounds right now: a routine between two plays would otherwise
        // start the music again in the middle of the advertisement.
        StopAllRoutines();
        isShowingFullscreenAds = true;
    }

    private void OnFullscreenAdsHidden()
    {
        isShowingFullscreenAds = false;
        if (!IsMusic || bgSoundSource == null)
        {
            return;
        }
        if (bgSoundSource.Clip == null && GameManager.instance is { } game)
        {
            PlayBgCustomEpisode(game.levelData.Current);
        }
        if (bgSoundSource.IsPaused)
        {
            bgSoundSource.Resume();
        }
        else if (!bgSoundSource.IsPlaying)
        {
            bgSoundSource.Play();
        }
    }
}
