namespace Halvane.Caddow;

/// <summary>Stands in until phrase tables are installed: every lookup gives its fallback text.</summary>
public sealed class NoLocalization : ILocalization
{
    public string Language => "en";

    public string GetTranslation(string phrase, string fallback) => fallback;

    public void SetToken(string name, string value)
    {
    }
}
