using Halvane.Caddow;
using Halvane.Engine;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Halvane.Services;

/// <summary>
/// What the content check holds the phrase tables to: every table parses, its columns are language codes, no
/// key is written twice (in one table or across tables), every table has every language's column and text,
/// and every phrase that content names (<see cref="LocalizedText"/> components in scenes and templates) or the
/// code looks up (<see cref="Phrases.NamedByCode"/>, once there is any table) is in some table. Each problem has its file and line.
/// </summary>
public static class PhraseCheck
{
    private const string Component = nameof(LocalizedText);

    /// <summary>The phrase problems of the content under <paramref name="contentRoot"/>; empty when all is well.</summary>
    public static List<ContentError> Run(string contentRoot)
    {
        PhraseBook book = PhraseBook.Load(contentRoot);
        var problems = new List<ContentError>(book.Problems);
        foreach (PhraseTable table in book.Tables)
        {
            foreach (PhraseRow row in table.Rows)
            {
                for (int i = 0; i < table.Languages.Count; i++)
                {
                    if (string.IsNullOrWhiteSpace(row.Texts[i]))
                    {
                        problems.Add(new ContentError(table.File, row.Line, "", $"'{row.Key}' has no {table.Languages[i]} text; its fallback shows there"));
                    }
                }
            }
        }

        string root = Path.GetFullPath(contentRoot);
        var files = Directory.GetFiles(root, "*.yaml", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            string display = "content/" + Path.GetRelativePath(root, file).Replace('\\', '/');
            foreach (var (path, name, line, authored) in NamedPhrases(file))
            {
                if (name.Length == 0)
                {
                    problems.Add(new ContentError(display, line, path, "LocalizedText names no phrase (set its phrase)"));
                    continue;
                }
                if (!book.Contains(name))
                {
                    problems.Add(new ContentError(display, line, path, $"the phrase '{name}' is in no table under content/{PhraseBook.Folder}/"));
                }
                if (authored is null)
                {
                    problems.Add(new ContentError(display, line, path, "LocalizedText needs a Text on the same object to show its phrase"));
                }
            }
        }
        // Content without any table speaks only the code's English; once there are tables, they cover the code too.
        foreach (string name in book.Tables.Count > 0 ? Phrases.NamedByCode : [])
        {
            if (!book.Contains(name))
            {
                problems.Add(new ContentError("content/" + PhraseBook.Folder, 0, "", $"the game's code looks up the phrase '{name}', which is in no table"));
            }
        }
        return problems;
    }

    /// <summary>Every LocalizedText of a scene or template file: object path, phrase, line of the phrase
    /// (or of the component), and the words authored on the object's Text (null without a Text). A file that
    /// does not parse gives none (the content loader reports it).</summary>
    public static List<(string Path, string Phrase, int Line, string? Authored)> NamedPhrases(string file)
    {
        var found = new List<(string, string, int, string?)>();
        try
        {
            using var reader = new StreamReader(file);
            // Nesting beyond the loader's limit is refused before the parser recurses; the loader reports it.
            YamlStream stream = DepthLimitedParser.Load(reader);
            if (stream.Documents.Count == 0)
            {
                return found;
            }
            YamlNode root = stream.Documents[0].RootNode;
            if (root is YamlMappingNode map && map.Children.TryGetValue(new YamlScalarNode("objects"), out var objects))
            {
                Walk(objects, "", found, 0);
            }
            else
            {
                Walk(new YamlSequenceNode(root), "", found, 0);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or YamlException or ArgumentException)
        {
            // The content loader reports why the file cannot be read.
        }
        return found;
    }

    private static void Walk(YamlNode list, string parent, List<(string, string, int, string?)> found, int depth)
    {
        // Scene files are designers' text: a runaway nesting stops here rather than at the stack's end.
        if (list is not YamlSequenceNode seq || depth > 64)
        {
            return;
        }
        foreach (YamlNode item in seq)
        {
            if (item is not YamlMappingNode obj)
            {
                continue;
            }
            string name = obj.Children.TryGetValue(new YamlScalarNode("name"), out var n) && n is YamlScalarNode s ? s.Value ?? "" : "";
            string path = parent.Length == 0 ? name : parent + "/" + name;
            if (obj.Children.TryGetValue(new YamlScalarNode("components"), out var c) && c is YamlMappingNode components)
            {
                string? authored = null;
                YamlNode? localized = null;
                YamlNode? localizedKey = null;
                foreach (var (key, value) in components.Children)
                {
                    string type = (key as YamlScalarNode)?.Value ?? "";
                    string shortType = type[(type.LastIndexOf('.') + 1)..];
                    if (shortType == nameof(Text))
                    {
                        authored = value is YamlMappingNode text && text.Children.TryGetValue(new YamlScalarNode("content"), out var words) ? (words as YamlScalarNode)?.Value ?? "" : "";
                    }
                    else if (shortType == Component)
                    {
                        localized = value;
                        localizedKey = key;
                    }
                }
                if (localized is not null)
                {
                    YamlNode? phrase = localized is YamlMappingNode fields && fields.Children.TryGetValue(new YamlScalarNode("phrase"), out var p) ? p : null;
                    string text = (phrase as YamlScalarNode)?.Value?.Trim() ?? "";
                    found.Add((path, text, (int)(phrase ?? localizedKey!).Start.Line, authored));
                }
            }
            if (obj.Children.TryGetValue(new YamlScalarNode("children"), out var children))
            {
                Walk(children, path, found, depth + 1);
            }
        }
    }
}
