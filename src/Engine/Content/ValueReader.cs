/*
 * Converts parsed YAML nodes into .NET values by reflection and stores them in an object's
 * serialized fields. WriteFields walks a mapping and hands each value to TryRead, which picks a
 * reader from the field's type; lists go through TryList back into TryRead, and nested types go
 * through TryNested back into WriteFields, so values may nest to any depth. One-key mappings such
 * as {ref: ...} are routed to ReadSpecial before the type is examined. A false result means the
 * caller leaves that field as it was, while reading goes on with the next one.
 */
using System.Collections;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Halvane.Engine;

/// <summary>
/// Turns a YAML value into a field value of a given type: scalars, vectors, colours, lists, nested
/// plain types, object and component references, assets, templates and listener lists. Every problem
/// is reported to the session (with the field's label) and the value is skipped.
/// </summary>
internal sealed class ValueReader
{
    private readonly LoadSession session;
    private readonly string file;
    private readonly FileTree? tree;
    /// <summary>
    /// This and the listener reader are set together, exactly when a tree is given; a null here is
    /// how later code recognises a file without objects.
    /// </summary>
    private readonly ReferenceReader? refs;
    private readonly ListenerCallReader? calls;

    /// <param name="tree">The file's objects for references; null where there are none (data assets).</param>
    public ValueReader(LoadSession session, string file, FileTree? tree)
    {
        this.session = session;
        this.file = file;
        this.tree = tree;
        if (tree is not null)
        {
            refs = new ReferenceReader(session.Errors, file, tree);
            calls = new ListenerCallReader(session.Errors, file, refs);
        }
    }

    /// <summary>Listener lists read so far, bound once every field of the file is written.</summary>
    public ListenerCallReader? Calls => calls;

    /// <summary>Writes a mapping of field values onto <paramref name="target"/> (a component or a nested value).</summary>
    public void WriteFields(object target, YamlNode node, string path, string label, Func<string, YamlNode, bool>? extraKey = null)
    {
        // A key with nothing after it leaves the target as it is and is no error.
        if (YamlNodes.IsNull(node))
        {
            return;
        }
        if (node is not YamlMappingNode map)
        {
            Error(node, path, $"{label}: expected a mapping of field values, got {YamlNodes.Describe(node)}");
            return;
        }
        // The runtime type is used, so a component passed as plain object still offers the fields
        // of its own class.
        var type = target.GetType();
        var fields = SerializedFields.Of(type);
        foreach (var pair in map.Children)
        {
            string key = YamlNodes.Text(pair.Key) ?? "";
            var field = FindField(fields, key);
            if (field is null)
            {
                // The callback is asked only about names that match no field, so a real field wins
                // over an extra key of the same name. It returns true to claim the key; otherwise
                // the key is reported as unknown.
                if (extraKey is not null && extraKey(key, pair.Value))
                {
                    continue;
                }
                Error(pair.Key, path, $"{label}: unknown field '{key}'{Suggest(fields, key)}");
                continue;
            }
            // The present value goes in so that a nested mapping can change part of it. The result
            // must be stored back even then, because GetValue on a struct field returns a boxed
            // copy.
            if (TryRead(pair.Value, field.FieldType, field.GetValue(target), path, $"{label}.{key}", out var value))
            {
                field.SetValue(target, value);
            }
        }
    }

