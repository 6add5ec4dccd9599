using YamlDotNet.RepresentationModel;

namespace Halvane.Engine;

/// <summary>Resolves <c>ref: Path</c> and <c>ref: Path#Component</c> against the objects of one file.</summary>
internal sealed class ReferenceReader
{
    private readonly ContentErrors errors;
    private readonly string file;
    private readonly FileTree tree;

    public ReferenceReader(ContentErrors errors, string file, FileTree tree)
    {
        this.errors = errors;
        this.file = file;
        this.tree = tree;
    }

    /// <summary>
    /// Resolves <paramref name="text"/> for a field of <paramref name="fieldType"/>: a SceneObject field gets the
    /// object, a component field gets the named component or else the first one of the field's type, and an
    /// <see cref="object"/> field gets the component when one is named, the object otherwise.
    /// </summary>
    public bool TryResolve(YamlNode at, string text, Type fieldType, string path, string label, out object? value)
    {
        value = null;
        int hash = text.LastIndexOf('#');
        string objectPath = (hash < 0 ? text : text[..hash]).Trim();
        string? componentName = hash < 0 ? null : text[(hash + 1)..].Trim();
        var target = tree.Find(objectPath);
        if (target is null)
        {
            Error(at, path, $"{label}: reference '{text}': no object at '{objectPath}'");
            return false;
        }
        if (componentName is null)
        {
            if (fieldType.IsAssignableFrom(typeof(SceneObject)))
            {
                value = target;
                return true;
            }
            value = FirstOf(target, fieldType);
            if (value is null)
            {
                Error(at, path, $"{label}: reference '{text}': '{objectPath}' has no {fieldType.Name} component");
                return false;
            }
            return true;
        }
        if (fieldType == typeof(SceneObject))
        {
            Error(at, path, $"{label}: reference '{text}': a SceneObject field takes an object path without '#{componentName}'");
            return false;
        }
        if (!ComponentTypes.TryFind(componentName, out var componentType, out string error))
        {
            Error(at, path, $"{label}: reference '{text}': {error}");
            return false;
        }
        if (!fieldType.IsAssignableFrom(componentType))
        {
            Error(at, path, $"{label}: reference '{text}': a {componentType!.Name} does not fit a field of type {fieldType.Name}");
            return false;
        }
        value = FirstOf(target, componentType!);
        if (value is null)
        {
            Error(at, path, $"{label}: reference '{text}': '{objectPath}' has no {componentType!.Name} component");
            return false;
        }
        return true;
    }

    private static Component? FirstOf(SceneObject target, Type type)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]))
            {
                return components[i];
            }
        }
        return null;
    }

    private void Error(YamlNode at, string path, string message) => errors.Add(file, at, path, message);
}
