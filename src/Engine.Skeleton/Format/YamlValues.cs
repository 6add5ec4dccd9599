using System.Globalization;
using Halvane.Engine;
using YamlDotNet.RepresentationModel;

namespace Halvane.Skeleton;

/// <summary>Reads typed values out of YAML nodes, failing with the file name and line of the offending node.</summary>
internal sealed class YamlValues
{
    public YamlValues(string file) => File = file;

    /// <summary>The file name put in front of every error.</summary>
    public string File { get; }

    public SkeletonException Error(YamlNode node, string message) =>
        new($"{File}:{node.Start.Line}: {message}");

    public YamlMappingNode Mapping(YamlNode node, string what) =>
        node as YamlMappingNode ?? throw Error(node, $"{what} must be a mapping");

    public YamlSequenceNode Sequence(YamlNode node, string what) =>
        node as YamlSequenceNode ?? throw Error(node, $"{what} must be a list");

    public string Scalar(YamlNode node, string what) =>
        node is YamlScalarNode { Value: { } v } ? v : throw Error(node, $"{what} must be a plain value");

    /// <summary>A scalar that may be null, ~ or empty (all mean "none").</summary>
    public string? OptionalName(YamlNode node, string what)
    {
        if (node is not YamlScalarNode s) throw Error(node, $"{what} must be a plain value");
        if (s.Style == YamlDotNet.Core.ScalarStyle.Plain && (s.Value is null or "" or "~" or "null")) return null;
        return s.Value;
    }

    public float Float(YamlNode node, string what)
    {
        string s = Scalar(node, what);
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
        throw Error(node, $"{what} must be a number, not '{s}'");
    }

    public Color ParseColor(YamlNode node, string what)
    {
        string s = Scalar(node, what);
        if (s.StartsWith('#') && Engine.Color.TryFromHex(s, out var c)) return c;
        throw Error(node, $"{what} must be a colour like \"#RRGGBB\" or \"#RRGGBBAA\", not '{s}'");
    }

    /// <summary>Checks that a mapping uses only the given keys, so a misspelt key is reported instead of ignored.</summary>
    public void OnlyKeys(YamlMappingNode map, string what, params string[] allowed)
    {
        foreach (var kv in map.Children)
        {
            string key = Scalar(kv.Key, "a key");
            if (Array.IndexOf(allowed, key) < 0)
                throw Error(kv.Key, $"{what} has unknown key '{key}' (expected one of: {string.Join(", ", allowed)})");
        }
    }

    public YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var kv in map.Children)
        {
            if (kv.Key is YamlScalarNode { Value: { } k } && k == key) return kv.Value;
        }
        return null;
    }

    public YamlNode Require(YamlMappingNode map, string key, string what) =>
        Get(map, key) ?? throw Error(map, $"{what} needs '{key}'");

    public float Float(YamlMappingNode map, string key, float fallback, string what) =>
        Get(map, key) is { } n ? Float(n, $"{what} '{key}'") : fallback;
}
