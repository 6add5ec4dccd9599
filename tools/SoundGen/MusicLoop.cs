/*
 * Mixes pads, bass, kick, hats and melody into one buffer and scales the result. Times are worked
 * out in beats and turned into seconds with the song's tempo.
 */
namespace Halvane.Tools.SoundGen;

/// <summary>Renders a song as an exact number of bars; every note is wrapped into the buffer, so the
/// last bar's tails sound under the first bar and the loop has no seam.</summary>
internal static class MusicLoop
{
    public static float[] Render(Song song, uint seed)
    {
        float beat = 60f / song.Bpm;
        float bar = beat * 4f;
        // The length comes from the chords alone. At 100 bpm a bar lasts 2.4 s, so four chords
        // give 9.6 s, or 211,680 samples.
        var buffer = new float[Synth.Samples(bar * song.Chords.Length)];
        var pad = new Envelope(0.35f, 0.4f, 0.8f, 0.6f);
        var bass = new Envelope(0.01f, 0.3f, 0.5f, 0.15f);
        var lead = new Envelope(0.01f, 0.35f, 0.45f, 0.25f);
        var hat = new Envelope(0.001f, 0.03f, 0f, 0.02f);
        var kick = new Envelope(0.002f, 0.12f, 0f, 0.04f);
        // Shared by all the hats, so their order decides which noise each one gets.
        var noise = new NoiseSource(seed);

        for (int b = 0; b < song.Chords.Length; b++)
        {
            int[] chord = song.Chords[b];
            float at = b * bar;
            // Skips the first pitch, which the bass plays below. The pad's release runs 0.5 s into
            // the next bar.
            for (int i = 1; i < chord.Length; i++)
            {
                Synth.Tone(buffer, at, Synth.MidiToHz(chord[i]), bar - 0.1f, Waveform.Triangle, pad, 0.09f, wrap: true);
            }
            // Beats one and three; the hats fall half way between beats.
            for (int k = 0; k < 4; k += 2)
            {
                Synth.Tone(buffer, at + (k * beat), Synth.MidiToHz(chord[0]), beat * 1.6f, Waveform.Sine, bass, 0.32f, wrap: true);
                Synth.Tone(buffer, at + (k * beat), 110f, 0.1f, Waveform.Sine, kick, 0.35f, endHz: 45f, wrap: true);
            }
            for (int k = 0; k < 4; k++)
            {
                Synth.Noise(buffer, at + ((k + 0.5f) * beat), 0.03f, hat, 0.12f, noise, 5000f, 7000f, wrap: true);
            }
        }

        foreach (SongNote n in song.Melody)
        {
            Synth.Tone(buffer, n.Beat * beat, Synth.MidiToHz(n.Midi), (n.Beats * beat) - 0.05f, song.Lead, lead, song.LeadGain, wrap: true);
        }
        // Scaled only after mixing, since overlapping notes add up.
        return Synth.Normalize(buffer, 0.7f);
    }
}
