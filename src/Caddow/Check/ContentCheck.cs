using Halvane.Engine;
using Halvane.Skeleton;
using Microsoft.Extensions.Logging;

namespace Halvane.Caddow.App;

/// <summary>
/// Everything <c>caddow check</c> validates: the loader's own findings over every scene and template (parse,
/// references, listener targets, missing pictures and sounds), then the game's rules over every template whose
/// root carries a <see cref="LevelController"/> (see <see cref="CheckLevel"/>) and over the actions of every
/// other scene and template.
/// </summary>
public static class ContentCheck
{
    /// <summary>The problems found under <paramref name="contentRoot"/>, file by file; empty when the content is sound.</summary>
    public static GameCheckReport Run(string contentRoot, ILogger log)
    {
        ContentLoader.Install();
        var engine = Halvane.Engine.ContentCheck.Run(contentRoot, log, ResourceLoaders.Register);
        var problems = new List<ContentError>(engine.Problems);

        int levels = 0;
        using var world = new World(new WorldOptions { ContentRoot = contentRoot, Logger = log, Assets = new HeadlessAssets(log) });
        ResourceLoaders.Register(world.Resources);
        var skeletons = new Dictionary<string, SkeletonData?>(StringComparer.Ordinal);
        SkeletonData? SkeletonOf(ISkeletonComponent c)
        {
            string path = c switch
            {
                SkeletonAnimator a => a.SkeletonPath,
                UISkeleton u => u.SkeletonPath,
                _ => "",
            };
            if (path.Length == 0)
            {
                return c.SkeletonData;
            }
            if (!skeletons.TryGetValue(path, out var data))
            {
                data = world.Resources.Load<SkeletonData>(path);
                skeletons[path] = data;
            }
            return data;
        }

        string root = Path.GetFullPath(contentRoot);
        var files = Directory.GetFiles(root, "*.yaml", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            if (file.EndsWith(".skel.yaml", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            string display = "content/" + relative;
            if (!LooksLikeTemplate(file))
            {
                continue;
            }
            var loaded = ContentLoader.LoadTemplate(world, relative[..^".yaml".Length]);
            if (loaded.Value is not { } template)
            {
                // Refused: the loader's errors above already say why.
                continue;
            }
            var lines = CheckLines.Read(file, display);
            if (template.Root.GetComponent<LevelController>() is not null)
            {
                levels++;
                CheckLevel.Run(template.Root, lines, SkeletonOf, problems);
            }
            else
            {
                CheckLooseActions(template.Root, lines, SkeletonOf, problems);
            }
        }
        problems.AddRange(ContentArtCheck.Run(root));
        return new GameCheckReport(engine, problems, levels);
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

    private static void CheckLooseActions(SceneObject root, CheckLines lines, Func<ISkeletonComponent, SkeletonData?> skeletonOf, List<ContentError> problems)
    {
        var actions = new List<ActionController>();
        root.GetComponentsInChildren(actions, includeInactive: true);
        foreach (var a in actions)
        {
            string path = a.SceneObject.Path;
            CheckActions.Check(a, skeletonOf, message => problems.Add(new ContentError(lines.File, lines.Of(path), path, message)));
        }
    }
}
