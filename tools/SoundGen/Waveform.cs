namespace Halvane.Tools.SoundGen;

/// <summary>The shapes an oscillator can make.</summary>
internal enum Waveform
{
    Sine,
    Triangle,
    // A square built from its first odd harmonics: softer than a true square, and free of aliasing.
    SoftSquare,
    // Sine with a quiet octave and fifth above: a bell or electric-piano colour.
    Bell,
}
