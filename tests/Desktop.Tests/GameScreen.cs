using System.Globalization;

namespace Halvane.Desktop.Tests;

/// <summary>What the game's <c>--dump-rects</c> file said was on screen at one moment.</summary>
public sealed class GameScreen
{
    private GameScreen(double gameTime, int width, int height, string music, int level, int stage, string status, List<GameScreenObject> objects)
    {
        GameTime = gameTime;
        Width = width;
        Height = height;
        Music = music;
        Level = level;
        Stage = stage;
        Status = status;
        Objects = objects;
    }

    /// <summary>Game seconds when it was written.</summary>
    public double GameTime { get; }

    /// <summary>The game screen's size in pixels.</summary>
    public int Width { get; }

    /// <summary>The game screen's size in pixels.</summary>
    public int Height { get; }

    /// <summary>playing, paused, stopped or none.</summary>
    public string Music { get; }

    /// <summary>The level's index from 0, or -1 before one is up.</summary>
    public int Level { get; }

    /// <summary>The current stage id of the level.</summary>
    public int Stage { get; }

    /// <summary>The flow's status: Playing, Win, Lose.</summary>
    public string Status { get; }

    /// <summary>Every shown UI object, in tree order.</summary>
    public IReadOnlyList<GameScreenObject> Objects { get; }

    /// <summary>The shown object at that path (the first, when siblings share a name), or null.</summary>
    public GameScreenObject? Find(string path)
    {
        foreach (GameScreenObject o in Objects)
        {
            if (o.Path == path)
                return o;
        }
        return null;
    }

    /// <summary>True when an object of that path is shown.</summary>
    public bool Shows(string path) => Find(path) is not null;

    /// <summary>The shown objects at that path (siblings of one name), in order.</summary>
    public List<GameScreenObject> All(string path)
    {
        var found = new List<GameScreenObject>();
        foreach (GameScreenObject o in Objects)
        {
            if (o.Path == path)
                found.Add(o);
        }
        return found;
    }

    /// <summary>Parses a dump; null when the text is not a whole dump.</summary>
    public static GameScreen? Parse(string text)
    {
        double time = double.NaN;
        int width = 0, height = 0, level = -1, stage = -1;
        string music = "", status = "";
        var objects = new List<GameScreenObject>();
        var c = CultureInfo.InvariantCulture;
        foreach (string line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith("obj\t", StringComparison.Ordinal))
            {
                string[] f = line.Split('\t');
                if (f.Length < 9)
                    return null;
                string[] r = f[3].Split(' ');
                objects.Add(new GameScreenObject(f[1], int.Parse(f[2], c),
                    float.Parse(r[0], c), float.Parse(r[1], c), float.Parse(r[2], c), float.Parse(r[3], c),
                    float.Parse(f[4], c), float.Parse(f[5], c),
                    f[6] == "-" ? null : f[6] == "1", f[7] == "-" ? null : f[7], f[8] == "-" ? null : f[8]));
                continue;
            }
            string[] p = line.Split(' ');
            switch (p[0])
            {
                case "time":
                    time = double.Parse(p[1], c);
                    break;
                case "screen":
                    width = int.Parse(p[1], c);
                    height = int.Parse(p[2], c);
                    break;
                case "music":
                    music = p[1];
                    break;
                case "game":
                    level = int.Parse(p[1], c);
                    stage = int.Parse(p[2], c);
                    status = p[3];
                    break;
            }
        }
        return double.IsNaN(time) || width == 0 ? null : new GameScreen(time, width, height, music, level, stage, status, objects);
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"t={GameTime:0.0} level {Level} stage {Stage} {Status} music {Music}; shown: ")
        + string.Join(", ", Objects.Where(o => o.Path.Count(ch => ch == '/') <= 2).Select(o => o.Path));
}
