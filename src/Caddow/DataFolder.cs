namespace Halvane.Caddow.App;

/// <summary>Finds the data folder: the one asked for, else $XDG_DATA_HOME/Halvane/Caddow, else ~/.local/share/Halvane/Caddow.</summary>
public static class DataFolder
{
    /// <summary>The folder to use, made if missing.</summary>
    public static string Resolve(string? requested)
    {
        string folder = requested is { Length: > 0 } ? Path.GetFullPath(requested) : Default();
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The default location by the XDG base directory rules.</summary>
    public static string Default()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        string baseDir = xdg is { Length: > 0 } && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Halvane", "Caddow");
    }
}
