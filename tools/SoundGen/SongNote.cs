namespace Halvane.Tools.SoundGen;

/// <summary>A melody note: where it starts and how long it holds, in beats, and its MIDI pitch.</summary>
internal readonly record struct SongNote(float Beat, float Beats, int Midi);
