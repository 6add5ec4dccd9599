/*
 * Builds the sound effects from tones and noise, and takes the music from the loop renderer. An
 * effect allocates a buffer of fixed length, mixes its layers into it, scales the loudest sample
 * to a chosen peak and then fades the tail. Layers are mixed without wrapping, so the buffer must
 * be long enough for start, hold and release together, or the sound is cut off.
 */
namespace Halvane.Tools.SoundGen;

/// <summary>Every sound the game ships, by its path under content/Sound.</summary>
internal static class SoundLibrary
{
    /// <summary>
    /// Sounds are rendered one at a time as the caller enumerates, and again on a second
    /// enumeration. A slash in a name puts the file in a subfolder.
    /// </summary>
    public static IEnumerable<SoundFile> All()
    {
        yield return new SoundFile("Button", Button());
        yield return new SoundFile("Click", Click());
        yield return new SoundFile("Pop", Pop());
        yield return new SoundFile("Ding", Ding());
        yield return new SoundFile("Whoosh", Whoosh());
        yield return new SoundFile("StageSuccess", StageSuccess());
        yield return new SoundFile("LevelSuccess", LevelSuccess());
        yield return new SoundFile("StageFail", StageFail());
        yield return new SoundFile("Music/Episode1", MusicLoop.Render(Songs.Episode1, 11));
        yield return new SoundFile("Music/Episode2", MusicLoop.Render(Songs.Episode2, 23));
    }

    // A short rounded blip that drops a fourth: the tap of a menu button.
    private static float[] Button()
    {
        var b = new float[Synth.Samples(0.14)];
        // The glide from 880 to 660 Hz spans hold and release together, 0.1 s, which leaves 0.04 s
        // of the buffer empty.
        Synth.Tone(b, 0f, 880f, 0.05f, Waveform.SoftSquare, new Envelope(0.002f, 0.06f, 0f, 0.05f), 0.5f, endHz: 660f);
        Synth.Tone(b, 0f, 1760f, 0.02f, Waveform.Sine, new Envelope(0.001f, 0.02f, 0f, 0.01f), 0.2f);
        // Scaling comes before fading, as the fade can only lower samples and so keeps them within
        // the peak.
        return Synth.FadeTail(Synth.Normalize(b, 0.85f), 0.01f);
    }

    /// <summary>
    /// A burst of noise that gets duller over 0.02 s, on top of a short high tone. The fixed seed
    /// keeps the result the same on every run.
    /// </summary>
    private static float[] Click()
    {
        var b = new float[Synth.Samples(0.06)];
        Synth.Noise(b, 0f, 0.01f, new Envelope(0.0005f, 0.01f, 0f, 0.01f), 0.6f, new NoiseSource(3), 6000f, 3000f);
        Synth.Tone(b, 0f, 2200f, 0.02f, Waveform.Sine, new Envelope(0.0005f, 0.02f, 0f, 0.02f), 0.5f);
        return Synth.FadeTail(Synth.Normalize(b, 0.8f), 0.005f);
    }

    // A quick upward sweep with a fast decay, like a bubble.
    private static float[] Pop()
    {
        var b = new float[Synth.Samples(0.13)];
        Synth.Tone(b, 0f, 320f, 0.06f, Waveform.Sine, new Envelope(0.002f, 0.07f, 0f, 0.05f), 0.9f, endHz: 1100f);
        return Synth.FadeTail(Synth.Normalize(b, 0.85f), 0.01f);
    }

    /// <summary>
    /// A bell tone at about 1319 Hz whose decay lasts as long as its hold, so it is almost silent
    /// when the release begins.
    /// </summary>
    private static float[] Ding()
    {
        var b = new float[Synth.Samples(1.0)];
        var ring = new Envelope(0.003f, 0.9f, 0f, 0.05f);
        Synth.Tone(b, 0f, Synth.MidiToHz(88), 0.9f, Waveform.Bell, ring, 0.7f);
        // 2.76 is not a whole multiple, so this short partial stands apart from the bell's own
        // harmonics and gives a metallic strike.
        Synth.Tone(b, 0f, Synth.MidiToHz(88) * 2.76f, 0.25f, Waveform.Sine, new Envelope(0.002f, 0.25f, 0f, 0.02f), 0.12f);
        return Synth.FadeTail(Synth.Normalize(b, 0.8f), 0.05f);
    }

