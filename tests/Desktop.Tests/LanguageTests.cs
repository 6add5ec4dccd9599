using SkiaSharp;
using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>
/// The shipped game started with <c>--language es</c> in a real window: the loading screen, the main menu
/// and the settings popup (opened with a real click) show the Spanish phrases of content/Localization,
/// read from the game's rect dump and seen drawn, whole, in the screenshots.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class LanguageTests : IDisposable
{
    private const string Loading = "Canvas/GameLoading/LoadingText";
    private const string StartLabel = "Canvas/UIMenu/StartText/Label";
    private const string SettingsTitle = "Canvas/SettingPopup/Content/Title";
    private const string SettingsOk = "Canvas/SettingPopup/Content/ButtonClose/Label";

    private readonly string dir = Directory.CreateTempSubdirectory("game-language").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [DesktopFact(needsXdotool: true)]
    public void Started_in_spanish_the_loading_screen_menu_and_settings_show_their_spanish_texts()
    {
        using var game = GameWindow.Start(dir, 2, "--language", "es");

        GameScreen loading = game.WaitFor("the loading screen", 20, s => s.Find(Loading) is not null);
        Assert.Equal("Cargando...", loading.Find(Loading)!.Text);

        GameScreen menu = game.WaitFor("the main menu over level 1", 40, s =>
            s.Level == 0 && s.Find("Canvas/UIMenu/StartText") is { Ready: true } && s.Find("Canvas/UIMenu/ButtonSetting") is { Ready: true } && !s.Shows("Canvas/GameLoading"));
        Assert.Equal("Toca para jugar", menu.Find(StartLabel)!.Text);
        Assert.Equal("Caddow", menu.Find("Canvas/UIMenu/Logo/Title")!.Text);
        // The caption pulses (its group grows to 1.2 and back, 0.3 s each way), so each picture is held to the
        // rects of its own frame, until one near the top of the pulse, where the caption is widest, has been seen.
        float widest = 0;
        for (int i = 0; widest < 1.15f; i++)
        {
            Assert.True(i < 40, $"no picture near the top of the pulse in {i} (largest scale {widest:0.000})");
            using SKBitmap shot = game.Shot("menu-es-" + i, out GameScreen frame);
            GameScreenObject label = frame.Find(StartLabel)!;
            float scale = frame.Find("Canvas/UIMenu/StartText")!.Scale;
            widest = Math.Max(widest, scale);
            Assert.InRange(GamePixels.Share(shot, label.X, label.Y, label.Width, label.Height, GamePixels.White), 0.08, 0.6);
            // The caption fits its line: no white letters spill out to the left of its rect.
            Assert.True(GamePixels.Share(shot, label.X - 14, label.Y, 12, label.Height, GamePixels.White) < 0.01, $"the caption is wider than its rect at scale {scale:0.000}");
        }

        game.Click(menu.Find("Canvas/UIMenu/ButtonSetting")!);
        GameScreen settings = game.WaitFor("the settings popup", 20, s => s.Find(SettingsOk) is { Ready: true } && s.Find(SettingsTitle) is { Ready: true });
        Thread.Sleep(300);
        settings = game.WaitFor("the settings popup settled", 5, s => s.Find(SettingsOk) is { Ready: true });
        Assert.Equal("Ajustes", settings.Find(SettingsTitle)!.Text);
        Assert.Equal("Aceptar", settings.Find(SettingsOk)!.Text);
        using (SKBitmap shot = game.Shot("settings-es", out GameScreen frame))
        {
            GameScreenObject title = frame.Find(SettingsTitle)!, ok = frame.Find(SettingsOk)!;
            Assert.InRange(GamePixels.Share(shot, title.X, title.Y, title.Width, title.Height, GamePixels.White), 0.04, 0.6);
            Assert.InRange(GamePixels.Share(shot, ok.X, ok.Y, ok.Width, ok.Height, GamePixels.White), 0.04, 0.6);
        }
    }
}
