/*
 * Turns the argument list into a CaddowOptions in one pass from left to right, then checks the
 * options that only make sense together. Parse owns the index and hands it by reference to Value,
 * which takes the following argument, and to Seconds, which calls Value and then parses a number.
 * Either helper sets the error text when it returns false, and Parse stops there with null, so the
 * first mistake is the one reported. Options not recognised here are collected in Extra instead of
 * being refused.
 */
using System.Globalization;

namespace Halvane.Caddow.App;

/// <summary>Parses the command line into <see cref="CaddowOptions"/>; problems come back as messages, never exceptions.</summary>
public static class CommandLine
{
    /// <summary>The usage text printed for --help and after a mistake.</summary>
    public const string Usage =
        """
        usage: Caddow [check|autoplay|notifications] [options]
          --data-dir DIR          where progress and logs live (default $XDG_DATA_HOME/Halvane/Caddow)
          --headless              no window: virtual clock, silent audio, as fast as it goes
          --exit-after SECONDS    stop after this much game time
          --level N               open level N
          --scene PATH            start scene (default Scenes/Main)
          --screenshot FILE       write a PNG of the window ...
          --at SECONDS            ... at this game time
          --script FILE           timed pointer input by object path
          --frame-times FILE      write one line per presented frame: number, ms to present, bytes allocated, quads, rasters
          --offline               behave as if there were no network
          --verbose               keep the game's log on (it is off outside stage building)
          --content DIR           content folder to use (default: the one shipped with the game)
          --language CODE         language of the texts, such as en, fr or es (default: the system locale, else English)
          --seed N                seeds the game's random stream (headless default 1, with the ad network's; a window draws one)
        check                     load every scene and template and print their problems
        autoplay                  play levels as a player would (pointer input only); one line per level
          --levels A-B            levels to play, in order, from the game's own start-up (default 1)
          --policy P              right | wrong-first | random (default right)
          --seed N                seeds the bot's choices and delays and the game's random stream (default 1)
          --stuck-after SECONDS   game time after which an attempt nothing ended is stuck (default 600; 20x that per level)
          --stats                 also print frame, memory and hub-listener figures
          --trace                 print every tap with its game time and object path
          --via-level-list        reach each level through the level list (open it, drag to its episode, tap it)
        notifications             list the scheduled reminders (id, channel, due time, title, body, badge)
        """;

