using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>The single owner of all audio: the background music source and a growing pool of
/// sound-effect sources on its own object, with the two global switches.</summary>
public class SoundController : Behaviour
{
    public static SoundController? instance;
    public static bool IsSound = true;
    public static bool IsMusic = true;

    public AudioSource? bgSoundSource;
    public AudioClip?[] Listbg = [];
    [NonSerialized]
    public List<AudioSource> audioSources = new();
    [NonSerialized]
    public bool isShowingFullscreenAds;

    protected override void OnCreate()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            World.Current?.Destroy(SceneObject);
            return;
        }
        instance = this;
        IsMusic = SectionSettings.MusicEnable;
        IsSound = SectionSettings.SoundEnable;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Plays the music of the episode that holds level <paramref name="levelid"/>.</summary>
    public void PlayBgCustomEpisode(int levelid)
    {
        int episode = ReturnIndexEpisodeUnlock(levelid);
        AudioClip? clip = episode >= 1 && episode <= Listbg.Length ? Listbg[episode - 1]
            : Listbg.Length > 0 ? Listbg[0] : null;
        if (clip != null)
        {
            PlayMusicBg(clip, 0.7f);
        }
    }

    /// <summary>Episode number (from 1) of level <paramref name="levelid"/>.</summary>
    public int ReturnIndexEpisodeUnlock(int levelid)
    {
        int perChapter = GameConfigManager.instance?.gameconfig?.levelPerChapter ?? new GameConfig().levelPerChapter;
        if (perChapter <= 0)
        {
            return 1;
        }
        return (int)Math.Ceiling((levelid + 1) / (double)perChapter);
    }

    /// <summary>Plays <paramref name="clip"/> on a free pooled source; plays may overlap.</summary>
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

    /// <summary>Plays <paramref name="clip"/> unless a pooled source is already playing it.</summary>
    public void PlaySfxFromList(AudioClip? clip, float volume)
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
                s.Volume = volume;
            }
            return;
        }
        AudioSource free = GetSfxSource();
        free.Clip = clip;
        free.Volume = volume;
        free.Play();
    }

    /// <summary>The same behaviour as <see cref="PlaySfxFromList"/>.</summary>
    public void PlaySfxIfExist(AudioClip? clip, float volume) => PlaySfxFromList(clip, volume);

    /// <summary>Stops every pooled source whose clip is <paramref name="clip"/>.</summary>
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

    /// <summary>Makes <paramref name="clip"/> the background music at <paramref name="volume"/>.</summary>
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
        StartRoutine(MusicRoutine(clip, volume));
    }

    private IEnumerator<Wait> MusicRoutine(AudioClip clip, float volume)
    {
        while (IsMusic && bgSoundSource != null)
        {
            bgSoundSource.Clip = clip;
            bgSoundSource.Play();
            bgSoundSource.Volume = volume;
            yield return Wait.RealSeconds(Math.Max(0.01f, clip.Length));
        }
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
        AudioSource added = SceneObject.AddComponent<AudioSource>();
        added.Loop = false;
        added.PlayOnStart = false;
        audioSources.Add(added);
        return added;
    }
}
