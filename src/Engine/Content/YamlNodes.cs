using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Halvane.Engine;

/// <summary>Small readers over YamlDotNet's node model that keep line numbers at hand.</summary>
internal static class YamlNodes
{
    /// <summary>1-based line where the node starts; 0 for none.</summary>
    public static int Line(YamlNode? node) => node is null ? 0 : (int)node.Start.Line;

    /// <summary>A plain <c>~</c>, <c>null</c> or empty scalar: the author wrote no value.</summary>
    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain or ScalarStyle.Any } s
        && (s.Value is null || s.Value.Length == 0 || s.Value == "~" || s.Value == "null" || s.Value == "Null" || s.Value == "NULL");

    /// <summary>The scalar's text, or null when the node is not a scalar.</summary>
    public static string? Text(YamlNode node) => node is YamlScalarNode s ? s.Value ?? "" : null;

    /// <summary>Looks up a key of a mapping by its text; null when absent.</summary>
    public static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var pair in map.Children)
        {
            if (pair.Key is YamlScalarNode k && k.Value == key)
            {
                return pair.Value;
            }
        }
        return null;
    }

    /// <summary>A short description of what the author wrote, for "expected X, got Y" messages.</summary>
    public static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode s => $"'{Shorten(s.Value ?? "")}'",
        YamlSequenceNode => "a list",
        YamlMappingNode m when m.Children.Count == 1 && m.Children[0].Key is YamlScalarNode k => $"a mapping '{k.Value}: ...'",
        YamlMappingNode => "a mapping",
        _ => "an alias",
    };

    private static string Shorten(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 37), "...");
}
