using Halvane.Caddow.Check;
using Microsoft.Extensions.Logging.Abstractions;

namespace Halvane.Caddow.App;

/// <summary>
/// The <c>check</c> subcommand's front end: runs the game's content check (<see cref="GameCheck"/>, in src/Game/check)
/// over the content folder with the resource loaders the game registers, and prints each problem as
/// <c>file:line: path: message</c>. Exits 1 when anything is wrong (warnings too).
/// </summary>
public static class CheckCommand
{
    /// <summary>Checks <paramref name="contentRoot"/>, writing problems to <paramref name="output"/>; returns the exit code.</summary>
    public static int Run(string contentRoot, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var report = GameCheck.Run(contentRoot, NullLogger.Instance, ResourceLoaders.Register);
        // The phrase tables are read by the localization service, so their check runs beside the game's.
        var problems = report.Problems.Concat(Halvane.Services.PhraseCheck.Run(contentRoot)).ToList();
        foreach (var problem in problems)
        {
            output.WriteLine(problem);
        }
        output.WriteLine($"checked {report.Scenes} scenes and {report.Templates} templates ({report.Levels} levels): {problems.Count} problems");
        return problems.Count == 0 ? 0 : 1;
    }
}
