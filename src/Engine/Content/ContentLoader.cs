using Microsoft.Extensions.Logging;

namespace Halvane.Engine;

/// <summary>The YAML content loader's entry points for templates and data assets, with every error found.</summary>
public static class ContentLoader
{
    /// <summary>Makes the YAML loader the reader of templates and data assets for every <see cref="ResourceStore"/>.</summary>
    public static void Install()
    {
        if (ResourceStore.ContentReader is not YamlContentReader)
        {
            ResourceStore.ContentReader = new YamlContentReader();
        }
    }

    /// <summary>Reads the template at <paramref name="path"/> with every error found; uses the world's content root and assets.</summary>
    public static ContentLoadResult<Template> LoadTemplate(World world, string path)
    {
        ArgumentNullException.ThrowIfNull(world);
        Install();
        var session = new LoadSession(new ContentPaths(world.Resources.ContentRoot), world.Resources);
        var template = FileOf(session, path, "template") is { } full ? TemplateBuilder.Build(session, full) : null;
        return new ContentLoadResult<Template>(template, session.Errors.Errors, session.Errors.Warnings);
    }

    /// <summary>Reads a data file at <paramref name="path"/> onto a new <typeparamref name="T"/>, with every error found.</summary>
    public static ContentLoadResult<T> LoadAsset<T>(World world, string path)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(world);
        Install();
        var session = new LoadSession(new ContentPaths(world.Resources.ContentRoot), world.Resources);
        var asset = FileOf(session, path, "data") is { } full ? DataAssetBuilder.Build(session, typeof(T), full) as T : null;
        return new ContentLoadResult<T>(asset, session.Errors.Errors, session.Errors.Warnings);
    }

    internal static void Report(ILogger log, IReadOnlyList<ContentError> errors, IReadOnlyList<ContentError> warnings)
    {
        // Indexed: a foreach over the interface would make an enumerator even for a file without problems.
        for (int i = 0; i < errors.Count; i++)
        {
            log.LogError("{Problem}", errors[i].ToString());
        }
        for (int i = 0; i < warnings.Count; i++)
        {
            log.LogWarning("{Problem}", warnings[i].ToString());
        }
    }

    internal static string? FileOf(LoadSession session, string path, string kind)
    {
        string? full = session.Paths.YamlFile(path);
        if (full is null)
        {
            session.Errors.AddAt(path, 0, "", $"the {kind} path leaves the content folder");
            return null;
        }
        if (!File.Exists(full))
        {
            session.Errors.AddAt(session.Paths.Display(full), 0, "", $"no {kind} file here");
            return null;
        }
        return full;
    }
}
