namespace Halvane.Caddow.App;

/// <summary>Finds the data folder: the one asked for, else $XDG_DATA_HOME/Halvane/Caddow, else ~/.local/share/Halvane/Caddow.</summary>
public static class DataFolder
{
    /// <summary>The folder to use, made if missing; throws when it cannot be (see <see cref="TryResolve"/>).</summary>
    public static string Resolve(string? requested)
        => TryResolve(requested, out string folder, out string? problem) ? folder : throw new IOException(problem);

    /// <summary>
    /// The folder to use, made if missing; false, with <paramref name="problem"/> naming the path and the
    /// reason in one line, when it cannot be a folder (a file, a device, a path below a file, a name too
    /// long, no right to make it). A folder that exists but cannot be written is usable: the store then
    /// plays from what it holds.
    /// </summary>
    public static bool TryResolve(string? requested, out string folder, out string? problem)
    {
        problem = null;
        string shown = requested is { Length: > 0 } ? requested : "the data folder";
        try
        {
            folder = requested is { Length: > 0 } ? Path.GetFullPath(requested) : Default();
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            folder = "";
            problem = $"--data-dir {shown}: not a usable path ({e.Message})";
            return false;
        }
        string label = requested is { Length: > 0 } ? "--data-dir " + requested : "data folder " + folder;
        problem = PathProblems.OfFolder(folder, create: true) is { } reason ? $"{label}: {reason}" : null;
        return problem is null;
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
