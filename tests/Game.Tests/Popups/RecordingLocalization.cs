/*
 * Stands in for the platform's localization, so a test can see which phrases were asked for and
 * give one of them a translation.
 */
namespace Halvane.Caddow.Tests.Popups;

/// <summary>A phrase table with one translation that records every phrase asked for; installed as the
/// platform's localization until disposed.</summary>
internal sealed class RecordingLocalization : ILocalization
{
    private readonly string phrase;
    private readonly string translation;

    public RecordingLocalization(string phrase, string translation)
    {
        this.phrase = phrase;
        this.translation = translation;
    }

    public List<string> Asked { get; } = new();

    public string Language => "de";

    public string GetTranslation(string phrase, string fallback)
    {
        // Recorded before the match, so phrases that only get the fallback are listed too, repeats
        // included.
        Asked.Add(phrase);
        return phrase == this.phrase ? translation : fallback;
    }

    public void SetToken(string name, string value)
    {
    }

    public IDisposable Install()
    {
        // Captured at install time, so nested installs must be disposed in reverse order.
        ILocalization previous = PlatformServices.Localization;
        PlatformServices.Localization = this;
        return new Restore(() => PlatformServices.Localization = previous);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
