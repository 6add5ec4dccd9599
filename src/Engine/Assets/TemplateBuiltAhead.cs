using Microsoft.Extensions.Logging;

namespace Halvane.Engine;

/// <summary>
/// A template file built on the thread pool ahead of its load (<see cref="ResourceStore.ReadAhead"/>): the tree, the
/// problems found (reported only when the load takes it, as a load on the spot would), the nested templates' trees whose
/// pictures the load gets ready, and the files it was built from, so that an edit made meanwhile builds it afresh.
/// </summary>
internal sealed class TemplateBuiltAhead
{
    private readonly List<FileStamp> files;

    private TemplateBuiltAhead(Template? template, ContentErrors errors, List<SceneObject> nested, List<FileStamp> files)
    {
        Template = template;
        Errors = errors;
        Nested = nested;
        this.files = files;
    }

    /// <summary>The tree, or null when the file was refused.</summary>
    public Template? Template { get; }

    /// <summary>What the build found, in the order a load on the spot finds it.</summary>
    public ContentErrors Errors { get; }

    /// <summary>The roots of the templates the file pulled in, in the order they were read.</summary>
    public IReadOnlyList<SceneObject> Nested { get; }

    /// <summary>Builds <paramref name="file"/> against <paramref name="store"/> (any thread; the store loads its assets one at a time).</summary>
    public static TemplateBuiltAhead Build(ResourceStore store, string file)
    {
        var files = new List<FileStamp> { FileStamp.Of(file) };
        var nested = new List<SceneObject>();
        var session = new LoadSession(new ContentPaths(store.ContentRoot), store) { BuiltAhead = nested, ReadFiles = files };
        var template = TemplateBuilder.Build(session, Path.GetFullPath(file));
        if (template is not null && !session.Errors.HasErrors)
        {
            PrepareAhead(template.Root, store.World);
            for (int i = 0; i < nested.Count; i++)
            {
                PrepareAhead(nested[i], store.World);
            }
        }
        return new TemplateBuiltAhead(session.Errors.HasErrors ? null : template, session.Errors, nested, files);
    }

    private static void PrepareAhead(SceneObject obj, World world)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is IPrepareAhead prepared)
            {
                prepared.PrepareAhead(world);
            }
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            PrepareAhead(t.GetChild(i).SceneObject, world);
        }
    }

    /// <summary>True while every file the build read is as it was when read.</summary>
    public bool StillCurrent()
    {
        foreach (FileStamp f in files)
        {
            if (!f.Unchanged())
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Reports what the build found, as loading the file does.</summary>
    public void Report(ILogger log) => ContentLoader.Report(log, Errors.Errors, Errors.Warnings);
}
