namespace Halvane.Caddow;

/// <summary>The localization package: phrases looked up by name in the current language.</summary>
public interface ILocalization
{
    /// <summary>The current language code, for example "en".</summary>
    string Language { get; }

    /// <summary>The text of <paramref name="phrase"/> in the current language, or
    /// <paramref name="fallback"/> when the phrase has no translation there; registered tokens such
    /// as <c>{[LEVEL]}</c> are replaced in either.</summary>
    string GetTranslation(string phrase, string fallback);

    /// <summary>Sets the value that the token <c>{[name]}</c> is replaced by in looked-up texts.</summary>
    void SetToken(string name, string value);
}
