using Halvane.Engine;

namespace Halvane.Services;

/// <summary>
/// Every phrase table under <c>content/Localization/</c> (<c>*.csv</c>, read in name order) merged into one
/// lookup: phrase key and language → text. A key kept by two tables keeps the first; a table without a column
/// for a language that another table has leaves its phrases to their fallbacks in that language. Each such
/// finding is a problem with file and line.
/// </summary>
public sealed class PhraseBook
{
    /// <summary>The folder of the tables, under the content root.</summary>
    public const string Folder = "Localization";

    private readonly Dictionary<string, (PhraseTable Table, PhraseRow Row)> phrases = new(StringComparer.Ordinal);
    private readonly List<PhraseTable> tables = [];
    private readonly List<string> languages = [];
    private readonly List<ContentError> problems = [];

    private PhraseBook()
    {
    }

    /// <summary>The tables read, in order.</summary>
    public IReadOnlyList<PhraseTable> Tables => tables;

    /// <summary>Every language some table has a column for, in the order first met.</summary>
    public IReadOnlyList<string> Languages => languages;

    /// <summary>The problems of every table and those between tables.</summary>
    public IReadOnlyList<ContentError> Problems => problems;

    /// <summary>Reads every table under <paramref name="contentRoot"/>/Localization; no folder gives an empty book.</summary>
    public static PhraseBook Load(string contentRoot)
    {
        string folder = Path.Combine(contentRoot, Folder);
        string[] files;
        try
        {
            files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.csv") : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var book = From([]);
            book.problems.Add(new ContentError("content/" + Folder, 0, "", "cannot be listed: " + e.Message));
            return book;
        }
        Array.Sort(files, StringComparer.Ordinal);
        return From(files.Select(f => PhraseTable.Read(f, "content/" + Folder + "/" + Path.GetFileName(f))));
    }

    /// <summary>Merges tables already read, in the order given.</summary>
    public static PhraseBook From(IEnumerable<PhraseTable> tables)
    {
        var book = new PhraseBook();
        foreach (PhraseTable table in tables)
        {
            book.tables.Add(table);
            book.problems.AddRange(table.Problems);
            foreach (string language in table.Languages)
            {
                if (!book.languages.Contains(language))
                {
                    book.languages.Add(language);
                }
            }
            foreach (PhraseRow row in table.Rows)
            {
                if (book.phrases.TryGetValue(row.Key, out var first))
                {
                    book.problems.Add(new ContentError(table.File, row.Line, "",
                        $"the key '{row.Key}' is already in {first.Table.File} at line {first.Row.Line}; this row is not used"));
                    continue;
                }
                book.phrases[row.Key] = (table, row);
            }
        }
        foreach (PhraseTable table in book.tables)
        {
            var missing = book.languages.Where(l => !table.Languages.Contains(l)).ToList();
            if (missing.Count > 0 && table.Rows.Count > 0)
            {
                book.problems.Add(new ContentError(table.File, 1, "",
                    $"has no column for {string.Join(", ", missing)}, which other tables have; its phrases show their fallback texts there"));
            }
        }
        return book;
    }

    /// <summary>True when some table has the phrase <paramref name="key"/>.</summary>
    public bool Contains(string key) => phrases.ContainsKey(key);

    /// <summary>The phrase's text in <paramref name="language"/>; false when no table has it there or its cell is empty.</summary>
    public bool TryGet(string key, string language, out string text)
    {
        if (phrases.TryGetValue(key, out var found))
        {
            IReadOnlyList<string> languages = found.Table.Languages;
            for (int i = 0; i < languages.Count; i++)
            {
                if (string.Equals(languages[i], language, StringComparison.Ordinal) && found.Row.Texts[i].Length > 0)
                {
                    text = found.Row.Texts[i];
                    return true;
                }
            }
        }
        text = "";
        return false;
    }

    /// <summary>Every phrase with where it is written.</summary>
    public IEnumerable<(string Key, string File, int Line)> Entries => phrases.Select(p => (p.Key, p.Value.Table.File, p.Value.Row.Line));
}
