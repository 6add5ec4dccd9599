/*
 * Turns YAML listener lists into ListenerList objects in two steps. TryRead runs while field
 * values are being written: it parses each entry, resolves its target and argument through the
 * ReferenceReader, and notes the accepted calls in the shared list "read". BindAll must run after
 * the last TryRead, because it binds only what has been noted by then. Problems are added to
 * ContentErrors with a label and node instead of being thrown, so one bad entry does not hide the
 * next.
 */
using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Halvane.Engine;

/// <summary>
/// Reads listener lists (<c>- call: Path#Component.Method</c> with an optional <c>arg</c>) and, once the
/// whole file is built, binds every call, reporting each one that names a missing method.
/// </summary>
internal sealed class ListenerCallReader
{
    private readonly ContentErrors errors;
    private readonly string file;
    private readonly ReferenceReader refs;
    /// <summary>
    /// Holds only calls whose target and argument resolved. Node, path and label are kept so that a
    /// binding problem found later can still be reported at the place the call was written.
    /// </summary>
    private readonly List<(ListenerList List, ListenerCall Call, YamlNode Node, string Path, string Label)> read = [];

    public ListenerCallReader(ContentErrors errors, string file, ReferenceReader refs)
    {
        this.errors = errors;
        this.file = file;
        this.refs = refs;
    }

    /// <summary>Reads a list of calls into a new <see cref="ListenerList"/>; false when any entry is wrong.</summary>
    public bool TryRead(YamlNode node, string path, string label, out object? value)
    {
        var list = new ListenerList();
        // Set before any check: a null node gives an empty list with true, while a failed read
        // leaves the caller a list holding only the good entries.
        value = list;
        if (YamlNodes.IsNull(node))
        {
            return true;
        }
        if (node is not YamlSequenceNode seq)
        {
            Error(node, path, $"{label}: expected a list of calls (- call: Path#Component.Method), got {YamlNodes.Describe(node)}");
            return false;
        }
        bool ok = true;
        for (int i = 0; i < seq.Children.Count; i++)
        {
            // The &= has no short circuit, so entries after a bad one are still read and reported.
            // Labels count from 0: the third entry ends in [2].
            ok &= TryReadCall(seq.Children[i], list, path, $"{label}[{i}]");
        }
        return ok;
    }

    private bool TryReadCall(YamlNode node, ListenerList list, string path, string label)
    {
        if (node is not YamlMappingNode map || YamlNodes.Get(map, "call") is not { } callNode)
        {
            Error(node, path, $"{label}: expected 'call: Path#Component.Method', got {YamlNodes.Describe(node)}");
            return false;
        }
        // An unknown key only clears this flag; target and argument are still checked, so one pass
        // reports all the problems of an entry.
        bool ok = true;
        foreach (var pair in map.Children)
        {
            if (YamlNodes.Text(pair.Key) is not ("call" or "arg"))
            {
                Error(pair.Key, path, $"{label}: unknown key '{YamlNodes.Text(pair.Key)}' in a call (allowed: call, arg)");
                ok = false;
            }
        }
        string text = YamlNodes.Text(callNode)?.Trim() ?? "";
        // "Canvas/Menu#Button.Click" has its hash at 11 and its dot at 18, giving "Canvas/Menu",
        // "Button" and "Click". The dot is looked for after the hash only, so dots in the object
        // path, as in ".#Button.Click", do no harm.
        int hash = text.LastIndexOf('#');
        int dot = hash < 0 ? -1 : text.IndexOf('.', hash + 1);
        // Refuses a missing or leading '#', a missing dot, and an empty component or method name,
        // so the three slices below are never empty.
        if (hash <= 0 || dot < 0 || dot == hash + 1 || dot == text.Length - 1)
        {
            Error(callNode, path, $"{label}: expected 'Path#Component.Method', got '{text}'");
            return false;
        }
        string objectPath = text[..hash];
        string componentName = text[(hash + 1)..dot];
        string method = text[(dot + 1)..];
        object? target;
        // SceneObject is not a component, so the object path is resolved alone, without a "#"
        // part.
        if (componentName == "SceneObject")
        {
            ok &= refs.TryResolve(callNode, objectPath, typeof(SceneObject), path, label, out target);
        }
        else
        {
            ok &= refs.TryResolve(callNode, objectPath + "#" + componentName, typeof(Component), path, label, out target);
        }
        object? argument = null;
        var argNode = YamlNodes.Get(map, "arg");
        if (argNode is not null)
        {
            ok &= TryArgument(argNode, path, label, out argument);
        }
        if (!ok)
        {
            return false;
        }
        // Two constructors keep a call without "arg" apart from one whose argument is null.
        var call = argNode is null ? new ListenerCall(target, method) : new ListenerCall(target, method, argument);
        list.AddCall(call);
        read.Add((list, call, callNode, path, label));
        return true;
    }

