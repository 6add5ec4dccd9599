using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Halvane.Engine;

/// <summary>Reads one YAML file into a node tree, turning every way it can fail into a located error.</summary>
internal static class YamlSource
{
    /// <summary>Reads <paramref name="fullPath"/> afresh on every call (so edits show on the next load); text seen before is replayed from <see cref="ParsedYaml"/>.</summary>
    public static YamlNode? Parse(string fullPath, string display, ContentErrors errors)
    {
        string text;
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.AddAt(display, 0, "", $"cannot read the file: {e.Message}");
            return null;
        }
        return ParseText(text, display, errors);
    }

    /// <summary>Parses YAML text that came from <paramref name="display"/>.</summary>
    public static YamlNode? ParseText(string text, string display, ContentErrors errors)
    {
        YamlStream stream;
        try
        {
            stream = ParsedYaml.Load(text);
        }
        catch (NestingTooDeepException e)
        {
            errors.AddAt(display, (int)e.Start.Line, "", e.Message);
            return null;
        }
        catch (YamlException e)
        {
            errors.AddAt(display, (int)e.Start.Line, "", $"YAML syntax error: {e.Message}");
            return null;
        }
        catch (InvalidOperationException)
        {
            // YamlDotNet fails this way on some unclosed flow collections; find the line ourselves.
            errors.AddAt(display, LastGoodLine(text), "", "YAML syntax error: unclosed or malformed list or mapping");
            return null;
        }
        catch (ArgumentException e)
        {
            // And this way on an alias where no node may stand ("[1, 2]*a") or a tag that is not a URI ("!![[").
            errors.AddAt(display, LastGoodLine(text), "", "YAML syntax error: " + e.Message);
            return null;
        }
        if (stream.Documents.Count == 0)
        {
            errors.AddAt(display, 0, "", "the file is empty");
            return null;
        }
        if (stream.Documents.Count > 1)
        {
            errors.AddAt(display, YamlNodes.Line(stream.Documents[1].RootNode), "", "a content file holds one YAML document; found another one here");
            return null;
        }
        return stream.Documents[0].RootNode;
    }

    private static int LastGoodLine(string text)
    {
        var parser = new Parser(new StringReader(text));
        int line = 1;
        try
        {
            while (parser.MoveNext())
            {
                if (parser.Current is { } current)
                {
                    line = (int)current.Start.Line;
                }
            }
        }
        catch (Exception e) when (e is YamlException or InvalidOperationException or ArgumentException)
        {
            // The last event that parsed marks where the trouble starts.
        }
        return line;
    }
}
