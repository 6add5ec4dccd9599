using System.Globalization;

namespace Halvane.Caddow;

/// <summary>The phrases the code itself looks up (the texts it sets on screen and the reminder texts), and
/// the tokens it registers for the phrase tables. Each lookup gives the English text of <see cref="Strings"/>
/// when the current language has no translation.</summary>
public static class Phrases
{
    /// <summary>Token replaced by the number (from 1) of the level being played, as in <c>Niveau {[LEVEL]}</c>.</summary>
    public const string LEVEL_TOKEN = "LEVEL";

    /// <summary>The main menu's level caption; tables write the number as <c>{[LEVEL]}</c>.</summary>
    public const string LEVEL_TEXT = "Menu_Level";
    public const string SAVE_HIM = "Fail_SaveHim";
    public const string SAVE_HER = "Fail_SaveHer";
    public const string COMMON_ERROR = "Error_Common";
    public const string NETWORK_ERROR = "Error_Network";

    /// <summary>Every phrase the code names, the reminder titles (Title_0…) and bodies (Body_0…) included, so
    /// the content check can hold the tables to them.</summary>
    public static IReadOnlyList<string> NamedByCode { get; } = BuildNamedByCode();

    /// <summary>The current language's text of <paramref name="phrase"/>, else <paramref name="fallback"/>, tokens replaced.</summary>
    public static string Translate(string phrase, string fallback) => PlatformServices.Localization.GetTranslation(phrase, fallback);

    /// <summary>Registers <paramref name="levelNumber"/> (from 1) as the <c>{[LEVEL]}</c> token.</summary>
    public static void SetLevel(int levelNumber)
        => PlatformServices.Localization.SetToken(LEVEL_TOKEN, NumberText(levelNumber));

    // The numbers and captions of the first levels, made together the first time one is asked for (for the phrase
    // tables of the run), so showing the main menu over a later level makes no new text.
    private const int CachedLevels = 100;
    private static readonly string?[] Numbers = new string?[CachedLevels + 1];
    private static readonly string?[] Captions = new string?[CachedLevels + 1];
    private static ILocalization? CaptionsOf;

    /// <summary>The text of <paramref name="n"/>; the numbers of the first levels are made together the first time one is
    /// asked for, so a later level's badge or token makes none.</summary>
    public static string NumberText(int n)
    {
        if (n < 0 || n > CachedLevels)
        {
            return n.ToString(CultureInfo.InvariantCulture);
        }
        if (Numbers[n] is null)
        {
            for (int i = 0; i <= CachedLevels; i++)
            {
                Numbers[i] ??= i.ToString(CultureInfo.InvariantCulture);
            }
        }
        return Numbers[n]!;
    }

    /// <summary>Sets the level token as <see cref="SetLevel"/> does, and makes the captions of the first levels now if the
    /// current language has none yet: a level start does this, so the main menu shown over a level later makes no text.</summary>
    public static void EnterLevel(int levelNumber) => _ = LevelCaption(levelNumber);

    /// <summary>"Level {0}" in the current language for <paramref name="levelNumber"/> (from 1); a translation
    /// that is not a usable format gives the English caption.</summary>
    public static string LevelCaption(int levelNumber)
    {
        if (levelNumber < 1 || levelNumber > CachedLevels)
        {
            return MakeLevelCaption(levelNumber);
        }
        if (!ReferenceEquals(CaptionsOf, PlatformServices.Localization) || Captions[levelNumber] is null)
        {
            CaptionsOf = PlatformServices.Localization;
            for (int n = 1; n <= CachedLevels; n++)
            {
                Captions[n] = MakeLevelCaption(n);
            }
        }
        SetLevel(levelNumber);
        return Captions[levelNumber]!;
    }

    private static string MakeLevelCaption(int levelNumber)
    {
        SetLevel(levelNumber);
        string format = Translate(LEVEL_TEXT, Strings.LEVEL_TEXT_FORMAT);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, levelNumber);
        }
        catch (FormatException)
        {
            return string.Format(CultureInfo.InvariantCulture, Strings.LEVEL_TEXT_FORMAT, levelNumber);
        }
    }

    private static string[] BuildNamedByCode()
    {
        var names = new List<string> { LEVEL_TEXT, SAVE_HIM, SAVE_HER, COMMON_ERROR, NETWORK_ERROR };
        for (int i = 0; i < Strings.NotificationTitles.Count; i++)
        {
            names.Add("Title_" + i.ToString(CultureInfo.InvariantCulture));
        }
        for (int i = 0; i < Strings.NotificationBodies.Count; i++)
        {
            names.Add("Body_" + i.ToString(CultureInfo.InvariantCulture));
        }
        return [.. names];
    }
}
