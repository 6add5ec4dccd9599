namespace Halvane.Testing;

/// <summary>Copies of content folders for fixtures. Copies, not links: the game refuses links that lead
/// out of its content folder, as it refuses ../ paths.</summary>
public static class FolderCopy
{
    /// <summary>Copies every folder and file under <paramref name="from"/> (or the one file it names) to <paramref name="to"/>.</summary>
    public static void Tree(string from, string to)
    {
        if (File.Exists(from))
        {
            File.Copy(from, to, overwrite: true);
            return;
        }
        Directory.CreateDirectory(to);
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
        }
    }
}
