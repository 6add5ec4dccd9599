using Halvane.Engine;
using Halvane.Skeleton;

namespace Halvane.Caddow.Check;

/// <summary>
/// What a <see cref="IGameCheck"/> works with: the content folder, a world that loads from it (nothing of the
/// content runs there), every template the loader accepted, skeletons by component, and the list of problems.
/// </summary>
public sealed class CheckContext
{
    private readonly List<ContentError> problems;
    private readonly Dictionary<string, SkeletonData?> skeletons = new(StringComparer.Ordinal);

    internal CheckContext(string contentRoot, World world, IReadOnlyList<CheckedTemplate> templates, List<ContentError> problems)
    {
        ContentRoot = contentRoot;
        World = world;
        Templates = templates;
        this.problems = problems;
    }

    /// <summary>The full path of the content folder.</summary>
    public string ContentRoot { get; }

    /// <summary>The check's world: <c>World.Resources</c> loads sprites, clips, skeletons and data assets from the content folder.</summary>
    public World World { get; }

    /// <summary>Every template the loader accepted, in file order (levels included; refused files are left out,
    /// the loader has already said why).</summary>
    public IReadOnlyList<CheckedTemplate> Templates { get; }

    /// <summary>The problems found so far.</summary>
    public IReadOnlyList<ContentError> Problems => problems;

    /// <summary>Every file under the content folder that matches <paramref name="pattern"/> (<c>*.svg</c>, <c>*.csv</c>,
    /// <c>*.yaml</c>), full paths in ordinal order, for checks of files the loader does not build.</summary>
    public IReadOnlyList<string> Files(string pattern)
    {
        var files = Directory.GetFiles(ContentRoot, pattern, SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>Where each object of the scene or template file at <paramref name="fullPath"/> is written.</summary>
    public CheckLines Lines(string fullPath) => CheckLines.Read(fullPath, Display(fullPath));

    /// <summary>The file as designers see it in messages: <c>content/</c> and the path inside the content folder.</summary>
    public string Display(string fullPath) => "content/" + Path.GetRelativePath(ContentRoot, fullPath).Replace('\\', '/');

    /// <summary>Adds a problem another checker found, as it stands.</summary>
    public void Report(ContentError problem) => problems.Add(problem);

    /// <summary>Adds a problem at <paramref name="file"/> (as <see cref="Display"/> gives it) and <paramref name="line"/> (0: the whole file).</summary>
    public void Report(string file, int line, string objectPath, string message) =>
        problems.Add(new ContentError(file, line, objectPath, message));

    /// <summary>Adds a problem at the object <paramref name="at"/> of a template read with <paramref name="lines"/>.</summary>
    public void Report(CheckLines lines, SceneObject at, string message)
    {
        string path = at.Path;
        problems.Add(new ContentError(lines.File, lines.Of(path), path, message));
    }

    /// <summary>The data of the skeleton <paramref name="component"/> plays, loaded once per file; none when it cannot be loaded.</summary>
    public SkeletonData? SkeletonOf(ISkeletonComponent component)
    {
        string path = component switch
        {
            SkeletonAnimator a => a.SkeletonPath,
            UISkeleton u => u.SkeletonPath,
            _ => "",
        };
        if (path.Length == 0)
        {
            return component.SkeletonData;
        }
        if (!skeletons.TryGetValue(path, out var data))
        {
            data = World.Resources.Load<SkeletonData>(path);
            skeletons[path] = data;
        }
        return data;
    }
}
