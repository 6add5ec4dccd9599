using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>
/// Where parsed content is kept between runs: $XDG_CACHE_HOME/Halvane/Caddow/content, else
/// ~/.cache/Halvane/Caddow/content. It is a cache by the XDG rules (anything in it may be deleted at any
/// time) and is keyed by the content's own text, so every data folder and content folder shares it; a fresh
/// data folder per run, as autoplay makes, still starts from parsed content.
/// </summary>
public static class ContentCacheFolder
{
    /// <summary>Points the content loader's cache at the folder unless a folder is already set; the variable CADDOW_CONTENT_CACHE=off turns it off.</summary>
    public static void Apply()
    {
        if (ParsedYaml.Folder is not null || Environment.GetEnvironmentVariable("CADDOW_CONTENT_CACHE") == "off")
        {
            return;
        }
        ParsedYaml.Folder = Default();
    }

    /// <summary>The default location by the XDG base directory rules.</summary>
    public static string Default()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        // As with the data folder, a relative XDG_CACHE_HOME is invalid and ignored.
        string baseDir = xdg is { Length: > 0 } && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(baseDir, "Halvane", "Caddow", "content");
    }
}
