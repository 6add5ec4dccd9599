namespace Halvane.Engine;

/// <summary>Reads a template file (one object mapping at the top) into a prototype tree outside any world.</summary>
internal static class TemplateBuilder
{
    /// <summary>The template in <paramref name="fullPath"/>, or null; problems go to the session's errors.</summary>
    public static Template? Build(LoadSession session, string fullPath)
    {
        string file = session.Paths.Display(fullPath);
        int before = session.Errors.Errors.Count;
        var root = YamlSource.Parse(fullPath, file, session.Errors);
        if (root is null)
        {
            return null;
        }
        var tree = new FileTree(isTemplate: true);
        var builder = new ObjectTreeBuilder(session, file);
        var obj = builder.Build(root, null, "");
        if (obj is null)
        {
            return null;
        }
        tree.AddRoot(obj);
        var values = new ValueReader(session, file, tree);
        FieldPass.Run(values, builder.Pending);
        return session.Errors.Errors.Count > before ? null : new Template(obj, session.Paths.ContentPathOf(fullPath));
    }
}
