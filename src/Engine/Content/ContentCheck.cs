using Microsoft.Extensions.Logging;
using YamlDotNet.RepresentationModel;

namespace Halvane.Engine;

/// <summary>
/// Reads every scene and template under a content folder the way the game would, without running
/// any of it, and collects every problem. A file is a scene when its top level has <c>objects:</c>,
/// a template when it has <c>name:</c> with <c>components:</c>, <c>children:</c> or <c>template:</c>
/// (or nothing else); other YAML files are data assets, whose types only the game knows.
/// </summary>
public static class ContentCheck
{
    /// <summary>Checks the folder with a world of its own (which ends the current one as <see cref="World.Current"/>); nothing of the content runs.</summary>
    /// <param name="contentRoot">The content folder.</param>
    /// <param name="log">Where the check world's own log lines go.</param>
    /// <param name="prepare">Registers extra resource loaders (skeletons and such), as the game's host does.</param>
    public static ContentCheckReport Run(string contentRoot, ILogger log, Action<ResourceStore>? prepare = null)
    {
        var problems = new List<ContentError>();
        int scenes = 0, templates = 0, skipped = 0;
        using var world = new World(new WorldOptions { ContentRoot = contentRoot, Logger = log, Assets = new HeadlessAssets(log) });
        prepare?.Invoke(world.Resources);
        var paths = new ContentPaths(contentRoot);
        var files = Directory.GetFiles(paths.Root, "*.yaml", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (file.EndsWith(".skel.yaml", StringComparison.OrdinalIgnoreCase))
            {
                // Skeleton data has a reader of its own.
                skipped++;
                continue;
            }
            var session = new LoadSession(paths, world.Resources);
            var root = YamlSource.Parse(file, paths.Display(file), session.Errors);
            switch (root is null ? Kind.Broken : KindOf(root))
            {
                case Kind.Scene:
                    scenes++;
                    SceneBuilder.Build(session, file);
                    break;
                case Kind.Template:
                    templates++;
                    TemplateBuilder.Build(session, file);
                    break;
                case Kind.Data:
                    skipped++;
                    break;
            }
            problems.AddRange(session.Errors.Errors);
            problems.AddRange(session.Errors.Warnings);
        }
        return new ContentCheckReport(problems, scenes, templates, skipped);
    }

    private enum Kind
    {
        Broken,
        Scene,
        Template,
        Data,
    }

    private static Kind KindOf(YamlNode root)
    {
        if (root is not YamlMappingNode map)
        {
            return Kind.Data;
        }
        if (YamlNodes.Get(map, "objects") is not null)
        {
            return Kind.Scene;
        }
        if (YamlNodes.Get(map, "name") is null)
        {
            return Kind.Data;
        }
        return map.Children.Count == 1 || YamlNodes.Get(map, "components") is not null
            || YamlNodes.Get(map, "children") is not null || YamlNodes.Get(map, "template") is not null
            ? Kind.Template
            : Kind.Data;
    }
}