    /// <summary>Reads <paramref name="node"/> as <paramref name="type"/>; <paramref name="current"/> is the field's value before, kept for what the author leaves out.</summary>
    public bool TryRead(YamlNode node, Type type, object? current, string path, string label, out object? value)
    {
        value = null;
        // Tested before the null check, so an empty node for a listener list is judged by the
        // listener reader and not turned into null here.
        if (type == typeof(ListenerList))
        {
            if (calls is null)
            {
                Error(node, path, $"{label}: listener calls need objects to call; a data file has none");
                return false;
            }
            return calls.TryRead(node, path, label, out value);
        }
        bool isNull = YamlNodes.IsNull(node);
        var underlying = Nullable.GetUnderlyingType(type);
        if (isNull && type != typeof(string))
        {
            // An empty node succeeds with null for classes, interfaces and nullable structs, so
            // the field is cleared. For a plain struct such as int it is an error. A string skips
            // this block and goes on to the branches below.
            if (!type.IsValueType || underlying is not null)
            {
                return true;
            }
            Error(node, path, $"{label}: expected a value, got nothing");
            return false;
        }
        if (underlying is not null)
        {
            // From here int? is read exactly as int; reflection accepts the boxed int for the
            // nullable field.
            type = underlying;
        }
        // This must come before the type branches, which refuse a mapping for references,
        // templates and assets. Only a single key qualifies: {sprite: A} is special, {sprite: A,
        // x: 1} is not.
        if (node is YamlMappingNode special && special.Children.Count == 1 && YamlNodes.Text(special.Children[0].Key) is { } kind && IsSpecialKey(kind, type))
        {
            return ReadSpecial(kind, special.Children[0].Value, type, path, label, out value);
        }
        // The special form has already been handled, so whatever arrives here for a reference type
        // is written wrongly. The template, sprite and audio branches below rest on the same fact.
        if (IsReferenceType(type))
        {
            return Expected(node, path, label, "a reference {ref: Path/To/Object} or {ref: Path#Component}");
        }
        if (type == typeof(Template))
        {
            return Expected(node, path, label, "{template: Path/To/Template}");
        }
        if (type == typeof(Sprite) || type == typeof(AudioClip))
        {
            return Expected(node, path, label, type == typeof(Sprite) ? "{sprite: Path/To/Image}" : "{audio: Path/To/Sound}");
        }
        if (ScalarValues.Handles(type))
        {
            // Expected reports the error and returns false, so the right side of the || runs only
            // on failure and keeps the result false.
            return ScalarValues.TryRead(node, type, out value, out string expected) || Expected(node, path, label, expected);
        }
        if (VectorValues.Handles(type))
        {
            return VectorValues.TryRead(node, type, out value, out string expected) || Expected(node, path, label, expected);
        }
        // Arrays of arrays work through recursion, but a multidimensional one such as int[,] falls
        // through to TryNested, which refuses it as an enumerable.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return TryList(node, type.GetElementType()!, path, label, out var items) && Store(ToArray(items, type.GetElementType()!), out value);
        }
        // Only List<T> itself matches; a dictionary or another collection ends in TryNested and is
        // refused there. The list is built anew, so content replaces the old items and does not
        // append to them.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            if (!TryList(node, element, path, label, out var items))
            {
                return false;
            }
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items)
            {
                list.Add(item);
            }
            value = list;
            return true;
        }
        return TryNested(node, type, current, path, label, out value);
    }

    /// <summary>
    /// Makes an assignment usable as the right side of &amp;&amp;, so the array is built and stored
    /// only when its whole list was read.
    /// </summary>
    private static bool Store(object v, out object? value)
    {
        value = v;
        return true;
    }

    /// <summary>
    /// Fills the existing object when there is one: if it holds a = 1 and b = 2 and the content
    /// says {b: 5}, a stays 1. A class instance is changed in place, so the fields read before an
    /// error keep their new values even though the result is false.
    /// </summary>
    private bool TryNested(YamlNode node, Type type, object? current, string path, string label, out object? value)
    {
        value = null;
        if (type.IsAbstract || type.IsInterface || type == typeof(object) || type.IsPrimitive || type.IsPointer
            || typeof(Delegate).IsAssignableFrom(type) || typeof(IEnumerable).IsAssignableFrom(type))
        {
            Error(node, path, $"{label}: fields of type {type.Name} cannot be written in content");
            return false;
        }
        if (node is not YamlMappingNode)
        {
            return Expected(node, path, label, $"a mapping of {type.Name}'s fields");
        }
        object? target = current;
        if (target is null)
        {
            // Structs pass without a constructor, since Activator can make a default one. For
            // classes GetConstructor finds only public constructors, so a private parameterless
            // one counts as missing.
            if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null)
            {
                Error(node, path, $"{label}: {type.Name} has no parameterless constructor, so it cannot be written in content");
                return false;
            }
            target = Activator.CreateInstance(type)!;
        }
        // A struct is written through its box, which then becomes the field's value.
        int before = session.Errors.Errors.Count;
        WriteFields(target, node, path, label);
        value = target;
        // WriteFields returns nothing, so success is judged by the error count: 3 before and 4
        // after means some field inside failed, at whatever depth.
        return session.Errors.Errors.Count == before;
    }

    /// <summary>
    /// One bad item makes the whole list fail, yet the loop continues so that the errors of later
    /// items are reported in the same run.
    /// </summary>
    private bool TryList(YamlNode node, Type element, string path, string label, out List<object?> items)
    {
        items = [];
        if (node is not YamlSequenceNode seq)
        {
            return Expected(node, path, label, "a list [ ... ]");
        }
        bool ok = true;
        for (int i = 0; i < seq.Children.Count; i++)
        {
            // Items get no current value, so nested ones start from a new object. The label
            // carries the zero-based index, as in "waves[2]" for the third item.
            if (TryRead(seq.Children[i], element, null, path, $"{label}[{i}]", out var item))
            {
                items.Add(item);
            }
            else
            {
                ok = false;
            }
        }
        return ok;
    }

    /// <summary>
    /// Array.SetValue unboxes each item into the typed array, which a cast from a list of objects
    /// could not do.
    /// </summary>
    private static Array ToArray(List<object?> items, Type element)
    {
        var array = Array.CreateInstance(element, items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            array.SetValue(items[i], i);
        }
        return array;
    }

    /// <summary>
    /// An interface counts as a reference to something in the tree, but collection interfaces such
    /// as IList&lt;T&gt; are left out and are refused later by TryNested.
    /// </summary>
    private static bool IsReferenceType(Type type) =>
        type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)
        || (type.IsInterface && !typeof(IEnumerable).IsAssignableFrom(type));

    private static bool IsSpecialKey(string key, Type type) => key switch
    {
        "ref" or "sprite" or "audio" or "template" => true,
        // A plain data type may itself have a field named "asset"; then the mapping is its fields.
        "asset" => FindField(SerializedFields.Of(type), "asset") is null,
        _ => false,
    };

    /// <summary>
    /// Expects a kind that IsSpecialKey accepted, so the default branch handles only "asset", where
    /// the field's own type decides what is loaded.
    /// </summary>
    private bool ReadSpecial(string kind, YamlNode arg, Type type, string path, string label, out object? value)
    {
        value = null;
        string? text = YamlNodes.Text(arg);
        if (text is null || text.Trim().Length == 0)
        {
            Error(arg, path, $"{label}: '{kind}:' takes a path");
            return false;
        }
        text = text.Trim();
        switch (kind)
        {
            case "ref":
                if (refs is null)
                {
                    Error(arg, path, $"{label}: a data file has no objects to reference");
                    return false;
                }
                return refs.TryResolve(arg, text, type, path, label, out value);
            case "template":
                if (type != typeof(Template))
                {
                    Error(arg, path, $"{label}: a template goes into a field of type Template, not {type.Name}");
                    return false;
                }
                value = session.Template(text, file, arg, path);
                // With no template the field keeps its old value, unlike a missing asset, which
                // clears it.
                return value is not null;
            case "sprite":
                return TryAsset(arg, text, type, typeof(Sprite), path, label, out value);
            case "audio":
                return TryAsset(arg, text, type, typeof(AudioClip), path, label, out value);
            default:
                return TryAsset(arg, text, type, type, path, label, out value);
        }
    }

    private bool TryAsset(YamlNode at, string assetPath, Type fieldType, Type assetType, string path, string label, out object? value)
    {
        value = null;
        // For "asset" both types are the same, so only the value type test can refuse. For
        // "sprite" and "audio" the first test stops, say, a sprite going into an AudioClip field.
        if (!fieldType.IsAssignableFrom(assetType) || assetType.IsValueType)
        {
            Error(at, path, $"{label}: a {assetType.Name} does not fit a field of type {fieldType.Name}");
            return false;
        }
        if (session.Resources is null)
        {
            session.Errors.Warn(file, at, path, $"{label}: no resource store to load '{assetPath}' from");
            // True with a null value: the field is emptied and only a warning is left, so the file
            // still loads without a store.
            return true;
        }
        value = AssetLoading.Load(session.Resources, assetType, assetPath);
        if (value is null)
        {
            // A missing picture or sound must not stop the game; the field stays empty and the check command flags it.
            session.Errors.Warn(file, at, path, $"{label}: {assetType.Name} '{assetPath}' could not be loaded");
        }
        return true;
    }

    /// <summary>
    /// Names match by exact case, so 'Speed' does not find 'speed'; Suggest then offers the right
    /// spelling.
    /// </summary>
    private static FieldInfo? FindField(IReadOnlyList<FieldInfo> fields, string name)
    {
        foreach (var f in fields)
        {
            if (f.Name == name)
            {
                return f;
            }
        }
        return null;
    }

    private static string Suggest(IReadOnlyList<FieldInfo> fields, string name)
    {
        foreach (var f in fields)
        {
            if (string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return $" (did you mean '{f.Name}'?)";
            }
        }
        if (fields.Count == 0)
        {
            return " (it has no fields)";
        }
        var names = new List<string>(fields.Count);
        foreach (var f in fields)
        {
            names.Add(f.Name);
        }
        return " (fields: " + string.Join(", ", names) + ")";
    }

    /// <summary>
    /// Returns false in every case, so callers can report and fail in one return statement.
    /// </summary>
    private bool Expected(YamlNode node, string path, string label, string expected)
    {
        Error(node, path, $"{label}: expected {expected}, got {YamlNodes.Describe(node)}");
        return false;
    }

    private void Error(YamlNode node, string path, string message) => session.Errors.Add(file, node, path, message);
}
