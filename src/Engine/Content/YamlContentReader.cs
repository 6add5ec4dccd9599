using Microsoft.Extensions.Logging;

namespace Halvane.Engine;

/// <summary>
/// Reads templates and data assets for <see cref="ResourceStore"/> through the YAML loader. Each call reads
/// the file afresh. Paths inside the file resolve against the current world's content root and its assets.
/// </summary>
public sealed class YamlContentReader : IContentReader
{
    /// <inheritdoc/>
    public Template? ReadTemplate(string file, ILogger log)
    {
        var session = SessionFor(file);
        var template = TemplateBuilder.Build(session, Path.GetFullPath(file));
        ContentLoader.Report(log, session.Errors.Errors, session.Errors.Warnings);
        return session.Errors.HasErrors ? null : template;
    }

    /// <inheritdoc/>
    public object? ReadAsset(Type type, string file, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(type);
        var session = SessionFor(file);
        var asset = DataAssetBuilder.Build(session, type, Path.GetFullPath(file));
        ContentLoader.Report(log, session.Errors.Errors, session.Errors.Warnings);
        return session.Errors.HasErrors ? null : asset;
    }

    // The reader interface does not say which store asked; the running world's store is the one that does.
    private static LoadSession SessionFor(string file)
    {
        var store = World.Current?.Resources;
        string root = store?.ContentRoot ?? Path.GetDirectoryName(Path.GetFullPath(file)) ?? ".";
        return new LoadSession(new ContentPaths(root), store);
    }
}
