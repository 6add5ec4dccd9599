namespace Halvane.Services;

/// <summary>Which language the game speaks: the one asked for on the command line, else the system locale
/// (<c>LC_ALL</c>, then <c>LC_MESSAGES</c>, then <c>LANG</c>, the first that is set), else English.</summary>
public static class LanguageChoice
{
    /// <summary>The locale variables, in the order the system reads them.</summary>
    public static readonly IReadOnlyList<string> LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>
    /// The language among <paramref name="available"/> (the tables' columns). A <paramref name="requested"/> code
    /// no table has gives English and a <paramref name="warning"/>; a system locale no table has (or C, POSIX)
    /// gives English quietly: the player did not ask for it by name.
    /// </summary>
    public static string Resolve(string? requested, Func<string, string?> environment, IReadOnlyCollection<string> available, out string? warning)
    {
        ArgumentNullException.ThrowIfNull(environment);
        warning = null;
        if (requested is not null)
        {
            if (LanguageCodes.Match(requested, available) is { } asked)
            {
                return asked;
            }
            if (LanguageCodes.Match(requested, [LanguageCodes.English]) is null)
            {
                warning = $"--language '{requested}': no phrase table has that language (there are: {string.Join(", ", available.Order(StringComparer.Ordinal))}); the game speaks English";
            }
            return LanguageCodes.English;
        }
        foreach (string variable in LocaleVariables)
        {
            string? locale = environment(variable);
            if (string.IsNullOrWhiteSpace(locale))
            {
                continue;
            }
            return LanguageCodes.Match(locale, available) ?? LanguageCodes.English;
        }
        return LanguageCodes.English;
    }
}
