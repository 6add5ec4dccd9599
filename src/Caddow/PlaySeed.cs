using System.Globalization;

namespace Halvane.Caddow.App;

/// <summary>
/// The seed of the game's random stream in a play run (<c>--seed N</c>). A headless run without one uses
/// <see cref="Default"/>, and so does its ad network without <c>--ads-seed</c>, so two headless runs with the
/// same switches draw the same options, reminders and ads; a window without one draws a fresh seed per launch.
/// </summary>
public static class PlaySeed
{
    /// <summary>The seed of a headless run that names none.</summary>
    public const int Default = 1;

    /// <summary>Reads <c>--seed</c> from the switches the core parser left over; false, with the mistake on
    /// standard error, when its value is not a whole number.</summary>
    public static bool TryRead(CaddowOptions options, out int? seed)
    {
        ArgumentNullException.ThrowIfNull(options);
        seed = options.Headless ? Default : null;
        List<string> extra = options.Extra;
        for (int i = 0; i < extra.Count; i++)
        {
            if (extra[i] != "--seed")
            {
                continue;
            }
            string? value = i + 1 < extra.Count && !extra[i + 1].StartsWith("--", StringComparison.Ordinal) ? extra[i + 1] : null;
            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed))
            {
                Console.Error.WriteLine($"error: --seed takes a whole number, not '{value}'");
                return false;
            }
            seed = parsed;
        }
        return true;
    }
}
