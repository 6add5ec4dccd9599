/*
 * Drives the sound controller of a loaded test scene and checks how effects are spread over a pool
 * of audio sources and how a single music source changes, loops, pauses and resumes. Each test
 * loads its own scene, calls the controller and moves the clock with scene.Host.Advance, choosing
 * steps just short of or just past a clip's end. Advertisements reach the controller as events
 * dispatched through Signals. The music and sound switches, the controller's instance and the time
 * scale are static, so their values outlive a single call and depend on what was loaded or set
 * last.
 */
using Halvane.Caddow.Tests.MainMenu;
using Halvane.Engine;
using Xunit;

namespace Halvane.Caddow.Tests.Sounds;

public class SoundControllerTests
{
    // Fixture clips: Music1 2 s, Music2 3 s, effects 0.5 s; ten levels per chapter.
    private static MenuScene Load(Prefs? prefs = null) => MenuScene.Load(scene: "Scenes/Sound", prefs: prefs);

    [Fact]
    public void The_pool_grows_only_when_every_source_is_busy()
    {
        using var scene = Load();
        SoundController sound = scene.Sound;
        // No time passes between these calls, so no source is free again: the same clip twice
        // takes two sources and the button a third.
        sound.PlayRandomSfx(sound.Ding, 1f);
        sound.PlayRandomSfx(sound.Ding, 1f);
        sound.PlayRandomSfx(sound.Button, 1.3f);
        Assert.Equal(3, sound.audioSources.Count);
        // Three sources are busy, so this request has to add a fourth.
        sound.PlayRandomSfx(sound.StageFail, 1f);
        Assert.Equal(4, sound.audioSources.Count);
        Assert.All(sound.audioSources, s => Assert.Same(sound.SceneObject, s.SceneObject));
        Assert.All(sound.audioSources, s => Assert.False(s.Loop || s.PlayOnStart));
        // 1.3 plays at full volume.
        Assert.Equal(1f, sound.audioSources[2].Volume);

        // 0.6 s outlasts the 0.5 s effects, so all four sources are idle and the next two requests
        // reuse the first two in list order.
        scene.Host.Advance(0.6f);
        sound.PlayRandomSfx(sound.Ding);
        sound.PlayRandomSfx(sound.Ding);
        Assert.Equal(4, sound.audioSources.Count);
        Assert.True(sound.audioSources[0].IsPlaying && sound.audioSources[1].IsPlaying);
    }

    [Fact]
    public void An_effect_that_is_playing_is_neither_restarted_nor_doubled_but_a_finished_one_plays_again()
    {
        using var scene = Load();
        SoundController sound = scene.Sound;
        sound.PlaySfxFromList(sound.Ding, 1f);
        scene.Host.Advance(0.2f);
        // The lower volume is a marker: had either call touched the playing source, its volume
        // would read 0.5 or its time would be back near 0.
        sound.PlaySfxFromList(sound.Ding, 0.5f);
        sound.PlaySfxIfExist(sound.Ding, 0.5f);
        Assert.Single(sound.audioSources);
        Assert.InRange(sound.audioSources[0].Time, 0.18f, 0.22f);
        Assert.Equal(1f, sound.audioSources[0].Volume);

        // 0.2 s + 0.4 s = 0.6 s, past the end of the 0.5 s clip.
        scene.Host.Advance(0.4f);
        Assert.False(sound.audioSources[0].IsPlaying);
        sound.PlaySfxFromList(sound.Ding, 0.5f);
        Assert.Single(sound.audioSources);
        Assert.True(sound.audioSources[0].IsPlaying);
        Assert.Equal(0.5f, sound.audioSources[0].Volume);

        // The overlapping form takes another source.
        sound.PlayRandomSfx(sound.Ding, 1f);
        Assert.Equal(2, sound.audioSources.Count);

        // Two sources hold this clip by now, and the stop has to reach both.
        sound.StopSFX(sound.Ding);
        Assert.DoesNotContain(sound.audioSources, s => s.IsPlaying);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(19, 2)]
    [InlineData(25, 1)] // episode 3 is beyond the list: its first clip
    public void Each_episode_plays_its_own_music(int levelId, int clip)
    {
        using var scene = Load();
        SoundController sound = scene.Sound;
        // With ten levels to an episode, ids 0 to 9 give the first clip and 10 to 19 the second;
        // clip counts from 1, the list from 0.
        sound.PlayBgCustomEpisode(levelId);
        Assert.Same(sound.Listbg[clip - 1], sound.bgSoundSource!.Clip);
        Assert.True(sound.bgSoundSource.IsPlaying);
        Assert.Equal(0.7f, sound.bgSoundSource.Volume);
    }

