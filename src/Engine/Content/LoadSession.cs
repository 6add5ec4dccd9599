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
            Resources?.Assets.Prepare(template.Root);
        }
        templates[full] = template;
        return template;
    }
}
