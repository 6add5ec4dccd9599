using Halvane.Engine;
using YamlDotNet.RepresentationModel;

namespace Halvane.Caddow.Check;

/// <summary>Where each object of a template or scene file is written: object path → line of its <c>name</c>,
/// so a rule broken by a built object can point the designer at the file and line.</summary>
public sealed class CheckLines
{
    private readonly Dictionary<string, int> lines = new(StringComparer.Ordinal);

    private CheckLines(string file) => File = file;

    /// <summary>The file as shown in messages (<c>content/LevelNormal/Level1.yaml</c>).</summary>
    public string File { get; }

    /// <summary>Reads the object names of <paramref name="fullPath"/>; a file that does not parse maps nothing.</summary>
    public static CheckLines Read(string fullPath, string display)
    {
        var lines = new CheckLines(display);
        try
        {
            using var reader = new StreamReader(fullPath);
            var stream = DepthLimitedParser.Load(reader);
            if (stream.Documents.Count > 0)
            {
                var root = stream.Documents[0].RootNode;
                if (root is YamlMappingNode map && map.Children.TryGetValue(new YamlScalarNode("objects"), out var objects))
                {
                    lines.Walk(objects, "");
                }
                else
                {
                    lines.Walk(new YamlSequenceNode(root), "");
                }
            }
        }
        catch (Exception e) when (e is IOException or YamlDotNet.Core.YamlException or InvalidOperationException or ArgumentException)
        {
            // The content loader already reported why this file is unreadable.
        }
        return lines;
    }

    /// <summary>Line of the object at <paramref name="path"/>, else of its nearest written parent, else 0.</summary>
    public int Of(string path)
    {
        for (string p = path; p.Length > 0; p = p.Contains('/', StringComparison.Ordinal) ? p[..p.LastIndexOf('/')] : "")
        {
            if (lines.TryGetValue(p, out int line))
            {
                return line;
            }
        }
        return 0;
    }

    private void Walk(YamlNode list, string parent)
    {
        if (list is not YamlSequenceNode seq)
        {
            return;
        }
        foreach (var item in seq)
        {
            if (item is not YamlMappingNode obj || !obj.Children.TryGetValue(new YamlScalarNode("name"), out var nameNode) || nameNode is not YamlScalarNode name)
            {
                continue;
            }
            string path = parent.Length == 0 ? name.Value ?? "" : parent + "/" + name.Value;
            lines.TryAdd(path, (int)nameNode.Start.Line);
            if (obj.Children.TryGetValue(new YamlScalarNode("children"), out var children))
            {
                Walk(children, path);
            }
        }
    }
}