    [Fact]
    public void The_episode_music_already_playing_only_takes_the_volume_and_loops_on_real_time()
    {
        using var scene = Load();
        SoundController sound = scene.Sound;
        AudioSource music = sound.bgSoundSource!;
        // Starts at 0.3 so that the later 0.7 can only come from the episode call.
        sound.PlayMusicBg(sound.Listbg[0], 0.3f);
        scene.Host.Advance(0.5f);
        // Level 3 belongs to the first episode, whose clip is already playing, so the position
        // stays near 0.5 s.
        sound.PlayBgCustomEpisode(3);
        Assert.InRange(music.Time, 0.45f, 0.55f);
        Assert.Equal(0.7f, music.Volume);

        // Game time stopped: the routine still restarts the 2 s clip when it ends.
        GameTime.TimeScale = 0f;
        try
        {
            // 0.5 s + 1.7 s = 2.2 s, so a restarted 2 s clip stands near 0.2 s. A wait counted in
            // game time would not end at scale 0.
            scene.Host.Advance(1.7f);
            Assert.True(music.IsPlaying);
            Assert.InRange(music.Time, 0.1f, 0.3f);
        }
        finally
        {
            // The scale is static; without this reset a failed assertion would leave game time
            // stopped for later tests.
            GameTime.TimeScale = 1f;
        }
    }

