using Halvane.Engine;

namespace Halvane.Caddow.Check;

/// <summary>A template the loader accepted: its path, its built prototype (nothing of it has run) and where each of
/// its objects is written.</summary>
public sealed class CheckedTemplate
{
    internal CheckedTemplate(string path, SceneObject root, CheckLines lines)
    {
        Path = path;
        Root = root;
        Lines = lines;
    }

    /// <summary>The resource path, as <c>Resources.Load</c> takes it (<c>LevelNormal/Level1</c>).</summary>
    public string Path { get; }

    /// <summary>The root of the built prototype.</summary>
    public SceneObject Root { get; }

    /// <summary>The file and the line of each object.</summary>
    public CheckLines Lines { get; }

    /// <summary>True when the root carries a <see cref="LevelController"/>: a level.</summary>
    public bool IsLevel => Root.GetComponent<LevelController>() is not null;
}
