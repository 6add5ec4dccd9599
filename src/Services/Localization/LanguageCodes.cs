using System.Collections.Frozen;

namespace Halvane.Services;

/// <summary>Language codes as the phrase tables and the command line write them: an ISO 639-1 code in lower
/// case (<c>fr</c>), optionally with a region (<c>pt-br</c>); locale names such as <c>fr_FR.UTF-8</c> reduce to them.</summary>
public static class LanguageCodes
{
    /// <summary>The language every fallback text is written in.</summary>
    public const string English = "en";

    private static readonly FrozenSet<string> Iso6391 = (
        "aa ab ae af ak am an ar as av ay az ba be bg bh bi bm bn bo br bs ca ce ch co cr cs cu cv cy da de dv dz " +
        "ee el en eo es et eu fa ff fi fj fo fr fy ga gd gl gn gu gv ha he hi ho hr ht hu hy hz ia id ie ig ii ik io " +
        "is it iu ja jv ka kg ki kj kk kl km kn ko kr ks ku kv kw ky la lb lg li ln lo lt lu lv mg mh mi mk ml mn mr " +
        "ms mt my na nb nd ne ng nl nn no nr nv ny oc oj om or os pa pi pl ps pt qu rm rn ro ru rw sa sc sd se sg si " +
        "sk sl sm sn so sq sr ss st su sv sw ta te tg th ti tk tl tn to tr ts tt tw ty ug uk ur uz ve vi vo wa wo xh " +
        "yi yo za zh zu").Split(' ').ToFrozenSet(StringComparer.Ordinal);

    /// <summary>Lower case, trimmed, with <c>_</c> as <c>-</c>, and without a locale's encoding (<c>.UTF-8</c>) or modifier (<c>@euro</c>).</summary>
    public static string Normalise(string? code)
    {
        string c = (code ?? "").Trim();
        int cut = c.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            c = c[..cut];
        }
        return c.Replace('_', '-').ToLowerInvariant();
    }

    /// <summary>True for a normalised code of a real language, with or without a two-letter or three-digit region.</summary>
    public static bool IsKnown(string code)
    {
        if (code.Length == 2)
        {
            return Iso6391.Contains(code);
        }
        return code.Length is 5 or 6 && code[2] == '-' && Iso6391.Contains(code[..2])
            && (code.Length == 5 ? code[3..].All(char.IsAsciiLetterLower) : code[3..].All(char.IsAsciiDigit));
    }

    /// <summary>The language of <paramref name="code"/> among <paramref name="available"/>: the exact code, else its
    /// language without the region (<c>fr-ca</c> → <c>fr</c>); null when neither is there.</summary>
    public static string? Match(string code, IReadOnlyCollection<string> available)
    {
        string c = Normalise(code);
        if (c.Length > 0 && available.Contains(c))
        {
            return c;
        }
        int dash = c.IndexOf('-', StringComparison.Ordinal);
        return dash > 0 && available.Contains(c[..dash]) ? c[..dash] : null;
    }
}
