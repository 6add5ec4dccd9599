using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>
/// Shows a phrase of the localization tables on the <see cref="Text"/> of its object: whenever the object is
/// enabled, the text becomes the phrase in the current language, or the words authored on the text when that
/// language has no translation. Tokens such as <c>{[LEVEL]}</c> are replaced with their current values.
/// </summary>
public class LocalizedText : Behaviour
{
    /// <summary>The phrase's key in the tables (content/Localization/*.csv).</summary>
    public string phrase = "";

    private Text? text;
    private string fallback = "";

    /// <summary>The words authored on the text, shown when the phrase has no translation.</summary>
    public string Fallback
    {
        get
        {
            Bind();
            return fallback;
        }
    }

    /// <summary>Sets the text again from the phrase (after a token changed, say).</summary>
    public void Refresh()
    {
        Bind();
        if (text != null && !string.IsNullOrEmpty(phrase))
        {
            text.Content = PlatformServices.Localization.GetTranslation(phrase, fallback);
        }
    }

    protected override void OnCreate() => Bind();

    protected override void OnEnable() => Refresh();

    // The authored words are taken once, before the first translation replaces them.
    private void Bind()
    {
        if (text != null)
        {
            return;
        }
        text = GetComponent<Text>();
        fallback = text?.Content ?? "";
    }
}