    /// <summary>Parses <paramref name="args"/>; <paramref name="error"/> says what is wrong when it returns null.</summary>
    public static CaddowOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new CaddowOptions();
        // Must be assigned before the loop, because the helpers take it by reference; it stays
        // null when parsing succeeds.
        error = null;
        // Helpers move i on to the value they take, so the increment here then steps past it. A
        // repeated option overwrites its earlier value.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                // A subcommand counts only as the first argument. In "--headless check" the word
                // falls through to the default case and is refused as unexpected.
                case "check" or "autoplay" or "notifications" when i == 0:
                    o.Command = a;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--offline":
                    o.Offline = true;
                    break;
                case "--verbose":
                    o.Verbose = true;
                    break;
                case "--data-dir":
                    if (!Value(args, ref i, a, out var dir, ref error))
                    {
                        return null;
                    }
                    o.DataDir = dir;
                    break;
                // Only the presence of a value is tested; whether the folder exists is not looked
                // at during parsing.
                case "--content":
                    if (!Value(args, ref i, a, out var content, ref error))
                    {
                        return null;
                    }
                    o.ContentDir = content;
                    break;
                case "--scene":
                    if (!Value(args, ref i, a, out var scene, ref error))
                    {
                        return null;
                    }
                    o.Scene = scene;
                    break;
                case "--language":
                    if (!Value(args, ref i, a, out var language, ref error))
                    {
                        return null;
                    }
                    o.Language = language;
                    break;
                case "--screenshot":
                    if (!Value(args, ref i, a, out var shot, ref error))
                    {
                        return null;
                    }
                    o.Screenshot = shot;
                    break;
                case "--frame-times":
                    if (!Value(args, ref i, a, out var frameTimes, ref error))
                    {
                        return null;
                    }
                    o.FrameTimes = frameTimes;
                    break;
                case "--script":
                    if (!Value(args, ref i, a, out var script, ref error))
                    {
                        return null;
                    }
                    o.Script = script;
                    break;
                // Zero is accepted, and is distinct from the null that stands for no limit given.
                case "--exit-after":
                    if (!Seconds(args, ref i, a, out var exit, ref error))
                    {
                        return null;
                    }
                    o.ExitAfter = exit;
                    break;
                case "--at":
                    if (!Seconds(args, ref i, a, out var at, ref error))
                    {
                        return null;
                    }
                    o.ScreenshotAt = at;
                    break;
                case "--level":
                    if (!Value(args, ref i, a, out var levelText, ref error))
                    {
                        return null;
                    }
                    // NumberStyles.None admits digits only, so "+3", "-1", " 3" and "1.5" fail to
                    // parse, as does a number too large for an int. "0" parses and is then refused
                    // by the lower bound.
                    if (!int.TryParse(levelText, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
                    {
                        error = $"--level takes a level number from 1, not '{levelText}'";
                        return null;
                    }
                    o.Level = level;
                    break;
                default:
                    // Only a bare word is an error here. A value that follows a plain switch such
                    // as --headless ends up in this branch too, since those switches take none.
                    if (!a.StartsWith("--", StringComparison.Ordinal))
                    {
                        error = $"unexpected argument '{a}'";
                        return null;
                    }
                    // Switches of the services and backends (ad-network faults and such) pass through to them,
                    // with their value when one follows.
                    o.Extra.Add(a);
                    // The value is stored as its own entry right after its switch: "--seed 7" adds
                    // "--seed" and "7", while "--seed --stats" adds two switches. Taking it here
                    // also keeps the next round from refusing "7" as an unexpected argument.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        o.Extra.Add(args[++i]);
                    }
                    break;
            }
        }
        // Checked after the loop so that --at and --screenshot may come in either order.
        if (o.Screenshot is not null && o.ScreenshotAt is null)
        {
            error = "--screenshot needs --at SECONDS";
            return null;
        }
        // The mirror case: a time with no file to write is refused rather than ignored.
        if (o.ScreenshotAt is not null && o.Screenshot is null)
        {
            error = "--at needs --screenshot FILE";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Takes the argument after the option at i as its value. On success i rests on that value; on
    /// failure i is unchanged, value is empty and error names the option.
    /// </summary>
    private static bool Value(IReadOnlyList<string> args, ref int i, string name, out string value, ref string? error)
    {
        // A following "--" word is read as the next option, so "--data-dir --headless" reports a
        // missing value instead of using "--headless" as a folder. A single dash passes, which
        // lets "-5" reach the number checks and get their more exact message.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{name} needs a value";
            return false;
        }
        value = args[++i];
        return true;
    }

    /// <summary>
    /// Reads the option's value as a finite number of seconds from 0. A missing value keeps the
    /// message set by Value; a bad number gets its own.
    /// </summary>
    private static bool Seconds(IReadOnlyList<string> args, ref int i, string name, out double seconds, ref string? error)
    {
        // The out parameter needs a value before the early return below.
        seconds = 0;
        if (!Value(args, ref i, name, out var text, ref error))
        {
            return false;
        }
        // The invariant culture makes "1.5" mean the same under every system locale, and "1e2" is
        // accepted as 100. NaN and infinities can parse as doubles, so they are excluded
        // separately; NaN would also slip past the comparison with 0.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !double.IsFinite(seconds) || seconds < 0)
        {
            error = $"{name} takes seconds (a number from 0), not '{text}'";
            return false;
        }
        return true;
    }
}
