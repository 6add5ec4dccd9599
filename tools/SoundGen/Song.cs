namespace Halvane.Tools.SoundGen;

/// <summary>A looped tune: tempo, one chord per bar (MIDI pitches, lowest first, the first being the
/// bass root), a melody, and the melody's colour.</summary>
internal sealed record Song(float Bpm, int[][] Chords, SongNote[] Melody, Waveform Lead, float LeadGain);
