using SkiaSharp;
using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>
/// The real executable in a real window (the demo scene), checked through its screenshots.
/// Positions are those of content/Scenes/Demo.yaml at the default 540×960 window.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class RealWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(40);
    private readonly string dir = Directory.CreateTempSubdirectory("desktop-tests").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [DesktopFact]
    public void Screenshot_shows_the_sprite_the_fill_and_the_text_where_the_scene_puts_them()
    {
        string shot = Path.Combine(dir, "demo.png");
        using (var game = GameProcess.Start(Path.Combine(dir, "data"), "--scene", "Scenes/Demo", "--screenshot", shot, "--at", "0.3", "--exit-after", "0.4"))
            Assert.True(game.WaitForExit(Timeout) == 0, game.Output);

        using SKBitmap image = SKBitmap.Decode(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // The sun sprite at world (0, 5): 50 px per unit under a camera of size 9.6.
        SKColor sun = image.GetPixel(270, 230);
        Assert.True(sun.Red > 230 && sun.Green > 170 && sun.Blue < 160, $"sun {sun}");

        // The bar is half filled: its colour on the left half, the dark track on the right.
        AssertNear(new SKColor(0xFF, 0xD5, 0x4A), image.GetPixel(120, 705));
        AssertNear(new SKColor(0x1A, 0x12, 0x24), image.GetPixel(420, 705));

        // The red panel, before anyone clicks.
        SKColor panel = image.GetPixel(110, 320);
        Assert.True(panel.Red > 180 && panel.Green < 120, $"panel {panel}");

        // The title line: white glyph pixels inside its box, none in the empty strip beside it.
        Assert.True(CountWhite(image, 100, 50, 440, 92) > 300, "title text missing");
        Assert.Equal(0, CountWhite(image, 0, 50, 90, 92));
    }

    [DesktopFact]
    public void A_launch_in_the_window_counts_as_one_application_open()
    {
        // The window's start is an application open: the game's foreground handling runs once (it counts the open).
        string data = Path.Combine(dir, "data");
        using (var game = GameProcess.Start(data, "--exit-after", "2"))
            Assert.True(game.WaitForExit(Timeout) == 0, game.Output);

        using var prefs = Halvane.Engine.SqlitePrefs.Open(data, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        Assert.Equal("{\"failCount\":0,\"appOpenCount\":1}", prefs.GetString("Data"));
    }

    [DesktopFact]
    public void The_very_first_frame_already_shows_the_pictures_and_the_text()
    {
        // Pictures and font sizes of a frame are made in the background and the frame recorded again; none may be missing.
        string shot = Path.Combine(dir, "first.png");
        using (var game = GameProcess.Start(Path.Combine(dir, "data"), "--scene", "Scenes/Demo", "--screenshot", shot, "--at", "0", "--exit-after", "0"))
            Assert.True(game.WaitForExit(Timeout) == 0, game.Output);

        using SKBitmap image = SKBitmap.Decode(shot);
        SKColor sun = image.GetPixel(270, 230);
        Assert.True(sun.Red > 230 && sun.Green > 170 && sun.Blue < 160, $"sun {sun}");
        SKColor panel = image.GetPixel(110, 320);
        Assert.True(panel.Red > 180 && panel.Green < 120, $"panel {panel}");
        Assert.True(CountWhite(image, 100, 50, 440, 92) > 300, "title text missing");
    }

    [DesktopFact(needsXdotool: true)]
    public void A_real_click_on_the_button_in_a_wide_window_turns_the_panel_green()
    {
        string shot = Path.Combine(dir, "clicked.png");
        using var game = GameProcess.Start(Path.Combine(dir, "data"), "--scene", "Scenes/Demo", "--screenshot", shot, "--at", "3", "--exit-after", "3.1");
        string window = Xdo.WaitForWindow("Caddow", game);
        // A landscape window pillarboxes the game: 1200×700 leaves a 394×700 viewport at x = 403.
        Xdo.Run("windowsize", window, "1200", "700");
        Thread.Sleep(400);
        Xdo.Click(window, 403 + 197, (int)(700 * 830 / 960.0));
        Assert.True(game.WaitForExit(Timeout) == 0, game.Output);

        using SKBitmap image = SKBitmap.Decode(shot);
        Assert.Equal((394, 700), (image.Width, image.Height));
        SKColor panel = image.GetPixel(80, 233);
        Assert.True(panel.Green > 150 && panel.Red < 120, $"panel after the click {panel}; output:\n{game.Output}");
    }

    [DesktopFact]
    public void A_script_click_at_a_screenshot_pixel_lands_on_what_the_screenshot_shows_there()
    {
        // First find the button in a screenshot, then click that very pixel from a script.
        string before = Path.Combine(dir, "before.png");
        using (var game = GameProcess.Start(Path.Combine(dir, "data"), "--scene", "Scenes/Demo", "--screenshot", before, "--at", "0.3", "--exit-after", "0.4"))
            Assert.True(game.WaitForExit(Timeout) == 0, game.Output);
        (int x, int y) = OrangeCentre(before);

        string shot = Path.Combine(dir, "after.png");
        string script = Path.Combine(dir, "point.txt");
        File.WriteAllText(script, $"0.3 click @{x},{y}\n");
        using (var game = GameProcess.Start(Path.Combine(dir, "data2"), "--scene", "Scenes/Demo", "--script", script, "--screenshot", shot, "--at", "1.2", "--exit-after", "1.3"))
            Assert.True(game.WaitForExit(Timeout) == 0, game.Output);
        using SKBitmap image = SKBitmap.Decode(shot);
        SKColor panel = image.GetPixel(110, 320);
        Assert.True(panel.Green > 150 && panel.Red < 120, $"panel after clicking @{x},{y}: {panel}");
    }

    [DesktopFact(needsXdotool: true)]
    public void A_click_pressed_and_released_within_one_frame_still_clicks()
    {
        string shot = Path.Combine(dir, "quick.png");
        using var game = GameProcess.Start(Path.Combine(dir, "data"), "--scene", "Scenes/Demo", "--screenshot", shot, "--at", "3", "--exit-after", "3.1");
        string window = Xdo.WaitForWindow("Caddow", game);
        Thread.Sleep(800);
        // Down and up reach the server together, so raylib's once-per-frame button state never changes.
        Xdo.QuickClick(window, 270, 830);
        Assert.True(game.WaitForExit(Timeout) == 0, game.Output);

        using SKBitmap image = SKBitmap.Decode(shot);
        SKColor panel = image.GetPixel(110, 320);
        Assert.True(panel.Green > 150 && panel.Red < 120, $"panel after a quick click {panel}; output:\n{game.Output}");
    }

    [DesktopFact]
    public void Text_turns_and_stretches_with_its_transform()
    {
        // A line of white text on black, once as it is, once turned a quarter and once stretched tall.
        string content = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        File.WriteAllText(Path.Combine(content, "Scenes", "Turned.yaml"), """
            objects:
              - name: Main Camera
                position: [0, 0, -10]
                components:
                  Camera: { orthographicSize: 9.6, background: "#000000" }
              - name: Canvas
                rect: true
                components:
                  Canvas: { sortingOrder: 0 }
                  CanvasScaler: { referenceWidth: 1080, referenceHeight: 1920, matchWidthOrHeight: 0 }
                children:
                  - name: Upright
                    anchoredPosition: [0, 700]
                    sizeDelta: [900, 120]
                    components:
                      Text: { content: WWWWWWWWWW, fontSize: 80, alignment: MiddleCenter, color: "#FFFFFF" }
                  - name: Turned
                    anchoredPosition: [-300, -300]
                    rotation: 90
                    sizeDelta: [900, 120]
                    components:
                      Text: { content: WWWWWWWWWW, fontSize: 80, alignment: MiddleCenter, color: "#FFFFFF" }
                  - name: Tall
                    anchoredPosition: [250, -300]
                    scale: [1, 3, 1]
                    sizeDelta: [500, 120]
                    components:
                      Text: { content: WWWW, fontSize: 80, alignment: MiddleCenter, color: "#FFFFFF" }
            """);
        string shot = Path.Combine(dir, "turned.png");
        using (var game = GameProcess.Start(Path.Combine(dir, "data"), "--content", content, "--scene", "Scenes/Turned", "--screenshot", shot, "--at", "0.2", "--exit-after", "0.3"))
            Assert.True(game.WaitForExit(Timeout) == 0, game.Output);

        using SKBitmap image = SKBitmap.Decode(shot);
        (int w, int h) upright = WhiteExtent(image, 0, 0, 540, 300);
        (int w, int h) turned = WhiteExtent(image, 0, 300, 270, 960);
        (int w, int h) tall = WhiteExtent(image, 270, 300, 540, 960);
        Assert.True(upright.w > 3 * upright.h, $"upright text {upright}");
        Assert.True(turned.h > 3 * turned.w, $"turned text {turned}");
        // Stretched three times as tall only: four letters keep the width they have upright (0.4 of the ten-letter line), in three times the height.
        Assert.True(tall.h > upright.h * 2 && tall.w < upright.w * 0.55, $"tall text {tall} against {upright}");
    }

    [DesktopFact]
    public void A_tiny_window_still_runs_and_keeps_the_portrait_shape()
    {
        string shot = Path.Combine(dir, "tiny.png");
        string script = Path.Combine(dir, "tiny.txt");
        File.WriteAllText(script, "0.2 click Canvas/Button\n");
        using var game = GameProcess.Start(Path.Combine(dir, "data"), "--scene", "Scenes/Demo", "--script", script, "--screenshot", shot, "--at", "1.5", "--exit-after", "1.6");
        if (DisplayServer.OnPath("xdotool"))
            Xdo.Run("windowsize", Xdo.WaitForWindow("Caddow", game), "90", "60");
        Assert.True(game.WaitForExit(Timeout) == 0, game.Output);
        using SKBitmap image = SKBitmap.Decode(shot);
        Assert.InRange(image.Width / (float)image.Height, 0.5f, 0.63f);
    }

    // The Toggle button is the only orange area of the demo scene.
    private static (int X, int Y) OrangeCentre(string file)
    {
        using SKBitmap image = SKBitmap.Decode(file);
        long sx = 0, sy = 0, n = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                SKColor c = image.GetPixel(x, y);
                if (c.Red > 220 && c.Green is > 110 and < 180 && c.Blue < 80)
                {
                    sx += x;
                    sy += y;
                    n++;
                }
            }
        }
        Assert.True(n > 500, "no orange button in the screenshot");
        return ((int)(sx / n), (int)(sy / n));
    }

    // Width and height of the box around the white pixels in a region.
    private static (int W, int H) WhiteExtent(SKBitmap image, int x0, int y0, int x1, int y1)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                SKColor c = image.GetPixel(x, y);
                if (c.Red > 200 && c.Green > 200 && c.Blue > 200)
                {
                    (minX, maxX) = (Math.Min(minX, x), Math.Max(maxX, x));
                    (minY, maxY) = (Math.Min(minY, y), Math.Max(maxY, y));
                }
            }
        }
        return maxX < 0 ? (0, 0) : (maxX - minX + 1, maxY - minY + 1);
    }

    private static void AssertNear(SKColor expected, SKColor actual)
    {
        int d = Math.Abs(expected.Red - actual.Red) + Math.Abs(expected.Green - actual.Green) + Math.Abs(expected.Blue - actual.Blue);
        Assert.True(d <= 12, $"expected {expected}, got {actual}");
    }

    private static int CountWhite(SKBitmap image, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                SKColor c = image.GetPixel(x, y);
                if (c.Red > 220 && c.Green > 220 && c.Blue > 220)
                    n++;
            }
        }
        return n;
    }
}
