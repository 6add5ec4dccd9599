using SkiaSharp;
using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>
/// With the interstitial start delay at 0 (the test configuration's switch), an interstitial comes
/// between the stages of Level 1: its card covers the game, the music is paused under it, and a real
/// click on its close button lets the next stage start. Real time (scale 1): the music's restarts run
/// on the real clock, so only then does "playing" mean the same inside and outside the game.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class GameInterstitialTests : IDisposable
{
    private const string Card = "AdOverlay/Card";

    private readonly string dir = Directory.CreateTempSubdirectory("game-inters").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [DesktopFact(needsXdotool: true)]
    public void An_interstitial_between_stages_pauses_the_music_and_its_real_close_starts_the_next_stage()
    {
        using var game = GameWindow.Start(dir, 1, "--inters-start", "0", "--ads-fill", "1", "--ads-latency", "0.2", "--ads-seed", "7");
        var player = new GamePlayer(game, wrongFirst: false);

        // Right options only: the tap to start, the first stage's right option, then the card.
        GameScreen card = player.PlayUntil("an interstitial after the first stage", 60, s => s.Shows(Card));
        Assert.Equal(["tap-to-start Canvas/UIMenu/StartText", "option-right " + GamePlayer.Option], player.Clicks.Select(c => c[..c.IndexOf(" @", StringComparison.Ordinal)]));
        Assert.Equal((0, 0), (card.Level, card.Stage));
        Assert.Equal("Advertisement", card.Find(Card + "/Title")?.Text);
        GameScreen before = game.Seen[^2];
        Assert.False(before.Shows(Card));
        Assert.True(before.Music == "playing", "the music was not playing before the card: " + before);

        GameScreenObject close = game.WaitReady(GamePlayer.AdClose, 20);
        double readyAt = game.Last!.GameTime;
        Thread.Sleep(1000);
        GameScreen waiting = game.WaitFor("a screen a second after the close button appeared", 5, s => s.GameTime > readyAt + 0.9);
        Assert.True(waiting.Shows(Card) && waiting.Stage == 0, "the card went away or the next stage began without the close: " + waiting);
        using (SKBitmap shot = game.Shot("interstitial"))
        {
            // The dark card over the whole screen, its white title, the light close button.
            Assert.True(GamePixels.Share(shot, 0, 0, shot.Width, shot.Height, c => c.Red < 70 && c.Green < 70 && c.Blue < 80) > 0.75, "the card does not cover the game");
            // Opaque: outside its texts and button the card is its own colour exactly, nothing of the game shows through.
            var cardColour = new SKColor(23, 26, 36);
            double own = GamePixels.Share(shot, 0, 0, shot.Width, shot.Height, c => GamePixels.Near(c, cardColour, 3));
            Assert.True(own > 0.7, $"the card lets the game show through: only {own:P0} of the screen is the card's own colour");
            GameScreenObject title = waiting.Find(Card + "/Title")!;
            Assert.InRange(GamePixels.Share(shot, title.X, title.Y, title.Width, title.Height, GamePixels.White), 0.05, 0.6);
            Assert.True(GamePixels.Share(shot, close, new SKColor(0xF2, 0xF2, 0xF2), 20, inset: 4) > 0.6, "no close button where the dump puts it");
        }
        int closedAt = game.Seen.Count;
        game.Click(close);

        GameScreen next = game.WaitFor("the next stage's options", 40, s => s.Stage == 1 && s.All(GamePlayer.Option).Count > 0);
        Assert.False(next.Shows(Card));
        // Under the card the music stayed paused, and never went on before the close; after it, it plays again.
        List<GameScreen> underCard = game.Seen.Where(s => s.Shows(Card)).ToList();
        Assert.All(underCard, s => Assert.True(s.Music == "paused", $"music {s.Music} at {s.GameTime:0.00} under the card"));
        Assert.All(underCard, s => Assert.Equal(0, s.Stage));
        Assert.Contains(game.Seen.Skip(closedAt), s => !s.Shows(Card) && s.Music == "playing");
    }
}
