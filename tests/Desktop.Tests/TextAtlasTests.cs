using SkiaSharp;
using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>
/// Text drawn from the shared texture atlas stays whole after the atlas fills up: the shipped game in
/// a real window, through the level restart after a wrong option (new sprite sizes and new text sizes
/// made well after start-up), compared by pixel with how the same text looked before. The banner is the
/// text seen before the restart; the title only shows after it, so it is compared with its own first showing.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class TextAtlasTests : IDisposable
{
    private const string Banner = "AdOverlay/Banner/Label";
    private const string LevelTitle = "Canvas/UIMenu/LevelText";
    private const string Option = "Canvas/ChooseStagePopup/ItemChooseButton";

    private readonly string dir = Directory.CreateTempSubdirectory("text-atlas").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [DesktopFact(needsXdotool: true)]
    public void The_banner_and_the_level_title_look_the_same_after_the_level_restarts_as_before()
    {
        // No interstitial, so nothing covers the menu when it comes back.
        using var game = GameWindow.Start(dir, 1, "--inters-start", "9999");
        GameScreen menu = game.WaitFor("the main menu over level 1", 40, s =>
            s.Level == 0 && s.Find("Canvas/UIMenu/StartText") is { Ready: true } && !s.Shows("Canvas/GameLoading") && s.Find(Banner) is { Alpha: >= 0.99f });
        GameScreenObject banner = menu.Find(Banner)!;
        Assert.Equal("Advertisement", banner.Text);
        using SKBitmap before = game.Shot("before");
        Assert.InRange(GamePixels.Share(before, banner.X, banner.Y, banner.Width, banner.Height, GamePixels.White), 0.01, 0.3);

        game.Click(menu.Find("Canvas/UIMenu/StartText")!);
        GameScreen options = game.WaitFor("the option panel", 60, s =>
            s.Find("Canvas/ChooseStagePopup") is { Ready: true } && s.All(Option) is { Count: 3 } b && b.TrueForAll(o => o.Ready));
        GameScreenObject wrong = options.All(Option).Find(o => o.ClipType == "Fail")
            ?? throw new InvalidOperationException("no wrong option on the first panel: " + options);
        game.Click(wrong);

        // The wrong clip plays, the level starts again and the menu shows the level's title.
        GameScreen again = WaitForSettledTitle(game);
        GameScreenObject title = again.Find(LevelTitle)!;
        Assert.Equal("Level 1", title.Text);
        using SKBitmap first = game.Shot("title");
        Assert.InRange(GamePixels.Share(first, title.X, title.Y, title.Width, title.Height, TitleInk), 0.03, 0.5);

        // The title and the banner stay as they are while the menu waits; sizes baked and pictures made
        // meanwhile must not show up in them.
        Thread.Sleep(8000);
        GameScreen later = WaitForSettledTitle(game);
        Assert.Equal((title.X, title.Y, title.Width, title.Height), (later.Find(LevelTitle)!.X, later.Find(LevelTitle)!.Y, later.Find(LevelTitle)!.Width, later.Find(LevelTitle)!.Height));
        using SKBitmap last = game.Shot("later");
        // The banner's grey is still, so all of it must match (its letters are only a few per cent of it: the
        // sheet it was baked into being overwritten shows as 5 %). Clouds drift behind the title, so only its
        // letters are compared; they may be a little off where a cloud's rim blends near their colour.
        AssertSame(before, last, banner, static _ => true, 0.5, "the banner's Advertisement");
        AssertSame(first, last, title, TitleInk, 3, "the Level 1 title");
    }

    private static GameScreen WaitForSettledTitle(GameWindow game)
    {
        Func<GameScreen, bool> shown = s => s.Level == 0 && s.Find(LevelTitle) is { Scale: >= 0.99f, Alpha: >= 0.9f } && s.Shows(Banner)
            && !s.Shows("Canvas/ChooseStagePopup");
        game.WaitFor("the level title after the restart", 60, shown);
        // Let its fade finish, so the shot and the rects read are the same frame's layout.
        Thread.Sleep(1500);
        return game.WaitFor("the level title settled", 5, shown);
    }

    // The inside of the title's cream letters (the clouds behind are whiter and bluer; only their peach rims blend near it).
    private static bool TitleInk(SKColor c) => GamePixels.Near(c, new SKColor(0xFF, 0xF8, 0xEA), 8);

    // Of the pixels in the object's rect (screen pixels, y up) picked in either shot, at most the given per cent
    // may differ clearly between the two.
    private static void AssertSame(SKBitmap a, SKBitmap b, GameScreenObject rect, Func<SKColor, bool> counted, double percent, string what)
    {
        int x0 = Math.Max(0, (int)MathF.Ceiling(rect.X)), x1 = Math.Min(a.Width, (int)MathF.Floor(rect.X + rect.Width));
        int r0 = Math.Max(0, a.Height - (int)MathF.Floor(rect.Y + rect.Height)), r1 = Math.Min(a.Height, a.Height - (int)MathF.Ceiling(rect.Y));
        int n = 0, differ = 0;
        for (int row = r0; row < r1; row++)
        {
            for (int col = x0; col < x1; col++)
            {
                SKColor ca = a.GetPixel(col, row), cb = b.GetPixel(col, row);
                if (!counted(ca) && !counted(cb))
                    continue;
                n++;
                if (!GamePixels.Near(ca, cb, 60))
                    differ++;
            }
        }
        Assert.True(n > 200, $"{what}: only {n} pixels to compare");
        Assert.True(differ * 100.0 <= n * percent, $"{what}: {differ} of {n} pixels changed ({rect})");
    }
}
