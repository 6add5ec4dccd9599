namespace Halvane.Tools.SoundGen;

/// <summary>The two episode tunes. Both fill exactly four bars whose length is a whole number of
/// samples (100 bpm: 9.6 s; 96 bpm: 10 s).</summary>
internal static class Songs
{
    // C major, I-vi-IV-V, a bright bell lead; ends on the leading tone so the loop falls home.
    public static Song Episode1 { get; } = new(
        100f,
        [[48, 60, 64, 67], [45, 57, 60, 64], [41, 57, 60, 65], [43, 55, 59, 62]],
        [
            new(0, 1, 76), new(1, 1, 79), new(2, 1.5f, 84), new(3.5f, 0.5f, 83),
            new(4, 1, 81), new(5, 1, 76), new(6, 2, 72),
            new(8, 1, 77), new(9, 1, 81), new(10, 1, 84), new(11, 1, 81),
            new(12, 1, 79), new(13, 0.5f, 77), new(13.5f, 0.5f, 76), new(14, 1, 74), new(15, 1, 71),
        ],
        Waveform.Bell,
        0.26f);

    // A minor, i-VI-III-VII, a softer reedy lead for the darker chapter.
    public static Song Episode2 { get; } = new(
        96f,
        [[45, 57, 60, 64], [41, 57, 60, 65], [48, 60, 64, 67], [43, 55, 59, 62]],
        [
            new(0, 1.5f, 76), new(1.5f, 0.5f, 74), new(2, 1, 72), new(3, 1, 69),
            new(4, 1, 72), new(5, 1, 74), new(6, 2, 77),
            new(8, 1, 76), new(9, 1, 72), new(10, 1, 79), new(11, 1, 76),
            new(12, 2, 74), new(14, 1, 71), new(15, 1, 68),
        ],
        Waveform.SoftSquare,
        0.16f);
}
