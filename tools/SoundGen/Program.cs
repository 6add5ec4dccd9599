using Halvane.Tools.SoundGen;

// Writes the game's sound effects and episode music as WAV files into the folder given (content/Sound
// when run from the repository root). The same program always writes the same bytes.
string output = args.Length > 0 ? args[0] : Path.Combine("content", "Sound");
try
{
    Directory.CreateDirectory(output);
    Directory.CreateDirectory(Path.Combine(output, "Music"));
    foreach (SoundFile file in SoundLibrary.All())
    {
        string path = Path.Combine(output, file.Name + ".wav");
        string? folder = Path.GetDirectoryName(path);
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }
        WavWriter.Write(path, file.Samples, Synth.SampleRate);
        Console.WriteLine($"{path}: {file.Samples.Length / (double)Synth.SampleRate:0.###} s");
    }
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"soundgen: cannot write to '{output}': {e.Message}");
    return 1;
}
