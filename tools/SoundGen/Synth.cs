namespace Halvane.Tools.SoundGen;

/// <summary>Mixes notes and noise into sample buffers. With <c>wrap</c> a sound that runs past the end
/// of the buffer continues at its start, which is what makes a music loop seamless.</summary>
internal static class Synth
{
    public const int SampleRate = 22050;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static float MidiToHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float Oscillator(Waveform wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        double x = 2.0 * Math.PI * p;
        return wave switch
        {
            Waveform.Sine => (float)Math.Sin(x),
            Waveform.Triangle => (float)(p < 0.5 ? (4.0 * p) - 1.0 : 3.0 - (4.0 * p)),
            Waveform.SoftSquare => (float)((Math.Sin(x) + (Math.Sin(3 * x) / 3) + (Math.Sin(5 * x) / 5) + (Math.Sin(7 * x) / 7)) * 0.8),
            Waveform.Bell => (float)((Math.Sin(x) * 0.75) + (Math.Sin(2 * x) * 0.18) + (Math.Sin(3 * x) * 0.07)),
            _ => 0f,
        };
    }

    /// <summary>Adds a note from <paramref name="start"/> s that holds <paramref name="duration"/> s, then
    /// releases; its pitch glides linearly to <paramref name="endHz"/> (the same pitch when 0).</summary>
    public static void Tone(float[] buffer, float start, float hz, float duration, Waveform wave, Envelope env,
        float gain, float endHz = 0f, bool wrap = false)
    {
        float total = duration + env.Release;
        int first = Samples(start);
        int count = Samples(total);
        float target = endHz > 0f ? endHz : hz;
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float f = hz + ((target - hz) * Math.Min(1f, t / total));
            phase += f / SampleRate;
            int at = first + i;
            if (wrap)
            {
                at %= buffer.Length;
            }
            else if (at >= buffer.Length)
            {
                break;
            }
            buffer[at] += Oscillator(wave, phase) * env.At(t, duration) * gain;
        }
    }

    /// <summary>Adds noise through a one-pole low-pass whose cut-off moves from <paramref name="fromHz"/>
    /// to <paramref name="toHz"/> and back when <paramref name="sweepBack"/> is set.</summary>
    public static void Noise(float[] buffer, float start, float duration, Envelope env, float gain, NoiseSource noise,
        float fromHz, float toHz, bool sweepBack = false, bool wrap = false)
    {
        float total = duration + env.Release;
        int first = Samples(start);
        int count = Samples(total);
        float low = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / total;
            if (sweepBack)
            {
                u = u < 0.5f ? u * 2f : 2f - (u * 2f);
            }
            float cutoff = fromHz + ((toHz - fromHz) * u);
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            low += a * (noise.Next() - low);
            int at = first + i;
            if (wrap)
            {
                at %= buffer.Length;
            }
            else if (at >= buffer.Length)
            {
                break;
            }
            buffer[at] += low * env.At(t, duration) * gain;
        }
    }

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buffer, float peak)
    {
        float max = 0f;
        foreach (float s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= k;
            }
        }
        return buffer;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence, so a one-shot never ends on a click.</summary>
    public static float[] FadeTail(float[] buffer, float seconds)
    {
        int n = Math.Min(buffer.Length, Samples(seconds));
        for (int i = 0; i < n; i++)
        {
            buffer[buffer.Length - 1 - i] *= i / (float)n;
        }
        return buffer;
    }
}
