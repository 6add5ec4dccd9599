/*
 * Computes a note's loudness at a given time. The held level follows attack, decay and sustain;
 * after the duration it fades linearly to zero.
 */
namespace Halvane.Tools.SoundGen;

/// <summary>Attack, decay, sustain level and release, in seconds (sustain 0..1). The note holds for
/// its duration, then releases.</summary>
internal readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static Envelope Pluck => new(0.005f, 0.25f, 0f, 0.05f);

    public float At(float t, float duration)
    {
        if (t < 0f)
        {
            return 0f;
        }
        // Time stops at the duration, so the release starts from the level actually reached. A
        // Pluck held 0.1 s is at 0.62, and falls from there to zero in 0.05 s.
        float held = Level(Math.Min(t, duration));
        if (t <= duration)
        {
            return held;
        }
        float r = Release <= 0f ? 1f : (t - duration) / Release;
        return r >= 1f ? 0f : held * (1f - r);
    }

    private float Level(float t)
    {
        if (t < Attack)
        {
            return Attack <= 0f ? 1f : t / Attack;
        }
        float d = t - Attack;
        if (d < Decay)
        {
            return 1f - ((1f - Sustain) * (d / Decay));
        }
        return Sustain;
    }
}
