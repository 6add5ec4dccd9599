using System.Globalization;
using Halvane.Engine.Raylib;
using SkiaSharp;

namespace Halvane.Desktop.Tests;

/// <summary>
/// The real game in a real window on the test display, with its debug aids on: it reads what the game
/// dumps about its screen (<c>--dump-rects</c>), clicks objects with real X input through xdotool, and
/// asks the game for screenshots (<c>--shot-requests</c>). Everything it saw is kept in <see cref="Seen"/>.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly string dir;
    private readonly string rects;
    private readonly string shotRequest;
    private readonly GameProcess game;
    private readonly List<GameScreen> seen = [];
    private string? window;
    private ViewportLayout viewport;
    private int shots;

    private GameWindow(string dir, GameProcess game)
    {
        this.dir = dir;
        rects = Path.Combine(dir, "rects.txt");
        shotRequest = Path.Combine(dir, "shot.request");
        this.game = game;
    }

    /// <summary>The folder of this run (data folder, dumps, screenshots).</summary>
    public string Folder => dir;

    /// <summary>The game's data folder.</summary>
    public string DataFolder => Path.Combine(dir, "data");

    /// <summary>Everything the game printed so far.</summary>
    public string Output => game.Output;

    /// <summary>Every screen read so far, in order.</summary>
    public IReadOnlyList<GameScreen> Seen => seen;

    /// <summary>The last screen read.</summary>
    public GameScreen? Last => seen.Count > 0 ? seen[^1] : null;

    /// <summary>Starts the game in <paramref name="dir"/> (its data folder is <c>dir/data</c>, made beforehand so fixtures can go in) with game time running <paramref name="timeScale"/> times faster.</summary>
    public static GameWindow Start(string dir, double timeScale, params string[] args)
    {
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        // A launch counts as an application open, so the app-open advertisement may cover the loading
        // screen; these tests look at the game itself, so remote configuration (values activated in an
        // earlier run) holds it back, unless a fixture of the test put a configuration there already.
        string active = Path.Combine(dir, "data", "remote-config.active.json");
        if (!File.Exists(active))
            File.WriteAllText(active, "{\"app_open_ad_start\": 1000}");
        var all = new List<string>
        {
            "--dump-rects", Path.Combine(dir, "rects.txt"),
            "--shot-requests", Path.Combine(dir, "shot.request"),
            "--time-scale", timeScale.ToString(CultureInfo.InvariantCulture),
            "--exit-after", "900",
        };
        all.AddRange(args);
        var window = new GameWindow(dir, GameProcess.Start(Path.Combine(dir, "data"), [.. all]));
        window.FindWindow();
        return window;
    }

    /// <summary>Reads the game's latest dump (null before the first one or while the game is gone).</summary>
    public GameScreen? Read()
    {
        string text;
        try
        {
            text = File.ReadAllText(rects);
        }
        catch (IOException)
        {
            return null;
        }
        GameScreen? screen = GameScreen.Parse(text);
        if (screen is not null && (seen.Count == 0 || screen.GameTime != seen[^1].GameTime))
            seen.Add(screen);
        return screen;
    }

    /// <summary>Reads the screen until <paramref name="condition"/> holds; throws with what was last seen after <paramref name="seconds"/> (real).</summary>
    public GameScreen WaitFor(string what, double seconds, Func<GameScreen, bool> condition)
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            if (game.HasExited)
                throw new InvalidOperationException($"the game ended while waiting for {what}; output:\n{Tail(Output)}");
            if (Read() is { } screen && condition(screen))
                return screen;
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"no {what} within {seconds} s; last seen: {Last}\noutput:\n{Tail(Output)}");
            Thread.Sleep(40);
        }
    }

    /// <summary>Waits for the object at <paramref name="path"/> to be shown and ready to press, and returns it.</summary>
    public GameScreenObject WaitReady(string path, double seconds)
    {
        GameScreen screen = WaitFor(path + " ready", seconds, s => s.Find(path) is { Ready: true });
        return screen.Find(path)!;
    }

    /// <summary>A real left click (xdotool) in the middle of the object.</summary>
    public void Click(GameScreenObject target)
    {
        (float x, float y) = target.Centre;
        ClickScreen(x, y);
    }

    /// <summary>A real left click at a point of the game screen (pixels, origin bottom-left, y up).</summary>
    public void ClickScreen(float x, float y)
    {
        System.Numerics.Vector2 w = viewport.ScreenToWindow(new System.Numerics.Vector2(x, y));
        var c = CultureInfo.InvariantCulture;
        // One xdotool call, the button held for a few frames so the game sees the press and the release apart;
        // short, because in a sped-up game some offers last well under a second.
        Xdo.Run("mousemove", "--window", window!, ((int)MathF.Round(w.X)).ToString(c), ((int)MathF.Round(w.Y)).ToString(c),
            "sleep", "0.05", "mousedown", "1", "sleep", "0.06", "mouseup", "1");
    }

    /// <summary>A real drag (xdotool) from a point of the game screen (pixels, origin bottom-left, y up): press,
    /// <paramref name="steps"/> moves of <paramref name="dx"/> / steps window pixels each followed by a pause of
    /// <paramref name="pause"/> seconds, then release where it ended. One xdotool run, so the pace is the script's.</summary>
    public void Drag(float x, float y, int dx, int steps, double pause)
    {
        System.Numerics.Vector2 w = viewport.ScreenToWindow(new System.Numerics.Vector2(x, y));
        var c = CultureInfo.InvariantCulture;
        var args = new List<string>
        {
            "mousemove", "--window", window!, ((int)MathF.Round(w.X)).ToString(c), ((int)MathF.Round(w.Y)).ToString(c),
            "sleep", "0.1", "mousedown", "1", "sleep", "0.1",
        };
        int done = 0;
        for (int i = 1; i <= steps; i++)
        {
            int to = (int)Math.Round(dx * (i / (double)steps));
            args.AddRange(["mousemove_relative", "--", (to - done).ToString(c), "0"]);
            done = to;
            if (pause > 0)
                args.AddRange(["sleep", pause.ToString("0.###", c)]);
        }
        args.AddRange(["mouseup", "1"]);
        Xdo.Run([.. args]);
    }

    /// <summary>Asks the game for a screenshot of its next frame and returns it (also kept as <c>NAME.png</c> in the folder).</summary>
    public SKBitmap Shot(string name)
    {
        string file = Path.Combine(dir, name + ".png");
        int before = shots++;
        File.WriteAllText(shotRequest + ".tmp", file);
        File.Move(shotRequest + ".tmp", shotRequest, overwrite: true);
        DateTime deadline = DateTime.UtcNow.AddSeconds(10);
        string done = "Requested screenshot written to " + file;
        while (!Output.Contains(done, StringComparison.Ordinal))
        {
            if (DateTime.UtcNow > deadline || game.HasExited)
                throw new TimeoutException($"screenshot {name} (#{before}) not written; output:\n{Tail(Output)}");
            Thread.Sleep(20);
        }
        return SKBitmap.Decode(file) ?? throw new InvalidOperationException("unreadable screenshot " + file);
    }

    /// <summary>As <see cref="Shot(string)"/>, with <paramref name="frame"/> the game's dump of the very frame in the
    /// picture: rects to look at in it while things move (a pulse, a tween), where the latest dump may be frames older.</summary>
    public SKBitmap Shot(string name, out GameScreen frame)
    {
        SKBitmap shot = Shot(name);
        // The game writes it beside the picture, before it says the picture is there.
        string rectsOfShot = Path.Combine(dir, name + ".png") + ".rects.txt";
        frame = GameScreen.Parse(File.ReadAllText(rectsOfShot)) ?? throw new InvalidOperationException("unreadable dump " + rectsOfShot);
        return shot;
    }

    /// <summary>Environment variable naming a folder where the screenshots of each run are copied (to look at them after the run).</summary>
    public const string KeepShotsSetting = "CADDOW_TEST_SHOTS";

    public void Dispose()
    {
        game.Dispose();
        // Wait for the window to go, so the next game's search does not find this one.
        for (int i = 0; i < 50 && WindowStillThere(); i++)
            Thread.Sleep(100);
        if (Environment.GetEnvironmentVariable(KeepShotsSetting) is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (string png in Directory.GetFiles(dir, "*.png"))
                File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), overwrite: true);
        }
    }

    private bool WindowStillThere()
    {
        try
        {
            return Xdo.Run("search", "--name", "^Caddow$").Split('\n').Contains(window);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private void FindWindow()
    {
        window = Xdo.WaitForWindow("Caddow", game);
        // The viewport inside the window, as the backend lays it out.
        string geometry = Xdo.Run("getwindowgeometry", window);
        string size = geometry.Split('\n').First(l => l.Contains("Geometry:", StringComparison.Ordinal)).Split(':')[1].Trim();
        string[] wh = size.Split('x');
        viewport = ViewportLayout.Fit(int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
    }

    private static string Tail(string output)
    {
        string[] lines = output.Split('\n').Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)).ToArray();
        return string.Join('\n', lines.Skip(Math.Max(0, lines.Length - 40)));
    }
}
