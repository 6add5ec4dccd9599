namespace Halvane.Services;

/// <summary>One phrase of a table: its key, the line it starts on, and its text per column of the table's
/// languages (empty where the table leaves it blank).</summary>
public sealed record PhraseRow(string Key, int Line, IReadOnlyList<string> Texts);
