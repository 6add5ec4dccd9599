/*
 * Starts sound actions by name from the "Timing" and "Rules" scenes, advances the host's time, and
 * then looks at the sound controller's pool of sources or at its music source. The probe tells
 * separately whether the action itself has finished, which need not coincide with the end of the
 * sound. SoundController.IsSound and GameManager.instance are static, so the tests that change
 * them put them back in a finally block to keep the change from reaching other tests.
 */
using Halvane.Engine;
using Xunit;

namespace Halvane.Caddow.Tests.Actions;

/// <summary>The sound kinds through the sound controller's effect pool and music source.</summary>
public class SoundActionTests
{
    [Fact]
    public void SoundIfExist_plays_the_clip_and_cuts_it_when_the_action_ends()
    {
        using var scene = ActionScene.Load("Timing");
        var sound = scene.Host.Get<SoundController>("Stage/Sound");
        scene.Start("SoundIfExist");
        scene.Host.Advance(0.2f);
        Assert.Equal(1, Playing(sound));
        // This brings the time to 0.55 s, just past the action's end at 0.5 s and far short of the
        // clip's own 3 s, so only the action can have silenced it.
        scene.Host.Advance(0.35f);
        Assert.Equal(0, Playing(sound)); // a 3 s clip cut at 0.5 s
    }

    [Fact]
    public void SoundIfExist_without_timeAction_stops_in_the_update_it_starts()
    {
        using var scene = ActionScene.Load("Rules");
        var sound = scene.Host.Get<SoundController>("Stage/Sound");
        scene.Start("Chain/Blip");
        scene.Host.Step();
        // The one source in the pool proves that a play did begin; otherwise silence would look
        // the same as an action that never played.
        Assert.Single(sound.audioSources);
        Assert.Equal(0, Playing(sound));
        Assert.Equal(1, scene.Probe.Count("Blip"));
    }

    [Fact]
    public void SoundRepeat_starts_the_clip_countLoop_times_an_interval_apart_and_stops_it_at_the_end()
    {
        using var scene = ActionScene.Load("Timing");
        var sound = scene.Host.Get<SoundController>("Stage/Sound");
        scene.Start("SoundRepeat");

        // A 3 s clip overlaps itself: each start takes a new source of the pool.
        int[] expected = [1, 2, 3, 4];
        for (int i = 0; i < expected.Length; i++)
        {
            // The samples fall at 0.1, 0.6, 1.1 and 1.6 s. Each finds one source more than the
            // last, and the earlier plays still sounding.
            scene.Host.Advance(i == 0 ? 0.1f : 0.5f);
            Assert.Equal(expected[i], sound.audioSources.Count);
            Assert.Equal(expected[i], Playing(sound));
        }
        scene.Host.Advance(0.5f); // past 2 s
        Assert.Equal(4, sound.audioSources.Count);
        Assert.Equal(0, Playing(sound));
        // Another second must not add a fifth source, which shows that the repeating has ended and
        // not merely gone quiet.
        scene.Host.Advance(1f);
        Assert.Equal(4, sound.audioSources.Count);
    }

    [Fact]
    public void An_endless_SoundRepeat_outlives_the_chain_until_the_component_is_stopped()
    {
        using var scene = ActionScene.Load("Rules");
        var sound = scene.Host.Get<SoundController>("Stage/Sound");
        var hum = scene.Action("Chain/Hum");
        scene.Start("Chain/Hum");
        scene.Host.Advance(0.2f);
        // The action already counts as finished after 0.2 s, so a chain can go on while the sound
        // keeps repeating.
        Assert.Equal(1, scene.Probe.Count("Hum"));

        scene.Host.Advance(1f);
        Assert.Equal(1, Playing(sound));

        hum.StopSound(); // silences the current play only
        Assert.Equal(0, Playing(sound));
        // The repeat step is still pending after StopSound, so a new play begins within this time.
        scene.Host.Advance(0.3f);
        Assert.Equal(1, Playing(sound));

        hum.StopAction();
        scene.Host.Advance(0.3f); // the current play runs out, no new one starts
        Assert.Equal(0, Playing(sound));
        scene.Host.Advance(1f);
        Assert.Equal(0, Playing(sound));
    }

    [Fact]
    public void PlaySoundBg_makes_the_clip_the_music()
    {
        using var scene = ActionScene.Load("Timing");
        var music = scene.Host.Get<AudioSource>("Stage/Sound/Music");
        scene.Start("PlaySoundBg");
        scene.Host.Step();
        Assert.True(music.IsPlaying);
        // Only the end of the path is compared, so the folder the clip is loaded from does not
        // matter.
        Assert.EndsWith("Short.wav", music.Clip!.Path);
        Assert.Equal(0.5f, music.Volume, 3);
    }

    [Fact]
    public void ReturnSoundBg_plays_the_music_of_the_current_levels_episode()
    {
        var game = new GameManager();
        // The level has to be set before the action runs, since the episode, and with it the clip
        // and the volume of 0.7, is chosen from it.
        game.levelData.Current = 5; // five levels per chapter by default: episode 2
        GameManager.instance = game;
        try
        {
            using var scene = ActionScene.Load("Timing");
            var music = scene.Host.Get<AudioSource>("Stage/Sound/Music");
            scene.Start("ReturnSoundBg");
            scene.Host.Advance(0.3f);
            Assert.True(music.IsPlaying);
            Assert.EndsWith("Short.wav", music.Clip!.Path);
            Assert.Equal(0.7f, music.Volume, 3);
        }
        finally
        {
            GameManager.instance = null;
        }
    }

    [Fact]
    public void With_effects_switched_off_the_sound_kinds_play_nothing_but_still_finish()
    {
        using var scene = ActionScene.Load("Timing");
        var sound = scene.Host.Get<SoundController>("Stage/Sound");
        SoundController.IsSound = false;
        try
        {
            scene.Start("SoundIfExist");
            scene.Start("SoundRepeat");
            // 2.2 s covers both actions, which end at 0.5 s and 2 s. The pool must stay empty, so
            // not even a silent source may be taken.
            scene.Host.Advance(2.2f);
            Assert.Empty(sound.audioSources);
            Assert.Equal(1, scene.Probe.Count("SoundIfExist"));
            Assert.Equal(1, scene.Probe.Count("SoundRepeat"));
        }
        finally
        {
            SoundController.IsSound = true;
        }
    }

    /// <summary>
    /// Sources stay in the pool after they fall silent, so this count can be lower than the size of
    /// the pool.
    /// </summary>
    private static int Playing(SoundController sound) => sound.audioSources.Count(s => s.IsPlaying);
}
