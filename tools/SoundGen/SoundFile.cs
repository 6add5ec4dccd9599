namespace Halvane.Tools.SoundGen;

/// <summary>One generated sound: its path under the output folder (without extension) and its samples in -1..1.</summary>
internal sealed record SoundFile(string Name, float[] Samples);
