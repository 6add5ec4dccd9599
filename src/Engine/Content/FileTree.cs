namespace Halvane.Engine;

/// <summary>
/// The objects one file builds, for resolving <c>ref:</c> paths. In a scene a path starts with a root
/// object's name; in a template it is relative to the template's root, and "." is the root itself.
/// </summary>
internal sealed class FileTree
{
    private readonly List<SceneObject> roots = [];

    public FileTree(bool isTemplate) => IsTemplate = isTemplate;

    public bool IsTemplate { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    public void AddRoot(SceneObject root) => roots.Add(root);

    /// <summary>The object at <paramref name="path"/>, or null.</summary>
    public SceneObject? Find(string path)
    {
        var parts = path.Trim().Trim('/').Split('/');
        if (parts.Length == 0 || parts[0].Length == 0)
        {
            return null;
        }
        SceneObject? current;
        int start;
        if (IsTemplate)
        {
            current = roots.Count > 0 ? roots[0] : null;
            start = parts[0] == "." ? 1 : 0;
        }
        else
        {
            current = null;
            foreach (var root in roots)
            {
                if (root.Name == parts[0])
                {
                    current = root;
                    break;
                }
            }
            start = 1;
        }
        for (int i = start; i < parts.Length && current is not null; i++)
        {
            current = Child(current, parts[i]);
        }
        return current;
    }

    private static SceneObject? Child(SceneObject parent, string name)
    {
        var t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.Name == name)
            {
                return child;
            }
        }
        return null;
    }
}