    // Noise whose brightness rises and falls, swelling in and out.
    private static float[] Whoosh()
    {
        var b = new float[Synth.Samples(0.65)];
        // Attack and decay together fill the 0.35 s hold, and the release adds 0.25 s. The cut-off
        // therefore peaks half way, at 0.3 s, shortly after the loudest point.
        Synth.Noise(b, 0f, 0.35f, new Envelope(0.25f, 0.1f, 0.6f, 0.25f), 1f, new NoiseSource(7), 300f, 3500f, sweepBack: true);
        return Synth.FadeTail(Synth.Normalize(b, 0.75f), 0.05f);
    }

    /// <summary>
    /// Two rising notes, the second a fourth higher with a quiet third above it. The first note's
    /// release still sounds under the second, and everything ends at 0.72 s, inside the buffer.
    /// </summary>
    private static float[] StageSuccess()
    {
        var b = new float[Synth.Samples(0.8)];
        var note = new Envelope(0.004f, 0.3f, 0.3f, 0.25f);
        Synth.Tone(b, 0f, Synth.MidiToHz(79), 0.12f, Waveform.Bell, note, 0.6f);
        Synth.Tone(b, 0.12f, Synth.MidiToHz(84), 0.35f, Waveform.Bell, note, 0.7f);
        Synth.Tone(b, 0.12f, Synth.MidiToHz(88), 0.35f, Waveform.Sine, note, 0.25f);
        return Synth.FadeTail(Synth.Normalize(b, 0.85f), 0.05f);
    }

    // C major arpeggio up to the octave, then the whole chord rings out.
    private static float[] LevelSuccess()
    {
        var b = new float[Synth.Samples(1.9)];
        var note = new Envelope(0.004f, 0.2f, 0.5f, 0.2f);
        int[] run = [72, 76, 79, 84];
        for (int i = 0; i < run.Length; i++)
        {
            Synth.Tone(b, i * 0.11f, Synth.MidiToHz(run[i]), 0.1f, Waveform.SoftSquare, note, 0.28f);
        }
        var ring = new Envelope(0.01f, 0.9f, 0.25f, 0.45f);
        foreach (int m in (int[])[72, 76, 79, 84, 88])
        {
            // The chord enters at 0.46 s, just after the last run note's hold ends at 0.43 s. With
            // its release it lasts until 1.81 s, before the final fade starts at 1.82 s.
            Synth.Tone(b, 0.46f, Synth.MidiToHz(m), 0.9f, Waveform.Bell, ring, 0.26f);
        }
        Synth.Tone(b, 0.46f, Synth.MidiToHz(48), 0.9f, Waveform.Sine, ring, 0.35f);
        return Synth.FadeTail(Synth.Normalize(b, 0.85f), 0.08f);
    }

    // Three falling steps and a drooping last note: the classic "not quite".
    private static float[] StageFail()
    {
        var b = new float[Synth.Samples(1.25)];
        var step = new Envelope(0.01f, 0.1f, 0.7f, 0.06f);
        int[] fall = [67, 66, 65];
        for (int i = 0; i < fall.Length; i++)
        {
            // Hold and release add up to the 0.22 s spacing, so each step is silent just as the
            // next begins.
            Synth.Tone(b, i * 0.22f, Synth.MidiToHz(fall[i]), 0.16f, Waveform.Triangle, step, 0.6f);
        }
        // Starts where a fourth step would, and slides down three semitones until its release ends
        // at 1.21 s.
        Synth.Tone(b, 0.66f, Synth.MidiToHz(64), 0.4f, Waveform.Triangle, new Envelope(0.01f, 0.2f, 0.6f, 0.15f), 0.65f,
            endHz: Synth.MidiToHz(61));
        return Synth.FadeTail(Synth.Normalize(b, 0.85f), 0.06f);
    }
}
