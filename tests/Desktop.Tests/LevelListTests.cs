using System.Globalization;
using Halvane.Engine;
using Microsoft.Extensions.Logging.Abstractions;
using SkiaSharp;
using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>
/// The level list in a real window, driven with the real mouse: a player whose progress has episode 1
/// won opens the list from the main menu, drags the pages (a short slow drag glides back, a long drag
/// and a flick change the page and the episode title), taps a locked level (nothing), reads the
/// description, and starts a level of episode 2. The pages and the description are checked by pixel.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class LevelListTests : IDisposable
{
    private const string Popup = "Canvas/LevelPopup";
    private const string Content = Popup + "/Content";
    private const string Title = Content + "/Title";
    private const string Pages = Content + "/Pages";
    private const string Groups = Pages + "/Groups";
    private const string Item = Groups + "/GroupLevel/Grid/ItemLevel";
    private const string Cover = Content + "/Cover/Current";

    private readonly string dir = Directory.CreateTempSubdirectory("level-list").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [DesktopFact(needsXdotool: true)]
    public void Pages_follow_the_mouse_and_a_level_of_episode_two_starts_from_the_list()
    {
        string content = ContentWithEpisodeTwoStandIns(dir);
        WriteProgress(Path.Combine(dir, "data"), lastProcessing: 6);
        using var game = GameWindow.Start(dir, 1, "--content", content);

        GameScreen menu = game.WaitFor("the main menu over level 7", 60, s =>
            s.Level == 6 && s.Find("Canvas/UIMenu/ButtonLstLevel") is { Ready: true } && !s.Shows("Canvas/GameLoading"));
        game.Click(menu.Find("Canvas/UIMenu/ButtonLstLevel")!);
        GameScreen open = WaitSettled(game, "the level list on episode 2", s => s.Find(Title)?.Text == "Winter Mountain");
        float page1 = open.Find(Groups)!.X;
        float pageWidth = open.Find(Pages)!.Width;
        float page0 = page1 + pageWidth;
        Thread.Sleep(1000);
        SKColor cover2;
        using (SKBitmap shot = game.Shot("episode2", out GameScreen frame))
        {
            cover2 = CheckPage(shot, frame, page: 1, locked: 3);
        }

        // 12 px (under 3 % of a page), slowly: the pages follow and glide back to episode 2.
        (float cx, float cy) = open.Find(Pages)!.Centre;
        game.Drag(cx, cy, 12, 12, 0.04);
        Thread.Sleep(600);
        GameScreen back = WaitSettled(game, "the glide back", s => s.Find(Groups) is { } g && Math.Abs(g.X - page1) < 1);
        Assert.Equal("Winter Mountain", back.Find(Title)!.Text);

        // A long drag to the right: episode 1.
        game.Drag(cx - 100, cy, 200, 20, 0.03);
        WaitSettled(game, "episode 1 after a long drag", s => s.Find(Title)?.Text == "The Lost Kitten" && Math.Abs(s.Find(Groups)!.X - page0) < 1);
        Thread.Sleep(1300);
        using (SKBitmap shot = game.Shot("episode1", out GameScreen frame))
        {
            SKColor cover1 = CheckPage(shot, frame, page: 0, locked: 0);
            Assert.True(Distance(cover1, cover2) > 30, $"the cover did not change: {cover2} then {cover1}");
        }

        // A quick flick to the left, 40 px in one jump and released: episode 2 again. (A flick shorter than
        // 5 % of a page counts only when it beats 1 px/ms over the frame it falls in, which a loaded test
        // display's long frames do not promise; the scroller's tests cover that case on the virtual clock.)
        game.Drag(cx, cy, -40, 1, 0);
        WaitSettled(game, "episode 2 after a flick", s => s.Find(Title)?.Text == "Winter Mountain" && Math.Abs(s.Find(Groups)!.X - page1) < 1);

        // The arrows page back and on.
        game.Click(game.Read()!.Find(Content + "/ButtonPrev")!);
        WaitSettled(game, "episode 1 by the left arrow", s => s.Find(Title)?.Text == "The Lost Kitten" && Math.Abs(s.Find(Groups)!.X - page0) < 1);
        game.Click(game.Read()!.Find(Content + "/ButtonNext")!);
        GameScreen second = WaitSettled(game, "episode 2 by the right arrow", s => s.Find(Title)?.Text == "Winter Mountain" && Math.Abs(s.Find(Groups)!.X - page1) < 1);

        // A locked level (level 9) does nothing.
        game.Click(second.All(Item)[8]);
        Thread.Sleep(1000);
        GameScreen still = game.WaitFor("the list still open", 5, s => s.Shows(Popup));
        Assert.Equal(6, still.Level);

        // The description of episode 2, typed out on its card.
        game.Click(still.Find(Content + "/Cover/ButtonInfo")!);
        GameScreen described = game.WaitFor("the description typed", 20, s =>
            s.Find(Content + "/Description/Card/Text")?.Text?.EndsWith("at the summit.", StringComparison.Ordinal) == true);
        using (SKBitmap shot = game.Shot("description"))
        {
            GameScreenObject text = described.Find(Content + "/Description/Card/Text")!;
            double ink = GamePixels.Share(shot, text.X, text.Y + (text.Height / 2), text.Width, text.Height / 2, c => c.Red < 110 && c.Green < 80);
            double paper = GamePixels.Share(shot, text.X, text.Y, text.Width, text.Height, c => c.Red > 235 && c.Green > 215 && c.Blue > 180);
            Assert.True(ink > 0.03, $"no typed text on the card ({ink:P1} ink)");
            Assert.True(paper > 0.5, $"the card is not under the text ({paper:P1} paper)");
        }
        game.Click(described.Find(Content + "/Description/Card/ButtonClose")!);
        game.WaitFor("the description closed", 10, s => !s.Shows(Content + "/Description"));

        // Level 6, unlocked and not the current one: it starts and the list is gone.
        game.Click(game.Read()!.All(Item)[5]);
        game.WaitFor("level 6 started from the list", 30, s => s.Level == 5 && !s.Shows(Popup));
    }

    // Checks the cards of the page shown: unlocked ones show their cover, locked ones the grey lock card;
    // returns the cover's average colour.
    private static SKColor CheckPage(SKBitmap shot, GameScreen screen, int page, int locked)
    {
        List<GameScreenObject> items = screen.All(Item);
        Assert.Equal(15, items.Count);
        GameScreenObject pages = screen.Find(Pages)!;
        int greyCards = 0;
        for (int i = page * 5; i < (page + 1) * 5; i++)
        {
            GameScreenObject card = items[i];
            Assert.True(card.X >= pages.X - 1 && card.X + card.Width <= pages.X + pages.Width + 1, $"card {i} is not on the page shown");
            if (GamePixels.Share(shot, card.X + 15, card.Y + 15, card.Width - 30, card.Height - 30, LockGrey) > 0.4)
                greyCards++;
        }
        Assert.Equal(locked, greyCards);
        GameScreenObject cover = screen.Find(Cover)!;
        Assert.True(GamePixels.Share(shot, cover.X + 10, cover.Y + 10, cover.Width - 20, cover.Height - 20, LockGrey) < 0.2, "the episode shows the lock cover");
        return GamePixels.Average(shot, cover.X + 10, cover.Y + 10, cover.Width - 20, cover.Height - 20);
    }

    // Waits for the condition, then for the list to stop moving (two reads apart with the same page position).
    private static GameScreen WaitSettled(GameWindow game, string what, Func<GameScreen, bool> condition)
    {
        game.WaitFor(what, 20, s => s.Find(Content) is { Ready: true } && condition(s));
        Thread.Sleep(350);
        return game.WaitFor(what + " (settled)", 10, s => s.Find(Content) is { Ready: true } && condition(s));
    }

    private static bool LockGrey(SKColor c) => c.Blue > c.Green + 8 && c.Red > c.Green && c.Red is > 110 and < 200;

    private static double Distance(SKColor a, SKColor b) =>
        Math.Sqrt(Math.Pow(a.Red - b.Red, 2) + Math.Pow(a.Green - b.Green, 2) + Math.Pow(a.Blue - b.Blue, 2));

    // A progress record with episode 1 and level 6 won: the furthest level is level 7, which the game opens on.
    private static void WriteProgress(string dataFolder, int lastProcessing)
    {
        Directory.CreateDirectory(dataFolder);
        using var prefs = SqlitePrefs.Open(dataFolder, NullLogger.Instance);
        prefs.SetString("DataLevelNormal", string.Create(CultureInfo.InvariantCulture,
            $"{{\"LastProcessing\":{lastProcessing},\"Current\":{lastProcessing},\"LastWin\":{lastProcessing - 1},\"Count\":15,\"MaxStageIndex\":0,\"playedStageIndex\":0}}"));
    }

    // The shipped content, with stand-ins for levels 6 and 7 (the scenes of levels 2 and 3) where episode 2's
    // levels are not shipped yet.
    private static string ContentWithEpisodeTwoStandIns(string parent)
    {
        string shipped = Path.Combine(Paths.Repo, "content");
        string root = Path.Combine(parent, "content");
        Directory.CreateDirectory(root);
        foreach (string entry in Directory.EnumerateFileSystemEntries(shipped))
        {
            if (Path.GetFileName(entry) != "LevelNormal")
                Halvane.Testing.FolderCopy.Tree(entry, Path.Combine(root, Path.GetFileName(entry)));
        }
        string levels = Path.Combine(root, "LevelNormal");
        Directory.CreateDirectory(levels);
        foreach (string file in Directory.EnumerateFiles(Path.Combine(shipped, "LevelNormal")))
            File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        foreach ((string level, string standIn) in new[] { ("Level6", "Level2"), ("Level7", "Level3") })
        {
            string file = Path.Combine(levels, level + ".yaml");
            if (!File.Exists(file))
                File.Copy(Path.Combine(shipped, "LevelNormal", standIn + ".yaml"), file);
        }
        return root;
    }
}
