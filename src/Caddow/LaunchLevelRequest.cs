using System.Globalization;
using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>
/// The level asked for with <c>--level</c>: handed to the game's start-up, and, when that level cannot
/// be opened, reported on standard error with the reason (no file, or each problem of the refused file
/// with its line). The game's logger may be off; a request the user made is answered all the same.
/// </summary>
public static class LaunchLevelRequest
{
    /// <summary>Asks the start-up for the 1-based <paramref name="level"/> (none: the level in progress) and reports a refusal to <paramref name="errors"/>.</summary>
    public static void Ask(int? level, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        Menu.launchLevelId = level - 1;
        Menu.launchLevelRefused = level is null ? null : id => Report(World.Current, id, errors);
    }

    /// <summary>Writes why the level with 0-based <paramref name="levelId"/> cannot be opened.</summary>
    public static void Report(World? world, int levelId, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        string number = (levelId + 1).ToString(CultureInfo.InvariantCulture);
        string path = ObjTag.LevelPath + number;
        ContentLoadResult<Template>? result = world is null ? null : ContentLoader.LoadTemplate(world, path);
        errors.WriteLine($"error: --level {number} cannot be opened; the game opens the level in progress instead");
        if (result is null || result.Ok)
        {
            errors.WriteLine($"  {path}: the game did not load it");
            return;
        }
        foreach (ContentError e in result.Errors)
        {
            errors.WriteLine("  " + e);
        }
    }
}