    private bool TryArgument(YamlNode node, string path, string label, out object? value)
    {
        value = null;
        if (node is YamlMappingNode { Children.Count: 1 } map && YamlNodes.Text(map.Children[0].Key) == "ref")
        {
            string text = YamlNodes.Text(map.Children[0].Value)?.Trim() ?? "";
            return refs.TryResolve(map.Children[0].Value, text, typeof(object), path, label + ".arg", out value);
        }
        if (node is not YamlScalarNode scalar)
        {
            Error(node, path, $"{label}.arg: expected a number, true/false, a text or {{ref: Path}}, got {YamlNodes.Describe(node)}");
            return false;
        }
        string raw = scalar.Value ?? "";
        // Quoted text is taken first, so '5' or "true" in quotes stays a text instead of becoming
        // a number or a bool.
        if (scalar.Style is YamlDotNet.Core.ScalarStyle.SingleQuoted or YamlDotNet.Core.ScalarStyle.DoubleQuoted)
        {
            value = raw;
        }
        else if (YamlNodes.IsNull(node))
        {
            // Whole numbers are tried before floats: 3 becomes an int, 3.0 a float, and
            // 3000000000, too big for an int, falls through to float.
            value = null;
        }
        else if (int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
        {
            value = i;
        }
        else if (float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
        {
            // A value such as 1e50 parses to infinity, and a bare NaN also parses, so both are
            // refused here instead of reaching the listener.
            if (!float.IsFinite(f))
            {
                Error(node, path, $"{label}.arg: {raw} is out of range for a number");
                return false;
            }
            value = f;
        }
        else if (raw is "true" or "false")
        {
            value = raw == "true";
        }
        else
        {
            value = raw;
        }
        return true;
    }

    /// <summary>Binds every call read, one at a time so each missing method is its own located error, then binds the lists.</summary>
    public void BindAll()
    {
        // A list with several calls occurs once per call in "read"; the set makes sure it is bound
        // once.
        var lists = new HashSet<ListenerList>();
        foreach (var (list, call, node, path, label) in read)
        {
            var single = new ListenerList();
            single.AddCall(call);
            var problems = single.Bind();
            if (problems.Count > 0)
            {
                string prefix = $"call 1 ({call.Method}): ";
                // Each trial list holds one call, so its number would be 1 whatever the entry's
                // real position. That prefix is cut off, since the label already gives the true
                // index.
                string message = problems[0].StartsWith(prefix, StringComparison.Ordinal) ? problems[0][prefix.Length..] : problems[0];
                Error(node, path, $"{label}: '{YamlNodes.Text(node)?.Trim()}': {message}");
            }
            // Set after the trial bind so the message above is not prefixed; kept for errors at run time.
            call.Source = $"{file}:{YamlNodes.Line(node)}";
            lists.Add(list);
        }
        foreach (var list in lists)
        {
            // The result is not read, as the trial binds above have already reported each call's
            // problem.
            list.Bind();
        }
    }

    private void Error(YamlNode node, string path, string message) => errors.Add(file, node, path, message);
}
