using CsvHelper;
using Halvane.Engine;

namespace Halvane.Services;

/// <summary>
/// One phrase table as read from its CSV file: a header <c>key,en,fr,…</c> (a key column, then one column per
/// language code), then one phrase per record. Quoted fields may hold commas, quotes (doubled) and line breaks.
/// Problems (bad quoting, a record with more fields than the header, an empty or repeated key, a bad header)
/// are kept with file and line; the rest of the table still counts.
/// </summary>
public sealed class PhraseTable
{
    // A table is a few hundred short phrases; a record this long is a quote left open.
    private const int MaxRecordBytes = 64 * 1024;

    private readonly List<PhraseRow> rows = [];
    private readonly List<ContentError> problems = [];
    private readonly List<string> languages = [];
    private readonly List<int> languageColumns = [];

    private PhraseTable(string file) => File = file;

    /// <summary>The file as shown in messages (<c>content/Localization/Phrases.csv</c>).</summary>
    public string File { get; }

    /// <summary>The language codes of the columns, in order, normalised to lower case; unusable columns are left out.</summary>
    public IReadOnlyList<string> Languages => languages;

    /// <summary>The phrases, in file order; a key written twice keeps its first row.</summary>
    public IReadOnlyList<PhraseRow> Rows => rows;

    /// <summary>What is wrong with the file, with lines.</summary>
    public IReadOnlyList<ContentError> Problems => problems;

    /// <summary>Reads the table at <paramref name="path"/>; a file that cannot be read gives an empty table and one problem.</summary>
    public static PhraseTable Read(string path, string display)
    {
        try
        {
            using var text = new StreamReader(path);
            return Parse(text, display);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var table = new PhraseTable(display);
            table.Problem(0, "cannot be read: " + e.Message);
            return table;
        }
    }

    /// <summary>Reads a table from <paramref name="text"/>, naming it <paramref name="display"/> in problems.</summary>
    public static PhraseTable Parse(TextReader text, string display)
    {
        var table = new PhraseTable(display);
        var options = new CsvReaderOptions
        {
            Separator = ',',
            HasHeader = false,
            TrackLineNumbers = true,
            MaxRecordSize = MaxRecordBytes,
            MalformedData = CsvMalformedDataHandling.Skip,
            OnMalformedRecord = bad => table.Problem((int)bad.LineNumber, Describe(bad.Reason)),
        };
        try
        {
            using var reader = CsvReader.Create(text, options, true);
            bool header = true;
            var keys = new Dictionary<string, int>(StringComparer.Ordinal);
            while (reader.Read())
            {
                int line = (int)reader.LineNumber;
                if (header)
                {
                    header = false;
                    if (!table.ReadHeader(reader, line))
                    {
                        return table;
                    }
                    continue;
                }
                table.ReadRow(reader, line, keys);
            }
            if (header)
            {
                table.Problem(1, "is empty; a table starts with the header key,en,…");
            }
        }
        catch (CsvFormatException e)
        {
            table.Problem(0, "stops being readable: " + e.Message);
        }
        return table;
    }

    private bool ReadHeader(CsvReader reader, int line)
    {
        if (reader.FieldCount < 1 || !string.Equals(reader.GetString(0).Trim(), "key", StringComparison.OrdinalIgnoreCase))
        {
            Problem(line, "the first line must be the header key,en,… (a key column, then one column per language code); the table is not used");
            return false;
        }
        for (int i = 1; i < reader.FieldCount; i++)
        {
            string code = LanguageCodes.Normalise(reader.GetString(i));
            if (!LanguageCodes.IsKnown(code))
            {
                Problem(line, $"column {i + 1} '{reader.GetString(i)}' is not a language code (two letters, such as en, fr or es; a region may follow, as in pt-br); the column is not used");
            }
            else if (languages.Contains(code))
            {
                Problem(line, $"column {i + 1} repeats the language '{code}'; the column is not used");
            }
            else
            {
                languages.Add(code);
                languageColumns.Add(i);
            }
        }
        return true;
    }

    private void ReadRow(CsvReader reader, int line, Dictionary<string, int> keys)
    {
        string key = reader.GetString(0).Trim();
        if (key.Length == 0)
        {
            if (Enumerable.Range(0, reader.FieldCount).Any(i => !reader.IsEmpty(i)))
            {
                Problem(line, "has texts but no key; the row is not used");
            }
            return;
        }
        int columns = languageColumns.Count == 0 ? 1 : languageColumns[^1] + 1;
        if (reader.FieldCount > columns && Enumerable.Range(columns, reader.FieldCount - columns).Any(i => !reader.IsEmpty(i)))
        {
            Problem(line, $"'{key}' has {reader.FieldCount} fields but the header has {columns} (a comma outside quotes?); the extra fields are not used");
        }
        if (keys.TryGetValue(key, out int first))
        {
            Problem(line, $"the key '{key}' is already at line {first}; this row is not used");
            return;
        }
        keys[key] = line;
        var texts = new string[languageColumns.Count];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = languageColumns[i] < reader.FieldCount ? reader.GetString(languageColumns[i]) : "";
        }
        rows.Add(new PhraseRow(key, line, texts));
    }

    private void Problem(int line, string message) => problems.Add(new ContentError(File, line, "", message));

    private static string Describe(CsvMalformedReason reason) => reason switch
    {
        CsvMalformedReason.StrayQuote => "a quote inside a field that does not start with one (quote the whole field and double the quotes inside); the row is not used",
        CsvMalformedReason.TextAfterClosingQuote => "text after a field's closing quote (double the quotes inside a quoted field); the row is not used",
        CsvMalformedReason.UnterminatedQuote => "a quoted field is never closed; the rest of the table from here is not used",
        _ => "the row does not parse (" + reason + "); it is not used",
    };
}
