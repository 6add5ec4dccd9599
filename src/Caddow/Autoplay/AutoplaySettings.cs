using System.Globalization;

namespace Halvane.Caddow.App;

/// <summary>What the autoplay subcommand was asked to do: the levels, the policy, the seed and the limits.</summary>
public sealed record AutoplaySettings
{
    /// <summary>Game seconds a level may run before it counts as stuck, unless --stuck-after says otherwise.</summary>
    public const double DefaultStuckAfter = 600;

    /// <summary>First level to play, 1-based.</summary>
    public int FirstLevel { get; init; } = 1;

    /// <summary>Last level to play, 1-based, inclusive.</summary>
    public int LastLevel { get; init; } = 1;

    /// <summary>How options are chosen.</summary>
    public AutoplayPolicy Policy { get; init; } = AutoplayPolicy.Right;

    /// <summary>Seeds the bot's choices and delays and the game's own random stream.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Game seconds after which an attempt that nothing ended (no failure, no win) is reported stuck; a level in all gets <see cref="AutoplayLevelTracker.LevelLimitFactor"/> times as long.</summary>
    public double StuckAfter { get; init; } = DefaultStuckAfter;

    /// <summary>Print frame, memory and hub-listener figures as well.</summary>
    public bool Stats { get; init; }

    /// <summary>Game seconds the bot stays on the last win before it stops (so the popup is seen in a window).</summary>
    public double Linger { get; init; } = 2.5;

    /// <summary>Print every tap (game time, what it was for, the object's path).</summary>
    public bool Trace { get; init; }

    /// <summary>Reach each level through the level list (open it, drag to the episode, tap the level) rather than by the stored progress.</summary>
    public bool ViaLevelList { get; init; }

    /// <summary>Reads the autoplay switches from the options the core parser left over; null with <paramref name="error"/> on a mistake.</summary>
    public static AutoplaySettings? Parse(IReadOnlyList<string> extra, out string? error)
    {
        error = null;
        int first = 1, last = 1, seed = 1;
        double stuck = DefaultStuckAfter;
        bool stats = false, trace = false, viaList = false;
        var policy = AutoplayPolicy.Right;
        for (int i = 0; i < extra.Count; i++)
        {
            string name = extra[i];
            string? value = i + 1 < extra.Count && !extra[i + 1].StartsWith("--", StringComparison.Ordinal) ? extra[i + 1] : null;
            switch (name)
            {
                case "--stats":
                    stats = true;
                    continue;
                case "--trace":
                    trace = true;
                    continue;
                case "--via-level-list":
                    viaList = true;
                    continue;
                case "--levels":
                    if (!ParseLevels(value, out first, out last))
                    {
                        error = $"--levels takes N or A-B with 1 <= A <= B, not '{value}'";
                        return null;
                    }
                    break;
                case "--policy":
                    switch (value)
                    {
                        case "right":
                            policy = AutoplayPolicy.Right;
                            break;
                        case "wrong-first":
                            policy = AutoplayPolicy.WrongFirst;
                            break;
                        case "random":
                            policy = AutoplayPolicy.Random;
                            break;
                        default:
                            error = $"--policy takes right, wrong-first or random, not '{value}'";
                            return null;
                    }
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
                    {
                        error = $"--seed takes a whole number, not '{value}'";
                        return null;
                    }
                    break;
                case "--stuck-after":
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out stuck) || !double.IsFinite(stuck) || stuck <= 0)
                    {
                        error = $"--stuck-after takes game seconds above 0, not '{value}'";
                        return null;
                    }
                    break;
                default:
                    // Not ours: a service or backend switch.
                    continue;
            }
            i++;
        }
        return new AutoplaySettings { FirstLevel = first, LastLevel = last, Policy = policy, Seed = seed, StuckAfter = stuck, Stats = stats, Trace = trace, ViaLevelList = viaList };
    }

    private static bool ParseLevels(string? text, out int first, out int last)
    {
        first = last = 0;
        if (text is null)
        {
            return false;
        }
        int dash = text.IndexOf('-', StringComparison.Ordinal);
        string a = dash < 0 ? text : text[..dash];
        string b = dash < 0 ? text : text[(dash + 1)..];
        return int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out first)
            && int.TryParse(b, NumberStyles.None, CultureInfo.InvariantCulture, out last)
            && first >= 1 && last >= first;
    }
}
