using System.Globalization;
using System.Numerics;
using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>
/// Timed pointer and key input read from a text file, one step a line:
/// <c>0.5 click Canvas/Menu/Play</c>, <c>1.0 drag Canvas/Scroll 0 -300 0.4</c>, <c>2 key Escape</c>,
/// <c>3 click @270,830</c> (a pixel of a --screenshot picture: from the top-left, y down); <c>#</c> starts a comment. Bad lines are reported and skipped.
/// </summary>
public sealed class InputScript
{
    private InputScript(List<InputScriptStep> steps, string name)
    {
        Steps = steps;
        Name = name;
    }

    /// <summary>The file the script came from, as its problems name it.</summary>
    public string Name { get; }

    /// <summary>The steps, ordered by time (file order on ties).</summary>
    public IReadOnlyList<InputScriptStep> Steps { get; }

    /// <summary>Reads a script file; problems (one per line, with its number) go to <paramref name="errors"/>.</summary>
    public static InputScript Load(string file, List<string> errors)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.Add($"{file}: cannot read the script: {ex.Message}");
            return new InputScript([], file);
        }
        return Parse(text, file, errors);
    }

    /// <summary>Parses script text; <paramref name="name"/> prefixes the problems.</summary>
    public static InputScript Parse(string text, string name, List<string> errors)
    {
        var steps = new List<InputScriptStep>();
        string[] lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
                line = line[..hash];
            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
                continue;
            if (ParseLine(parts, n + 1, out InputScriptStep? step, out string? problem))
                steps.Add(step!);
            else
                errors.Add($"{name}:{n + 1}: {problem}");
        }
        // A stable sort: steps at the same time keep their file order.
        var ordered = new List<InputScriptStep>(steps.Count);
        foreach (InputScriptStep s in steps.OrderBy(s => s.Time))
            ordered.Add(s);
        return new InputScript(ordered, name);
    }

    private static bool ParseLine(string[] p, int line, out InputScriptStep? step, out string? problem)
    {
        step = null;
        problem = null;
        if (!TryNumber(p[0], out float time) || time < 0)
        {
            problem = $"expected a time in seconds, got '{p[0]}'";
            return false;
        }
        if (p.Length < 3)
        {
            problem = "expected: TIME click|drag|key TARGET ...";
            return false;
        }
        switch (p[1].ToLowerInvariant())
        {
            case "click":
                if (p.Length != 3)
                {
                    problem = "click takes one target: an object path or @x,y";
                    return false;
                }
                if (!Target(p[2], out string? path, out Vector2? point, out problem))
                    return false;
                step = new InputScriptStep(time, InputScriptAction.Click, path, point, Vector2.Zero, 0, Key.None, line);
                return true;
            case "drag":
                if (p.Length != 6 || !TryNumber(p[3], out float dx) || !TryNumber(p[4], out float dy) || !TryNumber(p[5], out float duration) || duration < 0)
                {
                    problem = "drag takes: TARGET DX DY SECONDS";
                    return false;
                }
                if (!Target(p[2], out path, out point, out problem))
                    return false;
                step = new InputScriptStep(time, InputScriptAction.Drag, path, point, new Vector2(dx, dy), duration, Key.None, line);
                return true;
            case "key":
                if (p.Length != 3 || !Enum.TryParse(p[2], ignoreCase: true, out Key key) || key == Key.None || !Enum.IsDefined(key))
                {
                    problem = $"unknown key '{(p.Length > 2 ? p[2] : "")}' (known: {string.Join(", ", Enum.GetNames<Key>().Skip(1))})";
                    return false;
                }
                step = new InputScriptStep(time, InputScriptAction.Key, null, null, Vector2.Zero, 0, key, line);
                return true;
            default:
                problem = $"unknown action '{p[1]}' (click, drag or key)";
                return false;
        }
    }

    private static bool Target(string text, out string? path, out Vector2? point, out string? problem)
    {
        path = null;
        point = null;
        problem = null;
        if (text.StartsWith('@'))
        {
            string[] xy = text[1..].Split(',');
            if (xy.Length == 2 && TryNumber(xy[0], out float x) && TryNumber(xy[1], out float y))
            {
                point = new Vector2(x, y);
                return true;
            }
            problem = $"expected @x,y in screenshot pixels (from the top-left), got '{text}'";
            return false;
        }
        path = text;
        return true;
    }

    private static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
