/*
 * Creates a uniquely named folder on construction, writes files below it and deletes the whole
 * tree on disposal.
 */
namespace Halvane.Engine.Tests.Core;

/// <summary>A fresh folder under the temp directory, deleted on dispose.</summary>
public sealed class TempDir : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor body, which needs the path to create the folder.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "halvane-core-" + Guid.NewGuid().ToString("N"));

    public TempDir() => Directory.CreateDirectory(Path);

    public string Write(string relative, string text)
    {
        var file = System.IO.Path.Combine(Path, relative);
        // Creates missing parent folders, so a nested relative path works; existing ones are left
        // alone.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    public string Write(string relative, byte[] bytes)
    {
        var file = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    public void Dispose()
    {
        try
        {
            // An IOException, such as one from a file still open, is swallowed.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
