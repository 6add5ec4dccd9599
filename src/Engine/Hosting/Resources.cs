namespace Halvane.Engine;

/// <summary>The current world's resource store (<see cref="World.Resources"/>).</summary>
public static class Resources
{
    /// <summary>Loads an asset by content path without extension; null when absent or malformed (reason logged).</summary>
    public static T? Load<T>(string path) where T : class => World.RequireCurrent().Resources.Load<T>(path);

    /// <summary>Parses a template or data file on the thread pool ahead of its <see cref="Load{T}"/> (<see cref="ResourceStore.ReadAhead"/>).</summary>
    public static void ReadAhead(string path) => World.RequireCurrent().Resources.ReadAhead(path);

    /// <summary>Frees sprites and clips that no live component references.</summary>
    public static int UnloadUnused() => World.RequireCurrent().Resources.UnloadUnused();
}
