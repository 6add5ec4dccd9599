/*
 * Copies a scene object and everything below it in two passes that share one map from original to
 * copy. CopyTree builds the objects and components and records each pair; CopyFields then walks
 * the original again and fills in the serialized fields, so a field may refer to an object
 * anywhere in the subtree, even one built later. CopyValue decides for each value whether to
 * share, remap or rebuild it, and goes back through CopyMembers for nested data. Each Clone call
 * has its own map; the per-type cache is shared between calls and is concurrent because
 * InstanceCopy clones on pool threads.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Microsoft.Extensions.Logging;

namespace Halvane.Engine;

/// <summary>Deep-copies an object tree for Instantiate. Serialized field values are copied; references to objects
/// and components inside the original are remapped to their copies, references outside stay; listener targets too.
/// Nested [Serializable] classes and structs are copied member by member; other class instances (assets) are shared.</summary>
internal sealed class Cloner
{
    // Whether a class is copied member by member, per type: asking reflection each time is slow natively.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> CopiedMemberwise = new();
    /// <summary>
    /// Original to copy, for objects, components, arrays, lists and nested class instances. Keys
    /// compare by reference, so two equal but distinct instances get a copy each.
    /// </summary>
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    private readonly ILogger log;

    private Cloner(ILogger log) => this.log = log;

    /// <summary>
    /// The copied root has no parent; placing it is left to the caller. The original's own parent
    /// is not in the map, so references to it stay as they are.
    /// </summary>
    public static SceneObject Clone(SceneObject original, ILogger log)
    {
        var cloner = new Cloner(log);
        var copy = cloner.CopyTree(original, null);
        cloner.CopyFields(original);
        return copy;
    }

    private SceneObject CopyTree(SceneObject source, Transform? parent)
    {
        // The second argument gives the copy a RectTransform exactly when the source has one,
        // which the layout copy below relies on.
        var copy = new SceneObject(source.Name, source.RectTransform != null)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.SetActiveSelfSilently(source.ActiveSelf);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        if (parent != null)
        {
            parent.AdoptChild(copy.Transform);
        }
        // Copied after the parent link is made, so the source's local values are the last ones
        // written.
        copy.Transform.CopyLocalFrom(source.Transform);
        if (source.RectTransform is { } srt)
        {
            copy.RectTransform!.CopyLayoutFrom(srt);
        }
        var list = source.ComponentList;
        // Starts at 1 because the new object already has its transform, which is mapped above.
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            Component made;
            try
            {
                made = (Component)Activator.CreateInstance(c.GetType())!;
            }
            catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
            {
                log.LogError(e, "Cannot copy {Type} of '{Object}'", c.GetType().Name, source.Path);
                // A component left out here has no map entry: CopyFields passes over it, and
                // references to it keep pointing at the original.
                continue;
            }
            made.Attach(copy);
            copy.ComponentList.Add(made);
            map[c] = made;
        }
        var t = source.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.IsDestroyed)
            {
                CopyTree(child, copy.Transform);
            }
        }
        return copy;
    }

    private void CopyFields(SceneObject source)
    {
        var list = source.ComponentList;
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            // Pairs are found through the map, not by index, since skipped components shift the
            // positions in the copy's list.
            if (!map.TryGetValue(c, out var made))
            {
                continue;
            }
            if (c is Behaviour sb && made is Behaviour mb)
            {
                mb.Enabled = sb.Enabled;
            }
            CopyMembers(c, made);
        }
        var t = source.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.IsDestroyed)
            {
                CopyFields(child);
            }
        }
    }

    /// <summary>
    /// A field that cannot be copied is logged and the others still are. For a boxed struct, from
    /// and to are the same box.
    /// </summary>
    private void CopyMembers(object from, object to)
    {
        var fields = SerializedFields.Of(from.GetType());
        for (var i = 0; i < fields.Count; i++)
        {
            var f = fields[i];
            try
            {
                f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType));
            }
            catch (Exception e) when (e is ArgumentException or FieldAccessException or TargetException or InvalidCastException)
            {
                log.LogError(e, "Cannot copy field {Field} of {Type}", f.Name, from.GetType().Name);
            }
        }
    }

    private object? CopyValue(object? value, Type declared)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                // A reference to a sibling inside the subtree becomes that sibling's copy; one to
                // an object outside has no entry and stays.
                return map.TryGetValue(value, out var inside) ? inside : value;
            case string or Delegate:
                return value;
            case ListenerList listeners:
                {
                    var copy = new ListenerList();
                    copy.CopyAuthoredFrom(listeners, Remap);
                    return copy;
                }
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is decimal or Vector2 or Vector3 or Vector4 or Quaternion or Matrix4x4 or Color or Rect)
        {
            return value;
        }
        // Two fields that share one list share one copy of it. This also ends cycles, because each
        // copy is registered before its contents are filled.
        if (map.TryGetValue(value, out var seen))
        {
            return seen;
        }
        if (value is Array array)
        {
            var element = type.GetElementType()!;
            var copy = Array.CreateInstance(element, array.Length);
            map[value] = copy;
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), element), i);
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var source = (IList)value;
            // The count is only the initial capacity; the new list is empty and filled by Add.
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            map[value] = copy;
            for (var i = 0; i < source.Count; i++)
            {
                copy.Add(CopyValue(source[i], element));
            }
            return copy;
        }
        if (type.IsValueType)
        {
            // Reflection handed us a fresh box, already independent: only references inside need remapping.
            CopyMembers(value, value);
            return value;
        }
        // A class without the attribute on itself, or without a public parameterless constructor,
        // is shared. A derived class does not inherit the permission.
        if (CopiedMemberwise.GetOrAdd(type, static t => t.IsDefined(typeof(SerializableAttribute), inherit: false) && t.GetConstructor(Type.EmptyTypes) != null))
        {
            var copy = Activator.CreateInstance(type)!;
            map[value] = copy;
            CopyMembers(value, copy);
            return copy;
        }
        // Assets and other shared objects stay shared.
        return value;
    }

    private object? Remap(object? value) =>
        value is SceneObject or Component && map.TryGetValue(value, out var inside) ? inside : value;
}