    [Fact]
    public void Changing_the_music_allocates_nothing_once_warm_and_the_new_clip_loops()
    {
        using var scene = Load();
        SoundController sound = scene.Sound;
        AudioSource music = sound.bgSoundSource!;
        // One round of both forms, so the routine handles' pool has what the changes below take.
        sound.PlayMusicBg(sound.Listbg[0], 0.7f);
        scene.Host.Advance(0.1f);
        sound.PlayMusicBg(sound.Listbg[1], 0.7f);
        scene.Host.Advance(0.1f);

        // Counts this thread's allocations only, and around two changes between clips that the
        // warm-up has already played.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sound.PlayMusicBg(sound.Listbg[0], 0.4f);
        sound.PlayMusicBg(sound.Listbg[1], 0.6f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The last music is the one that plays, and it still restarts its 3 s clip when it ends; the earlier one is gone.
        Assert.Same(sound.Listbg[1], music.Clip);
        Assert.Equal(0.6f, music.Volume);
        // 3.2 s is 0.2 s past the 3 s clip, and also past the 2 s of the earlier one, so a routine
        // left over from that would have had time to act.
        scene.Host.Advance(3.2f);
        Assert.True(music.IsPlaying);
        Assert.Same(sound.Listbg[1], music.Clip);
        Assert.InRange(music.Time, 0.1f, 0.3f);
    }

    [Fact]
    public void Music_pauses_for_an_advertisement_ignores_requests_and_resumes_where_it_was()
    {
        using var scene = Load();
        SoundController sound = scene.Sound;
        AudioSource music = sound.bgSoundSource!;
        sound.PlayBgCustomEpisode(0);
        scene.Host.Advance(0.5f);

        Signals.Get<FullscreenAdsShownEvent>().Dispatch();
        Assert.True(music.IsPaused);
        // The request is dropped, not queued: neither the 3 s that follow nor the end of the
        // advertisement bring this clip in.
        sound.PlayMusicBg(sound.Listbg[1], 1f);
        scene.Host.Advance(3f);
        Assert.Same(sound.Listbg[0], music.Clip);
        Assert.True(music.IsPaused);

        Signals.Get<FullscreenAdsHiddenEvent>().Dispatch();
        Assert.True(music.IsPlaying);
        // The 3 s spent paused do not count towards the position.
        Assert.InRange(music.Time, 0.45f, 0.55f);

        // Its routine was stopped: the clip plays out and is not restarted.
        scene.Host.Advance(1.6f);
        Assert.False(music.IsPlaying);
        // A later request starts it again.
        sound.PlayBgCustomEpisode(0);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void An_advertisement_closing_before_any_music_starts_the_current_episode()
    {
        // Progress at 9 still lies in the first ten levels, hence the first clip below.
        using var scene = Load(MenuScene.PrefsWithProgress(9, 9));
        SoundController sound = scene.Sound;
        Signals.Get<FullscreenAdsShownEvent>().Dispatch();
        Signals.Get<FullscreenAdsHiddenEvent>().Dispatch();
        Assert.False(sound.isShowingFullscreenAds);
        Assert.Same(sound.Listbg[0], sound.bgSoundSource!.Clip);
        Assert.True(sound.bgSoundSource.IsPlaying);
    }

    [Fact]
    public void The_music_switch_stops_everything_and_on_again_replays_the_clip_it_holds_from_its_start()
    {
        using var scene = Load();
        SoundController sound = scene.Sound;
        AudioSource music = sound.bgSoundSource!;
        sound.PlayBgCustomEpisode(10);
        scene.Host.Advance(1f);

        sound.TurnMusicBackGround(false);
        Assert.False(SoundController.IsMusic);
        Assert.False(music.IsPlaying);
        // While the switch is off this request does not even change the clip held, which is why
        // the second one comes back later.
        sound.PlayBgCustomEpisode(0);
        scene.Host.Advance(4f);
        Assert.False(music.IsPlaying);

        sound.TurnMusicBackGround(true);
        Assert.Same(sound.Listbg[1], music.Clip);
        Assert.True(music.IsPlaying);
        // Exactly 0 holds because no frame runs between switching on and this check.
        Assert.Equal(0f, music.Time);
        // No routine was restarted: after its 3 s the clip stops.
        scene.Host.Advance(3.1f);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void The_sound_switch_blocks_new_effects_and_lets_a_sounding_one_finish()
    {
        using var scene = Load();
        SoundController sound = scene.Sound;
        sound.PlaySfxFromList(sound.StageSuccess, 1.3f);
        sound.TurnSound(false);
        sound.PlayRandomSfx(sound.Button, 1.3f);
        sound.PlaySfxFromList(sound.Ding, 1f);
        // The list forms are tried as well, so both overloads of each play method must respect the
        // switch.
        sound.PlaySfxIfExist([sound.Ding]);
        sound.PlayRandomSfx([sound.Ding]);
        Assert.Single(sound.audioSources);
        Assert.True(sound.audioSources[0].IsPlaying);
        sound.TurnSound(true);
        // The first effect is still sounding, as no time has passed, so this one needs a second
        // source.
        sound.PlayRandomSfx(sound.Button, 1.3f);
        Assert.Equal(2, sound.audioSources.Count);
    }

    [Fact]
    public void Stored_switches_are_read_when_the_controller_is_created()
    {
        var prefs = new MemoryPrefs();
        // The values are stored before the scene loads, because the controller reads them only
        // while it is being created.
        prefs.SetInt("MusicEnable", 0);
        prefs.SetInt("SoundEnable", 0);
        using var scene = Load(prefs);
        SoundController sound = scene.Sound;
        Assert.False(SoundController.IsMusic);
        Assert.False(SoundController.IsSound);
        sound.PlayBgCustomEpisode(0);
        sound.PlayRandomSfx(sound.Ding, 1f);
        Assert.False(sound.bgSoundSource!.IsPlaying);
        // A blocked effect must not add a source either.
        Assert.Empty(sound.audioSources);
        // The controller never writes them.
        Assert.Equal(0, prefs.GetInt("MusicEnable", 1));
    }

    [Fact]
    public void A_second_controller_destroys_its_own_object()
    {
        using var scene = Load();
        SoundController first = scene.Sound;
        var other = new SceneObject("Sound2");
        other.AddComponent<SoundController>();
        scene.Host.World.AddRoot(other);
        // The added object needs a frame before its destruction can be observed.
        scene.Host.Step();
        Assert.Same(first, SoundController.instance);
        Assert.True(other.IsDestroyed);
    }
}
