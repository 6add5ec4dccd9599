using SkiaSharp;
using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>
/// The shipped start scene in a real window, from a fresh install: the loading bar filling, Level 1
/// under the main menu, a real click on "Tap to start", and the first option panel, all read from
/// screenshots at the places the game's rect dump gives.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class GameStartTests : IDisposable
{
    private const string Fill = "Canvas/GameLoading/LoadingBar/FillArea/Fill";
    private const string FillArea = "Canvas/GameLoading/LoadingBar/FillArea";
    private const string Option = "Canvas/ChooseStagePopup/ItemChooseButton";

    private readonly string dir = Directory.CreateTempSubdirectory("game-start").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [DesktopFact(needsXdotool: true)]
    public void Loading_bar_then_level_one_under_the_menu_then_a_real_tap_opens_the_option_panel()
    {
        using var game = GameWindow.Start(dir, 2);

        // The bar part-way: its green fill up to the fill's rect, the brown track after it.
        game.WaitFor("a partly filled loading bar", 20, s =>
            s.Find(Fill) is { Width: > 20 } fill && fill.Width < s.Find(FillArea)!.Width - 40);
        // The bar moves on while the picture is asked for: it is held to the rects of its own frame.
        using (SKBitmap shot = game.Shot("loading", out GameScreen frame))
        {
            GameScreenObject fill = frame.Find(Fill)!, area = frame.Find(FillArea)!;
            Assert.True(GamePixels.Share(shot, fill.X + 3, fill.Y + 3, fill.Width - 6, fill.Height - 6, Green) > 0.85, "the bar's fill is not green");
            float rest = area.X + area.Width - (fill.X + fill.Width);
            Assert.True(GamePixels.Share(shot, fill.X + fill.Width + 4, area.Y + 3, rest - 8, area.Height - 6, c => GamePixels.Near(c, new SKColor(0xA4, 0x62, 0x3F), 45)) > 0.85,
                "the unfilled part of the bar is not the brown track");
            Assert.True(GamePixels.Share(shot, 0, 0, 540, 960, Blue) < 0.02, "the level shows through the loading screen");
        }

        // Level 1 is up behind the menu: its river between the logo and the tap-to-start text.
        GameScreen menu = game.WaitFor("the main menu's tap to start over level 1", 40, s =>
            s.Level == 0 && s.Find("Canvas/UIMenu/StartText") is { Ready: true } && !s.Shows("Canvas/GameLoading"));
        Assert.True(menu.Shows("Canvas/UIMenu/ButtonSetting") && menu.Shows("Canvas/UIMenu/ButtonLstLevel"), menu.ToString());
        Assert.False(menu.Shows(Option), "options before the tap");
        using (SKBitmap shot = game.Shot("menu", out GameScreen frame))
        {
            Assert.True(GamePixels.Share(shot, 250, 400, 100, 60, Blue) > 0.7, "no river of level 1 behind the menu");
            // The logo and the caption pulse: their rects are the picture's own.
            GameScreenObject logo = frame.Find("Canvas/UIMenu/Logo")!;
            Assert.True(GamePixels.Share(shot, logo.X + 40, logo.Y + 40, logo.Width - 80, logo.Height - 80, Orange) > 0.4, "the logo is missing");
            GameScreenObject label = frame.Find("Canvas/UIMenu/StartText/Label")!;
            Assert.Equal("Tap to start", label.Text);
            Assert.InRange(GamePixels.Share(shot, label.X, label.Y, label.Width, label.Height, GamePixels.White), 0.08, 0.6);
        }

        game.Click(menu.Find("Canvas/UIMenu/StartText")!);
        Func<GameScreen, bool> panelUp = s => s.Find("Canvas/ChooseStagePopup") is { Ready: true } && s.All(Option) is { Count: 3 } b && b.TrueForAll(o => o.Ready);
        game.WaitFor("the option panel after the tap", 60, panelUp);
        // Let it settle, so the screenshot's frame and the rects read are the same layout.
        Thread.Sleep(400);
        GameScreen options = game.WaitFor("the option panel settled", 5, panelUp);
        Assert.False(options.Shows("Canvas/UIMenu"), "the menu stayed over play");
        using (SKBitmap shot = game.Shot("options"))
        {
            List<GameScreenObject> buttons = options.All(Option);
            for (int i = 0; i < buttons.Count; i++)
            {
                GameScreenObject b = buttons[i];
                // A cream card with its picture: mostly card colour, but not blank.
                double card = GamePixels.Share(shot, b.X + 10, b.Y + 10, b.Width - 20, b.Height - 20, Cream);
                Assert.True(card is > 0.35 and < 0.95, $"option {i} at {b.X},{b.Y} shows {card:P0} card colour");
                if (i > 0)
                    Assert.True(b.X >= buttons[i - 1].X + buttons[i - 1].Width, "options overlap");
            }
            Assert.True(GamePixels.Share(shot, 250, 400, 100, 60, Blue) > 0.7, "the level is not behind the panel");
        }
    }

    // The option card's paper, light at the top and warmer below.
    private static bool Cream(SKColor c) => c.Red > 235 && c.Green > 205 && c.Blue > 150 && c.Blue <= c.Green;

    private static bool Green(SKColor c) => c.Green > c.Red + 30 && c.Green > c.Blue + 30;

    private static bool Blue(SKColor c) => c.Blue > c.Red + 80 && c.Blue > c.Green;

    private static bool Orange(SKColor c) => c.Red > 200 && c.Green is > 70 and < 160 && c.Blue < 100;
}
