using System.Globalization;

namespace Halvane.Engine;

/// <summary>
/// The recovered/ folder of the data folder: stored state that could not be read is kept there, named
/// <c>name-yyyyMMddTHHmmssZ.ext</c> (then <c>-2</c>, <c>-3</c>…), before a fresh copy replaces it, so
/// nothing the player had is thrown away unseen.
/// </summary>
public static class RecoveredFiles
{
    /// <summary>Name of the folder inside the data folder.</summary>
    public const string FolderName = "recovered";

    /// <summary>Writes <paramref name="text"/> to a new file in recovered/ and returns its path; throws on an IO failure.</summary>
    public static string KeepText(string dataFolder, string name, string extension, string text, TimeProvider time)
    {
        string file = NewFile(dataFolder, name, extension, time);
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>Moves <paramref name="file"/> into recovered/ (its name kept in front) and returns the new path; throws on an IO failure.</summary>
    public static string KeepFile(string dataFolder, string file, TimeProvider time)
    {
        string target = NewFile(dataFolder, Path.GetFileName(file), "", time);
        File.Move(file, target);
        return target;
    }

    private static string NewFile(string dataFolder, string name, string extension, TimeProvider time)
    {
        string folder = Path.Combine(dataFolder, FolderName);
        Directory.CreateDirectory(folder);
        string stamp = time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string file = Path.Combine(folder, name + "-" + stamp + extension);
        for (int n = 2; File.Exists(file); n++)
        {
            file = Path.Combine(folder, name + "-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + extension);
        }
        return file;
    }
}
