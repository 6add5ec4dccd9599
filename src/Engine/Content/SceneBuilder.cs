using YamlDotNet.RepresentationModel;

namespace Halvane.Engine;

/// <summary>Reads a scene file (<c>objects:</c>, a list of root objects) into trees not yet in any world.</summary>
internal static class SceneBuilder
{
    /// <summary>The scene's root objects, or null when the file is refused; problems go to the session's errors.</summary>
    public static List<SceneObject>? Build(LoadSession session, string fullPath)
    {
        string file = session.Paths.Display(fullPath);
        var root = YamlSource.Parse(fullPath, file, session.Errors);
        if (root is null)
        {
            return null;
        }
        if (root is not YamlMappingNode map || YamlNodes.Get(map, "objects") is not { } objects)
        {
            session.Errors.Add(file, root, "", "a scene file is a mapping with 'objects:', the list of root objects");
            return null;
        }
        foreach (var pair in map.Children)
        {
            if (YamlNodes.Text(pair.Key) != "objects")
            {
                session.Errors.Add(file, pair.Key, "", $"unknown key '{YamlNodes.Text(pair.Key)}' in a scene file (allowed: objects)");
            }
        }
        if (objects is not YamlSequenceNode list)
        {
            session.Errors.Add(file, objects, "", $"objects: expected a list of objects, got {YamlNodes.Describe(objects)}");
            return null;
        }
        var tree = new FileTree(isTemplate: false);
        var builder = new ObjectTreeBuilder(session, file);
        foreach (var entry in list.Children)
        {
            if (builder.Build(entry, null, "") is { } obj)
            {
                tree.AddRoot(obj);
            }
        }
        var values = new ValueReader(session, file, tree);
        FieldPass.Run(values, builder.Pending);
        return session.Errors.HasErrors ? null : [.. tree.Roots];
    }
}
