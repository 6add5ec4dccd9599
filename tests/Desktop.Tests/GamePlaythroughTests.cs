using System.Globalization;
using SkiaSharp;
using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>
/// Levels played in the real window with real clicks only, wrong option first on every stage:
/// every stage fails once (a restart on a first stage, a video continue the first time one is offered,
/// "No thanks" and a restart after that), each level is won and left with Next, the rating prompt is
/// answered, and the fail popup, the win popup and the rating prompt are checked in screenshots.
/// Game time runs six times faster (faster leaves the five-second continue offer too short for a real click); the interstitials are spaced out by a fixture configuration so the
/// run is not mostly real-clock ad countdowns.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class GamePlaythroughTests : IDisposable
{
    private const string Fail = "Canvas/FailPopup";
    private const string Rating = "Canvas/RatingPopup";

    private readonly string dir = Directory.CreateTempSubdirectory("game-play").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [DesktopFact(needsXdotool: true)]
    public void Level_one_wrong_first_with_real_clicks_then_next() => Play(levels: 1);

    [GameLongFact]
    public void Levels_one_to_three_wrong_first_with_real_clicks() => Play(levels: 3);

    private void Play(int levels)
    {
        string content = GameContentFixture.WithGameConfig(dir, "GameConfig.yaml");
        using var game = GameWindow.Start(dir, 6, "--content", content, "--ads-fill", "1", "--ads-latency", "0.2", "--ads-seed", "3");
        var player = new GamePlayer(game);
        var shots = new Dictionary<string, (SKBitmap Image, GameScreen Screen)>();
        player.Watch = s =>
        {
            // The fail popup is shot at an offer after the continue (a wrong option the last click): at the first one the player presses Continue at once.
            if (!shots.ContainsKey("fail") && player.Continues > 0 && player.Clicks[^1].StartsWith("option-wrong", StringComparison.Ordinal)
                && !s.Shows("AdOverlay/Card") && s.Find(Fail + "/Continue/ContinueButton") is { Ready: true })
                shots["fail"] = Shot("fail");
            else if (!shots.ContainsKey("rating") && s.Find(Rating + "/Stars") is { Ready: true } && s.Find(Rating + "/Stars/Row/Star5") is { Ready: true })
                shots["rating"] = Shot("rating");
            else if (!shots.ContainsKey("win") && s.Find("Canvas/WinPopup/Content/ButtonNext") is { Ready: true } && !s.Shows(Rating) && !s.Shows("ReviewSheet"))
                shots["win"] = Shot("win");
        };
        // Each picture with the rects and texts of its own frame: the continue button pulses and its countdown runs.
        (SKBitmap, GameScreen) Shot(string name) => (game.Shot(name, out GameScreen frame), frame);
        try
        {
            // One level: until Next has led to the second level's menu; three: until the third is won.
            player.PlayUntil($"level {levels} done", levels * 90, s => levels == 1
                ? s.Level == 1 && s.Find("Canvas/UIMenu/StartText") is { Ready: true }
                : s.Level == levels - 1 && s.Status == "Win");
            string clicks = string.Join("\n", player.Clicks);
            List<(string Kind, string Where)> c = player.Clicks.Select(Parse).ToList();

            // Every stage of every level failed once, by a wrong option.
            for (int level = 0; level < levels; level++)
            {
                for (int stage = 0; stage < 3; stage++)
                    Assert.True(c.Count(x => x == ("option-wrong", $"{level}/{stage}")) == 1, $"stage {level}/{stage} not failed once:\n{clicks}");
            }
            // One video continue: its card closed after the reward, then the same stage went on (no tap to start, a right option).
            int cont = c.FindIndex(x => x.Kind == "continue");
            Assert.True(cont > 0 && c.Count(x => x.Kind == "continue") == 1, clicks);
            Assert.Equal(("ad-close", c[cont].Where), c[cont + 1]);
            Assert.Equal(("option-right", c[cont].Where), c[cont + 2]);
            // The other later-stage failures were declined and restarted the level from its menu.
            List<int> declined = c.Select((x, i) => x.Kind == "no-thanks" ? i : -1).Where(i => i >= 0).ToList();
            Assert.True(declined.Count >= (levels * 2) - 1, clicks);
            Assert.All(declined, i => Assert.Equal("tap-to-start", c[i + 1].Kind));
            // Next after levels 1 and 2; the rating prompt once, answered with five stars, the review sheet with "Not now".
            Assert.Equal(Enumerable.Range(0, levels == 1 ? 1 : levels - 1).Select(l => $"{l}/2"), c.Where(x => x.Kind == "next").Select(x => x.Where));
            Assert.Equal(1, c.Count(x => x.Kind == "rate-five"));
            Assert.Equal(1, c.Count(x => x.Kind == "review-not-now"));

            Assert.True(shots.ContainsKey("fail") && shots.ContainsKey("win") && shots.ContainsKey("rating"), "screenshots taken: only " + string.Join(", ", shots.Keys));
            CheckFail(shots["fail"].Image, shots["fail"].Screen);
            CheckCountdownStart(game.Seen);
            CheckWin(shots["win"].Image, shots["win"].Screen);
            CheckRating(shots["rating"].Image, shots["rating"].Screen);
        }
        finally
        {
            foreach ((SKBitmap image, _) in shots.Values)
                image.Dispose();
        }
    }

    private static void CheckFail(SKBitmap shot, GameScreen s)
    {
        Assert.Equal("Oh no!", s.Find(Fail + "/Title")?.Text);
        AssertText(shot, s.Find(Fail + "/Title")!, "the fail title");
        GameScreenObject button = s.Find(Fail + "/Continue/ContinueButton")!;
        // Green with a video to offer, blue while none is loaded yet.
        Assert.True(GamePixels.Share(shot, button.X + 10, button.Y + 10, button.Width - 20, button.Height - 20, c => Green(c) || (c.Blue > c.Red + 60 && c.Blue > c.Green + 20)) > 0.4, "no continue button");
        // The countdown ring: blue arc around a dark middle.
        GameScreenObject ring = s.Find(Fail + "/Continue/Ring")!;
        Assert.True(GamePixels.Share(shot, ring.X, ring.Y, ring.Width, ring.Height, c => c.Blue > 180 && c.Blue > c.Red + 80) > 0.08, "no countdown ring");
        Assert.InRange(int.Parse(s.Find(Fail + "/Continue/Ring/Seconds")!.Text!, CultureInfo.InvariantCulture), 1, 5);
    }

    // The countdown starts at 5 and shows whole seconds left, rounded up: on the first screen read with it, it
    // shows 5 less at most the whole game seconds since the screen before (when the popup had not opened), which
    // is 5 itself unless the game ran a second or more between two reads (a loaded machine at 6x).
    private static void CheckCountdownStart(IReadOnlyList<GameScreen> seen)
    {
        int first = -1;
        for (int i = 1; i < seen.Count && first < 0; i++)
        {
            if (seen[i].Shows(Fail + "/Continue/Ring/Seconds"))
                first = i;
        }
        Assert.True(first > 0, "no screen read showed the fail popup's countdown");
        double gap = seen[first].GameTime - seen[first - 1].GameTime;
        int shown = int.Parse(seen[first].Find(Fail + "/Continue/Ring/Seconds")!.Text!, CultureInfo.InvariantCulture);
        Assert.InRange(shown, 5 - (int)Math.Floor(gap), 5);
    }

    private static void CheckWin(SKBitmap shot, GameScreen s)
    {
        Assert.Equal("Well done!", s.Find("Canvas/WinPopup/Content/Title")?.Text);
        AssertText(shot, s.Find("Canvas/WinPopup/Content/Title")!, "the win title");
        GameScreenObject next = s.Find("Canvas/WinPopup/Content/ButtonNext")!;
        Assert.True(GamePixels.Share(shot, next.X + 10, next.Y + 10, next.Width - 20, next.Height - 20, Green) > 0.4, "no green Next button");
        Assert.Equal("Next", s.Find("Canvas/WinPopup/Content/ButtonNext/Label")?.Text);
    }

    private static void CheckRating(SKBitmap shot, GameScreen s)
    {
        for (int i = 1; i <= 5; i++)
        {
            GameScreenObject star = s.Find($"{Rating}/Stars/Row/Star{i}")!;
            // A star, filled (gold) or empty (pale), in each button of the row.
            double share = GamePixels.Share(shot, star.X + 4, star.Y + 4, star.Width - 8, star.Height - 8,
                c => (c.Red > 220 && c.Green is > 150 and < 225 && c.Blue < 120) || (c.Red > 200 && c.Green > 185 && c.Blue is > 150 and < 215 && c.Red > c.Blue + 20));
            Assert.True(share > 0.2, $"star {i} at {star.X},{star.Y}: {share:P0}");
            if (i > 1)
                Assert.True(star.X > s.Find($"{Rating}/Stars/Row/Star{i - 1}")!.X + (star.Width / 2), "stars not in a row");
        }
    }

    private static void AssertText(SKBitmap shot, GameScreenObject label, string what) =>
        Assert.InRange(GamePixels.Share(shot, label.X, label.Y, label.Width, label.Height, c => c.Red > 230 && c.Green > 225 && c.Blue > 200), 0.05, 0.6);

    private static bool Green(SKColor c) => c.Green > c.Red + 30 && c.Green > c.Blue + 30;

    private static (string Kind, string Where) Parse(string click)
    {
        string[] p = click.Split(' ');
        return (p[0], p[2][1..]);
    }
}
