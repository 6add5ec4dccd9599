namespace Halvane.Engine;

/// <summary>A prototype object tree outside any world; <see cref="World.Instantiate(Template, Transform?)"/> copies it in.</summary>
public sealed class Template
{
    /// <summary>Wraps a prototype tree read from <paramref name="path"/>.</summary>
    public Template(SceneObject root, string path)
    {
        ArgumentNullException.ThrowIfNull(root);
        Root = root;
        Path = path;
    }

    /// <summary>The prototype's root object (its World is null).</summary>
    public SceneObject Root { get; }

    /// <summary>The content path it was read from.</summary>
    public string Path { get; }
}
