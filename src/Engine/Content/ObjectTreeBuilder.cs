/*
 * Builds the object tree of one file by recursion: Build makes an object, attaches it to its
 * parent, applies the common values, adds components and then calls itself for each child. An
 * entry with a "template" key goes to BuildTemplateChild instead, which gets the template from the
 * LoadSession and overrides only its root's values. Component fields are not read here;
 * AddComponents queues them in Pending, to be written once the whole tree stands. Problems go to
 * the session's error list with the object's path, and building carries on with whatever can still
 * be made, so a returned object does not mean the file was accepted.
 */
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Halvane.Engine;

/// <summary>
/// First pass over a scene or template file: makes the objects, their transforms and components and
/// instantiates template children, outside any world. Field values wait for the second pass so that
/// references can point anywhere in the file.
/// </summary>
internal sealed class ObjectTreeBuilder
{
    /// <summary>
    /// Keys match by exact case. A new object key must be added here as well as read below, or
    /// CheckKeys refuses it. "template" is absent because Build branches on it before these keys
    /// are checked.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "rect", "active", "tag", "layer", "components", "children",
        "position", "rotation", "scale", "anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta",
    };

    /// <summary>
    /// There is no "rect", "components" or "children" here: a template child may override its
    /// root's name, state and placement, but not its make-up, and those keys are reported as
    /// unknown.
    /// </summary>
    private static readonly HashSet<string> TemplateChildKeys = new(StringComparer.Ordinal)
    {
        "template", "name", "active", "tag", "layer",
        "position", "rotation", "scale", "anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta",
    };

    /// <summary>
    /// Any of these keys makes an object a rect object unless "rect" says otherwise. They are also
    /// listed in both sets above, so keep the three in step.
    /// </summary>
    private static readonly string[] RectKeys = ["anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta"];

    private readonly LoadSession session;
    private readonly string file;

    public ObjectTreeBuilder(LoadSession session, string file)
    {
        this.session = session;
        this.file = file;
    }

    /// <summary>Components whose fields the second pass writes, in file order.</summary>
    public List<PendingFields> Pending { get; } = [];

    /// <summary>Builds one object entry (and everything below it) under <paramref name="parent"/>; null when it cannot be made at all.</summary>
    public SceneObject? Build(YamlNode node, Transform? parent, string parentPath)
    {
        if (node is not YamlMappingNode map)
        {
            Error(node, parentPath, $"an object is a mapping with at least a name, got {YamlNodes.Describe(node)}");
            return null;
        }
        // Tested before the name is read, because a template child may go without one.
        if (YamlNodes.Get(map, "template") is { } templateNode)
        {
            return BuildTemplateChild(map, templateNode, parent, parentPath);
        }
        string? name = ReadName(map, parentPath, required: true);
        if (name is null)
        {
            return null;
        }
        string path = Join(parentPath, name);
        CheckKeys(map, ObjectKeys, path, "object");
        // Settled before the object is made, because the constructor takes it.
        bool rect = IsRect(map, parent, path);
        var obj = new SceneObject(name, rect);
        // The parent is set before the local values are written, so position, rotation and scale
        // are applied to an object already in its place.
        obj.Transform.SetParent(parent, false);
        ApplyCommon(map, obj, path);
        if (YamlNodes.Get(map, "components") is { } components)
        {
            AddComponents(components, obj, path);
        }
        if (YamlNodes.Get(map, "children") is { } children && !YamlNodes.IsNull(children))
        {
            if (children is YamlSequenceNode list)
            {
                foreach (var child in list.Children)
                {
                    // The result can be dropped: a child attaches itself to the parent passed in,
                    // and one that comes back null has already reported why. Its siblings are
                    // still built.
                    Build(child, obj.Transform, path);
                }
            }
            else
            {
                Error(children, path, $"children: expected a list of objects, got {YamlNodes.Describe(children)}");
            }
        }
        // Comes last, so the object is switched on or off once its components and children are in
        // place.
        ApplyActive(map, obj, path);
        return obj;
    }

    private SceneObject? BuildTemplateChild(YamlMappingNode map, YamlNode templateNode, Transform? parent, string parentPath)
    {
        string? name = ReadName(map, parentPath, required: false);
        string? templatePath = YamlNodes.Text(templateNode)?.Trim();
        // The template root's own name is not known yet, so errors up to the load use the template
        // path instead: an unnamed UI/ItemLevel under Canvas is shown as "Canvas/UI/ItemLevel".
        string shownPath = Join(parentPath, name ?? templatePath ?? "?");
        CheckKeys(map, TemplateChildKeys, shownPath, "template child");
        if (string.IsNullOrEmpty(templatePath))
        {
            Error(templateNode, shownPath, "template: expected a template path such as UI/ItemLevel");
            return null;
        }
        // Null needs no error here, as the session has already added one at this node.
        var template = session.Template(templatePath, file, templateNode, shownPath);
        if (template is null)
        {
            return null;
        }
        // The session returns the same template for each use in a load, so the overrides below go
        // to this new instance and not to the template's root.
        var obj = TemplateCopies.Detached(template);
        if (name is not null)
        {
            obj.Name = name;
        }
        string path = Join(parentPath, obj.Name);
        obj.Transform.SetParent(parent, false);
        // ApplyCommon passes over rect values when there is no rect transform, so without this
        // check they would be dropped silently. Only the first such key is reported.
        if (obj.RectTransform is null && HasRectKey(map) is { } rectKey)
        {
            Error(rectKey, path, $"{YamlNodes.Text(rectKey)}: template '{templatePath}' has no rect transform at its root");
        }
        ApplyCommon(map, obj, path);
        ApplyActive(map, obj, path);
        return obj;
    }

    private string? ReadName(YamlMappingNode map, string parentPath, bool required)
    {
        var node = YamlNodes.Get(map, "name");
        if (node is null)
        {
            if (required)
            {
                Error(map, parentPath, "an object needs a name");
            }
            return null;
        }
        // An explicit null is caught before its text is taken, so it is refused as a missing text.
        // A present but bad name is an error even where the name is optional.
        string? name = YamlNodes.IsNull(node) ? null : YamlNodes.Text(node)?.Trim();
        if (string.IsNullOrEmpty(name))
        {
            Error(node, parentPath, $"name: expected a text, got {YamlNodes.Describe(node)}");
            return null;
        }
        if (name.Contains('/', StringComparison.Ordinal) || name.Contains('#', StringComparison.Ordinal))
        {
            // Both characters are path syntax in references and listener calls.
            Error(node, Join(parentPath, name), "a name may not contain '/' or '#'");
            return null;
        }
        return name;
    }

    private bool IsRect(YamlMappingNode map, Transform? parent, string path)
    {
        // A readable "rect" wins over anything inferred: "rect: false" gives a plain object even
        // under a rect parent. An unreadable one is reported and the kind is then inferred, so the
        // rest of the object can still be checked.
        if (YamlNodes.Get(map, "rect") is { } rectNode)
        {
            if (ScalarValues.TryRead(rectNode, typeof(bool), out var v, out _))
            {
                bool rect = (bool)v!;
                if (!rect && HasRectKey(map) is { } key)
                {
                    Error(key, path, $"{YamlNodes.Text(key)}: only a rect object (rect: true) has anchors, pivot and size");
                }
                return rect;
            }
            Error(rectNode, path, $"rect: expected true or false, got {YamlNodes.Describe(rectNode)}");
        }
        // Rect values or a rect parent make a UI object without saying so.
        return HasRectKey(map) is not null || parent is RectTransform;
    }

    /// <summary>
    /// Returns the key's node and not a bool, so that callers can report the error on that key's
    /// own line.
    /// </summary>
    private static YamlNode? HasRectKey(YamlMappingNode map)
    {
        foreach (var pair in map.Children)
        {
            if (YamlNodes.Text(pair.Key) is { } k && Array.IndexOf(RectKeys, k) >= 0)
            {
                return pair.Key;
            }
        }
        return null;
    }

    /// <summary>
    /// Each value is independent: a key that is absent or unreadable leaves the object's current
    /// value alone. For a template child this means that the template root's own settings stay
    /// unless overridden.
    /// </summary>
    private void ApplyCommon(YamlMappingNode map, SceneObject obj, string path)
    {
        var t = obj.Transform;
        if (Read<Vector3>(map, "position", path, out var position))
        {
            t.LocalPosition = position;
        }
        if (YamlNodes.Get(map, "rotation") is { } rotation)
        {
            if (VectorValues.TryEuler(rotation, out var euler))
            {
                t.LocalEulerAngles = euler;
            }
            else
            {
                Error(rotation, path, $"rotation: expected z degrees or [x, y, z] degrees, got {YamlNodes.Describe(rotation)}");
            }
        }
        if (YamlNodes.Get(map, "scale") is { } scale)
        {
            // A single number is tried first and used on all three axes: "scale: 2" gives (2, 2,
            // 2).
            if (ScalarValues.TryFloat(scale, out float uniform))
            {
                t.LocalScale = new Vector3(uniform, uniform, uniform);
            }
            else if (VectorValues.TryComponents(scale, 2, 3, out var c))
            {
                // [x, y] scales a flat object; its depth stays 1.
                t.LocalScale = new Vector3(c[0], c[1], scale is YamlSequenceNode { Children.Count: 2 } ? 1f : c[2]);
            }
            else
            {
                Error(scale, path, $"scale: expected a number or [x, y(, z)], got {YamlNodes.Describe(scale)}");
            }
        }
        // Rect keys on an object without a rect transform have been reported by now, by IsRect or
        // by BuildTemplateChild, so they can be passed over here.
        if (obj.RectTransform is { } rt)
        {
            if (Read<Vector2>(map, "anchorMin", path, out var anchorMin))
            {
                rt.AnchorMin = anchorMin;
            }
            if (Read<Vector2>(map, "anchorMax", path, out var anchorMax))
            {
                rt.AnchorMax = anchorMax;
            }
            if (Read<Vector2>(map, "pivot", path, out var pivot))
            {
                rt.Pivot = pivot;
            }
            if (Read<Vector2>(map, "anchoredPosition", path, out var anchored))
            {
                rt.AnchoredPosition = anchored;
            }
            if (Read<Vector2>(map, "sizeDelta", path, out var size))
            {
                rt.SizeDelta = size;
            }
        }
        if (Read<string>(map, "tag", path, out var tag))
        {
            obj.Tag = tag ?? "";
        }
        if (Read<int>(map, "layer", path, out var layer))
        {
            obj.Layer = layer;
        }
    }

    private void ApplyActive(YamlMappingNode map, SceneObject obj, string path)
    {
        if (Read<bool>(map, "active", path, out var active))
        {
            obj.SetActive(active);
        }
    }

    /// <summary>
    /// False means either that the key is absent, which is fine and silent, or that its value is
    /// bad, which is reported here. Callers need only skip the assignment.
    /// </summary>
    private bool Read<T>(YamlMappingNode map, string key, string path, out T value)
    {
        value = default!;
        var node = YamlNodes.Get(map, key);
        if (node is null)
        {
            return false;
        }
        // Both readers fill "expected" with the wording for the message, so the error below suits
        // the type whichever one ran.
        bool ok = ScalarValues.Handles(typeof(T))
            ? ScalarValues.TryRead(node, typeof(T), out var v, out string expected)
            : VectorValues.TryRead(node, typeof(T), out v, out expected);
        // A null result counts as a failure too, because the cast below would throw for value
        // types such as int or Vector3.
        if (!ok || v is null)
        {
            Error(node, path, $"{key}: expected {expected}, got {YamlNodes.Describe(node)}");
            return false;
        }
        value = (T)v;
        return true;
    }

    private void AddComponents(YamlNode node, SceneObject obj, string path)
    {
        if (YamlNodes.IsNull(node))
        {
            return;
        }
        if (node is not YamlMappingNode map)
        {
            Error(node, path, $"components: expected a mapping of component type names to their fields, got {YamlNodes.Describe(node)}");
            return;
        }
        // Each bad entry is reported and skipped on its own, so the remaining components are still
        // added.
        foreach (var pair in map.Children)
        {
            string typeName = YamlNodes.Text(pair.Key)?.Trim() ?? "";
            if (!ComponentTypes.TryFind(typeName, out var type, out string error))
            {
                Error(pair.Key, path, error);
                continue;
            }
            // Covers Transform and its subclasses, such as RectTransform. The object already has
            // its transform from the constructor.
            if (typeof(Transform).IsAssignableFrom(type))
            {
                Error(pair.Key, path, $"{typeName} is built in: write position, rotation and scale (or rect values) on the object");
                continue;
            }
            // A component type that is not a Behaviour is refused here as well. GetConstructor
            // finds public constructors only, so a private parameterless one does not count.
            if (!typeof(Behaviour).IsAssignableFrom(type) || type!.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            {
                Error(pair.Key, path, $"component type '{typeName}' cannot be added (it is abstract or has no parameterless constructor)");
                continue;
            }
            Component component;
            try
            {
                component = obj.AddComponent(type);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.Reflection.TargetInvocationException)
            {
                // A TargetInvocationException only wraps what the constructor threw, so the inner
                // message is shown when there is one. Exceptions of other kinds are not caught and
                // end the load.
                Error(pair.Key, path, $"component type '{typeName}' could not be created: {(e.InnerException ?? e).Message}");
                continue;
            }
            // The value node is queued unread. A parent's components come before those of its
            // children, since they are added before the children are built; template children
            // queue nothing here.
            Pending.Add(new PendingFields(component, pair.Value, path, type.Name));
        }
    }

    private void CheckKeys(YamlMappingNode map, HashSet<string> allowed, string path, string what)
    {
        foreach (var pair in map.Children)
        {
            // A key without text becomes "", which is in neither set, so it is reported as unknown
            // too. The check only reports; the known keys are still applied.
            string key = YamlNodes.Text(pair.Key) ?? "";
            if (!allowed.Contains(key))
            {
                Error(pair.Key, path, $"unknown key '{key}' on a {what} (allowed: {string.Join(", ", allowed)})");
            }
        }
    }

    private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    private void Error(YamlNode node, string path, string message) => session.Errors.Add(file, node, path, message);
}
