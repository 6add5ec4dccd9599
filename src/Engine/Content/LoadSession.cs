using YamlDotNet.RepresentationModel;

namespace Halvane.Engine;

/// <summary>
/// State shared by one top-level load and the templates it pulls in: the error list, the resource store
/// for assets, and the templates read so far (each file is read once per load, never kept across loads).
/// </summary>
internal sealed class LoadSession
{
    private readonly Dictionary<string, Template?> templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> inProgress = new(StringComparer.Ordinal);

    public LoadSession(ContentPaths paths, ResourceStore? resources)
    {
        Paths = paths;
        Resources = resources;
    }

    public ContentPaths Paths { get; }

    public ResourceStore? Resources { get; }

    public ContentErrors Errors { get; } = new();

    /// <summary>Set when the load is built ahead, off the frames' thread: the roots of the templates pulled in go here, for
    /// the load that takes the build to get their pictures ready, instead of to the asset backend at once.</summary>
    public List<SceneObject>? BuiltAhead { get; init; }

    /// <summary>Set to note every template file read, as it was before reading it.</summary>
    public List<FileStamp>? ReadFiles { get; init; }

    /// <summary>
    /// The template at <paramref name="contentPath"/> as a prototype, or null when it is missing, refused
    /// (its own errors are already in the list) or includes itself.
    /// </summary>
    public Template? Template(string contentPath, string file, YamlNode at, string objectPath)
    {
        string? full = Paths.YamlFile(contentPath);
        if (full is null)
        {
            Errors.Add(file, at, objectPath, $"template path '{contentPath}' leaves the content folder");
            return null;
        }
        if (inProgress.Contains(full))
        {
            Errors.Add(file, at, objectPath, $"template '{contentPath}' includes itself");
            return null;
        }
        if (templates.TryGetValue(full, out var known))
        {
            if (known is null)
            {
                Errors.Add(file, at, objectPath, $"template '{contentPath}' was refused (see its errors)");
            }
            return known;
        }
        if (!File.Exists(full))
        {
            Errors.Add(file, at, objectPath, $"no template file '{Paths.Display(full)}'");
            templates[full] = null;
            return null;
        }
        int before = Errors.Errors.Count;
        ReadFiles?.Add(FileStamp.Of(full));
        inProgress.Add(full);
        var template = TemplateBuilder.Build(this, full);
        inProgress.Remove(full);
        if (template is null || Errors.Errors.Count > before)
        {
            Errors.Add(file, at, objectPath, $"template '{contentPath}' was refused (see its errors)");
            template = null;
        }
        if (template is not null)
        {
            // A template a scene holds (a button, a popup made on demand) gets its pictures ready like the scene.
            if (BuiltAhead is { } later)
            {
                later.Add(template.Root);
            }
            else
            {
                Resources?.Assets.Prepare(template.Root);
            }
        }
        templates[full] = template;
        return template;
    }
}
