using Halvane.Services;

namespace Halvane.Caddow.Tests.Localization;

/// <summary>Installs the desktop localization over a phrase table given as text, in one language, and puts
/// the fallback-only stand-in back when disposed.</summary>
internal sealed class LocalizationScope : IDisposable
{
    public const string Table = "key,en,fr\n"
        + "Win_Title,Well done!,Bravo !\n"
        + "Win_Next,Next,Suivant\n"
        + "Menu_Level,Level {[LEVEL]},Niveau {[LEVEL]}\n"
        + "Fail_SaveHim,Save him,Sauve-le\n"
        + "Fail_SaveHer,Save her,Sauve-la\n";

    public LocalizationScope(string language, string table = Table)
    {
        Localization = new DesktopLocalization(PhraseBook.From([PhraseTable.Parse(new StringReader(table), "Phrases.csv")]), language);
        PlatformServices.Localization = Localization;
    }

    public DesktopLocalization Localization { get; }

    public void Dispose() => PlatformServices.Localization = new NoLocalization();
}
