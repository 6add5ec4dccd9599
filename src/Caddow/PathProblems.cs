namespace Halvane.Caddow.App;

/// <summary>Says in a few words why a folder named on the command line cannot be used, instead of an exception.</summary>
public static class PathProblems
{
    /// <summary>Null when <paramref name="fullPath"/> is (or, with <paramref name="create"/>, was made) a folder; else the reason.</summary>
    public static string? OfFolder(string fullPath, bool create)
    {
        if (Directory.Exists(fullPath))
        {
            return null;
        }
        if (File.Exists(fullPath) || IsDevice(fullPath))
        {
            return "is a file, not a folder";
        }
        if (FileAbove(fullPath) is { } file)
        {
            return $"lies below {file}, which is a file";
        }
        if (!create)
        {
            return "no such folder";
        }
        try
        {
            Directory.CreateDirectory(fullPath);
            return null;
        }
        catch (PathTooLongException)
        {
            return "the name is too long";
        }
        catch (UnauthorizedAccessException)
        {
            return "cannot be created here (permission denied)";
        }
        catch (IOException e)
        {
            return "cannot be created (" + e.Message + ")";
        }
    }

    // /dev/null and other special files: neither File.Exists (on some platforms) nor a folder.
    private static bool IsDevice(string path)
    {
        try
        {
            return (File.GetAttributes(path) & FileAttributes.Directory) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    private static string? FileAbove(string path)
    {
        for (string? dir = Path.GetDirectoryName(path); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir))
            {
                return null;
            }
            if (File.Exists(dir) || IsDevice(dir))
            {
                return dir;
            }
        }
        return null;
    }
}
