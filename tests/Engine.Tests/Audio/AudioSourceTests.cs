/*
 * Checks AudioSource's clock, volume and voice handling without a sound device. MakeSource builds
 * a speaker object and adds it to a UiWorld, and each test then moves time on with Seconds and
 * looks at the source. Where the calls to the backend matter, a RecordingAudio is passed to the
 * world and its log is compared, with voices numbered from 1 in the order they are played.
 */
using Halvane.Engine;
using Halvane.Engine.Tests.UI;
using Xunit;

namespace Halvane.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    static readonly AudioClip Jingle = new("Audio/Jingle", 1.5f);
    static readonly AudioClip Tick = new("Audio/Tick", 0.25f);

    /// <summary>
    /// The clip and flags are set before the object is added to the world, so that PlayOnStart is
    /// already in place when the source comes to life.
    /// </summary>
    static AudioSource MakeSource(UiWorld ui, AudioClip? clip, bool playOnStart = false, bool loop = false)
    {
        var o = new SceneObject("Speaker");
        AudioSource source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.PlayOnStart = playOnStart;
        ui.Add(o);
        return source;
    }

    [Fact]
    public void Playing_follows_the_clip_length_on_the_game_clock_without_a_device()
    {
        using var ui = new UiWorld();
        AudioSource source = MakeSource(ui, Jingle, playOnStart: true);
        Assert.True(source.IsPlaying);

        ui.Seconds(1.0, 0.05);
        Assert.True(source.IsPlaying);
        Assert.Equal(1.0f, source.Time, 3);

        ui.Seconds(0.5, 0.05);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Looping_clip_keeps_playing_and_wraps_its_time()
    {
        using var ui = new UiWorld();
        AudioSource source = MakeSource(ui, Jingle, playOnStart: true, loop: true);

        // 4.0 s is two full passes of the 1.5 s clip plus 1.0 s, which is the wrapped time
        // expected below.
        ui.Seconds(4.0, 0.05);

        Assert.True(source.IsPlaying);
        Assert.Equal(1.0f, source.Time, 3);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_and_resume_keep_the_remaining_time()
    {
        using var ui = new UiWorld();
        AudioSource source = MakeSource(ui, Jingle);
        source.Play();
        ui.Seconds(1.0, 0.05);

        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // Ten seconds is far more than the 0.5 s left in the clip, so a pause that let time run on
        // would show here.
        ui.Seconds(10.0, 0.05);
        Assert.Equal(1.0f, source.Time, 3);

        source.Resume();
        Assert.True(source.IsPlaying);
        // 1.0 + 0.45 = 1.45 s is just short of the clip's 1.5 s, and the further 0.1 s makes 1.55
        // s, just past it.
        ui.Seconds(0.45, 0.05);
        Assert.True(source.IsPlaying);
        ui.Seconds(0.1, 0.05);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// NaN needs its own case because it compares false with both bounds and can slip through an
    /// ordinary clamp; silence is expected for it.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-2f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_clamped_and_reaches_the_playing_voice(float set, float expected)
    {
        var audio = new RecordingAudio();
        using var ui = new UiWorld(audio: audio);
        AudioSource source = MakeSource(ui, Jingle);
        source.Play();

        source.Volume = set;

        Assert.Equal(expected, source.Volume);
        Assert.Equal($"volume 1 {expected:0.##}", audio.Log[^1]);
    }

    [Fact]
    public void Frozen_game_time_holds_the_clip_unless_it_runs_on_real_time()
    {
        using var ui = new UiWorld();
        AudioSource game = MakeSource(ui, Jingle);
        AudioSource real = MakeSource(ui, Jingle);
        real.IgnoreTimeScale = true;
        game.Play();
        real.Play();

        // With a scale of 0 the game clock stands still, so only the source that ignores the scale
        // gets through its 1.5 s within the 2.0 s.
        ui.World.Time.TimeScale = 0f;
        ui.Seconds(2.0, 0.05);

        Assert.True(game.IsPlaying);
        Assert.Equal(0f, game.Time);
        Assert.False(real.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_drive_the_backend_voices()
    {
        var audio = new RecordingAudio();
        using var ui = new UiWorld(audio: audio);
        AudioSource source = MakeSource(ui, Jingle);
        source.Volume = 0.5f;
        source.Play();
        source.PlayOneShot(Tick, 0.5f);
        source.PlayOneShot(Tick);
        // A one-shot's volume is multiplied by the source's: 0.5 * 0.5 = 0.25 for the first Tick,
        // and the plain 0.5 for the second, which passes no scale.
        Assert.Equal(new[] { "play 1 Audio/Jingle 0.5", "play 2 Audio/Tick 0.25", "play 3 Audio/Tick 0.5" }, audio.Log);

        source.Pause();
        source.Resume();
        source.Stop();
        // Skip(3) passes over the three play entries. Pause, Resume and Stop each reach the
        // one-shots as well as the main clip, in the order the voices started.
        Assert.Equal(new[] { "pause 1", "pause 2", "pause 3", "resume 1", "resume 2", "resume 3", "stop 1", "stop 2", "stop 3" }, audio.Log.Skip(3));

        // A one-shot alone keeps the source playing for its length, then it is over and never stopped twice.
        audio.Log.Clear();
        // The source's volume is still 0.5 and voice ids carry on at 4 after the log is cleared.
        // 0.3 s outlasts the 0.25 s Tick, so the later Stop has no voice left to stop.
        source.PlayOneShot(Tick);
        Assert.True(source.IsPlaying);
        ui.Seconds(0.3, 0.05);
        Assert.False(source.IsPlaying);
        source.Stop();
        Assert.Equal(new[] { "play 4 Audio/Tick 0.5" }, audio.Log);
    }

    [Fact]
    public void Disabling_the_source_stops_it_and_re_enabling_plays_again_when_asked()
    {
        var audio = new RecordingAudio();
        using var ui = new UiWorld(audio: audio);
        AudioSource source = MakeSource(ui, Jingle, playOnStart: true);

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.SceneObject.SetActive(true);
        Assert.True(source.IsPlaying);

        // Re-enabling starts a new voice from PlayOnStart rather than resuming voice 1.
        Assert.Equal(new[] { "play 1 Audio/Jingle 1", "stop 1", "play 2 Audio/Jingle 1" }, audio.Log);
    }
}
