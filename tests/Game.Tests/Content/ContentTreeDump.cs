/*
 * Walks each tree depth first and writes one line per fact into a shared StringBuilder, indented
 * by depth. An object's header line comes first, then its rect if it has one, its components with
 * their serialized fields, and its children in order. Field values go through a recursive
 * formatter that writes scene objects and components as paths instead of descending into them, so
 * references that point back up the tree cannot loop.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Halvane.Engine;

namespace Halvane.Caddow.Tests.Content;

/// <summary>
/// A text picture of a built object tree: every object's name, state and transform, and every component's
/// authored fields, with references written as paths, so two builds of the same content can be compared.
/// </summary>
internal static class ContentTreeDump
{
    public static string Of(IEnumerable<SceneObject> roots)
    {
        var text = new StringBuilder();
        foreach (SceneObject root in roots)
        {
            Object(root, text, 0);
        }
        return text.ToString();
    }

    private static void Object(SceneObject obj, StringBuilder text, int depth)
    {
        Transform t = obj.Transform;
        Line(text, depth, $"{obj.Name} active={obj.ActiveSelf} tag={obj.Tag} layer={obj.Layer} pos={t.LocalPosition} rot={t.LocalEulerAngles} scale={t.LocalScale}");
        if (obj.RectTransform is { } rt)
        {
            Line(text, depth + 1, $"rect min={rt.AnchorMin} max={rt.AnchorMax} pivot={rt.Pivot} at={rt.AnchoredPosition} size={rt.SizeDelta}");
        }
        foreach (Component component in obj.Components)
        {
            // The header line has already given the transform's values.
            if (component is Transform)
            {
                continue;
            }
            Line(text, depth + 1, "component " + component.GetType().FullName);
            foreach (var field in SerializedFields.Of(component.GetType()))
            {
                Line(text, depth + 2, field.Name + " = " + Value(field.GetValue(component), 0));
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Object(t.GetChild(i).SceneObject, text, depth + 1);
        }
    }

    /// <summary>
    /// Case order matters: a string is also an IEnumerable, so it must be caught before the list
    /// case or it would be written letter by letter. Numbers and enums take the IFormattable case,
    /// so 0.5 reads the same under any culture.
    /// </summary>
    private static string Value(object? value, int depth)
    {
        switch (value)
        {
            case null:
                return "null";
            case string s:
                return "\"" + s + "\"";
            case SceneObject o:
                return "object " + PathOf(o);
            case Component c:
                return "component " + PathOf(c.SceneObject) + "#" + c.GetType().Name;
            case Template template:
                return "template " + template.Path;
            case Sprite sprite:
                return "sprite " + sprite.Path;
            case AudioClip clip:
                return "audio " + clip.Path;
            case ListenerList list:
                return "calls [" + string.Join(", ", list.Calls.Select(c => $"{Value(c.Target, depth + 1)}.{c.Method}({(c.HasArgument ? Value(c.Argument, depth + 1) : "")})")) + "]";
            case IFormattable formattable:
                return formattable.ToString(null, CultureInfo.InvariantCulture);
            case IEnumerable items:
                return "[" + string.Join(", ", items.Cast<object?>().Select(item => Value(item, depth + 1))) + "]";
        }
        Type type = value.GetType();
        // Depth is 0 for a field's own value and grows by one per nesting. Beyond 8 a plain object
        // is written by its ToString, which ends a chain of plain objects that leads back to
        // itself. A bool is not IFormattable, so it lands here as a primitive.
        if (depth > 8 || type.IsPrimitive)
        {
            return value.ToString() ?? "";
        }
        var fields = SerializedFields.Of(type);
        if (fields.Count == 0)
        {
            return type.Name;
        }
        return type.Name + " { " + string.Join("; ", fields.Select(f => f.Name + " = " + Value(f.GetValue(value), depth + 1))) + " }";
    }

    private static string PathOf(SceneObject obj)
    {
        string path = obj.Name;
        // Climbs to the root, putting each parent's name in front: TapArea, then UIMenu/TapArea,
        // then Canvas/UIMenu/TapArea.
        for (Transform? parent = obj.Transform.Parent; parent is not null; parent = parent.Parent)
        {
            path = parent.SceneObject.Name + "/" + path;
        }
        return path;
    }

    /// <summary>
    /// A fixed '\n' keeps the text equal across platforms; depth 2 gives four spaces.
    /// </summary>
    private static void Line(StringBuilder text, int depth, string line) => text.Append(' ', depth * 2).Append(line).Append('\n');
}
