using Halvane.Engine;
using Microsoft.Extensions.Logging;

namespace Halvane.Caddow.Check;

/// <summary>
/// Everything <c>caddow check</c> validates: the loader's own findings over every scene and template (parse,
/// references, listener targets, missing pictures and sounds), then each of <see cref="GameChecks.All"/> over the
/// templates the loader accepted.
/// </summary>
public static class GameCheck
{
    /// <summary>The problems found under <paramref name="contentRoot"/>, file by file; empty when the content is sound.</summary>
    /// <param name="contentRoot">The content folder.</param>
    /// <param name="log">Where the check worlds' own log lines go.</param>
    /// <param name="prepare">Registers the resource loaders the game's host registers (skeletons and such).</param>
    public static GameCheckReport Run(string contentRoot, ILogger log, Action<ResourceStore> prepare) =>
        Run(contentRoot, log, prepare, GameChecks.All);

    /// <summary>As <see cref="Run(string, ILogger, Action{ResourceStore})"/>, with the game's checks replaced by <paramref name="checks"/>.</summary>
    public static GameCheckReport Run(string contentRoot, ILogger log, Action<ResourceStore> prepare, IReadOnlyList<IGameCheck> checks)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        ArgumentNullException.ThrowIfNull(checks);
        ContentLoader.Install();
        var engine = Halvane.Engine.ContentCheck.Run(contentRoot, log, prepare);
        var problems = new List<ContentError>(engine.Problems);

        using var world = new World(new WorldOptions { ContentRoot = contentRoot, Logger = log, Assets = new HeadlessAssets(log) });
        prepare(world.Resources);
        string root = Path.GetFullPath(contentRoot);
        var templates = LoadTemplates(world, root);
        var context = new CheckContext(root, world, templates, problems);
        foreach (var check in checks)
        {
            try
            {
                check.Run(context);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A fault in one check must not hide what the others find.
                context.Report("content", 0, "", $"{check.GetType().Name} stopped: {e.GetType().Name}: {e.Message}");
            }
        }
        int levels = templates.Count(t => t.IsLevel);
        return new GameCheckReport(engine, problems, levels);
    }

    private static List<CheckedTemplate> LoadTemplates(World world, string root)
    {
        var templates = new List<CheckedTemplate>();
        var files = Directory.GetFiles(root, "*.yaml", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            if (file.EndsWith(".skel.yaml", StringComparison.OrdinalIgnoreCase) || !LooksLikeTemplate(file))
            {
                continue;
            }
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            string path = relative[..^".yaml".Length];
            if (ContentLoader.LoadTemplate(world, path).Value is not { } template)
            {
                // Refused: the loader's errors already say why.
                continue;
            }
            templates.Add(new CheckedTemplate(path, template.Root, CheckLines.Read(file, "content/" + relative)));
        }
        return templates;
    }

    // A template file holds one object at its top: a mapping with a name (scenes list theirs under objects).
    private static bool LooksLikeTemplate(string file)
    {
        foreach (string line in File.ReadLines(file))
        {
            if (line.StartsWith("name:", StringComparison.Ordinal))
            {
                return true;
            }
            if (line.StartsWith("objects:", StringComparison.Ordinal))
            {
                return false;
            }
        }
        return false;
    }
}
