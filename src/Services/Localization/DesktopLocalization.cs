using System.Text;
using Halvane.Caddow;
using Microsoft.Extensions.Logging;

namespace Halvane.Services;

/// <summary>
/// The localization package of the desktop: the phrase tables under <c>content/Localization/</c> in the
/// language chosen at start-up (<see cref="LanguageChoice"/>). A phrase without a text in that language gives
/// the caller's fallback; tokens written <c>{[NAME]}</c> are replaced in either by the value last set for them,
/// and a token nobody set stays as written.
/// </summary>
public sealed class DesktopLocalization : ILocalization
{
    private const string TokenStart = "{[";
    private const string TokenEnd = "]}";

    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> tokens = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    /// <summary>Phrases of <paramref name="book"/> in <paramref name="language"/> (a normalised code).</summary>
    public DesktopLocalization(PhraseBook book, string language)
    {
        ArgumentNullException.ThrowIfNull(book);
        Book = book;
        Language = language;
        foreach (var (key, _, _) in book.Entries)
        {
            if (book.TryGet(key, language, out string text))
            {
                texts[key] = text;
            }
        }
    }

    /// <inheritdoc/>
    public string Language { get; }

    /// <summary>The tables the phrases come from.</summary>
    public PhraseBook Book { get; }

    /// <summary>
    /// Reads the tables under <paramref name="contentRoot"/> and picks the language: <paramref name="requested"/>
    /// (the <c>--language</c> switch), else the system locale read through <paramref name="environment"/>, else
    /// English. Every table problem and an unknown requested language are logged as warnings; nothing throws.
    /// </summary>
    public static DesktopLocalization Load(string contentRoot, string? requested, Func<string, string?> environment, ILogger logger)
        => Load(PhraseBook.Load(contentRoot), requested, environment, logger);

    /// <summary>The same over tables already read (a caller may read them on another thread); the problems are logged here, on the caller's thread.</summary>
    public static DesktopLocalization Load(PhraseBook book, string? requested, Func<string, string?> environment, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(book);
        ArgumentNullException.ThrowIfNull(logger);
        foreach (var problem in book.Problems)
        {
            logger.LogWarning("{Problem}", problem.ToString());
        }
        string language = LanguageChoice.Resolve(requested, environment, book.Languages, out string? warning);
        if (warning is not null)
        {
            logger.LogWarning("{Warning}", warning);
        }
        return new DesktopLocalization(book, language);
    }

    /// <inheritdoc/>
    public string GetTranslation(string phrase, string fallback)
    {
        string text = phrase is not null && texts.TryGetValue(phrase, out string? found) ? found : fallback ?? "";
        return ReplaceTokens(text);
    }

    /// <inheritdoc/>
    public void SetToken(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (gate)
        {
            tokens[name] = value ?? "";
        }
    }

    private string ReplaceTokens(string text)
    {
        int start = text.IndexOf(TokenStart, StringComparison.Ordinal);
        if (start < 0)
        {
            return text;
        }
        var result = new StringBuilder(text.Length + 16);
        int copied = 0;
        lock (gate)
        {
            while (start >= 0)
            {
                int end = text.IndexOf(TokenEnd, start + TokenStart.Length, StringComparison.Ordinal);
                if (end < 0)
                {
                    break;
                }
                string name = text.Substring(start + TokenStart.Length, end - start - TokenStart.Length);
                if (tokens.TryGetValue(name, out string? value))
                {
                    result.Append(text, copied, start - copied).Append(value);
                    copied = end + TokenEnd.Length;
                    start = text.IndexOf(TokenStart, copied, StringComparison.Ordinal);
                }
                else
                {
                    start = text.IndexOf(TokenStart, start + 1, StringComparison.Ordinal);
                }
            }
        }
        return result.Append(text, copied, text.Length - copied).ToString();
    }
}
