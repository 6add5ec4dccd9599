using Halvane.Engine;
using Microsoft.Extensions.Logging.Abstractions;

namespace Halvane.Caddow.App;

/// <summary>
/// The <c>check</c> subcommand: loads every scene and template under the content folder, holds the levels to
/// the game's rules (<see cref="ContentCheck"/>) and prints each problem as <c>file:line: path: message</c>.
/// Exits 1 when anything is wrong (warnings too).
/// </summary>
public static class CheckCommand
{
    /// <summary>Checks <paramref name="contentRoot"/>, writing problems to <paramref name="output"/>; returns the exit code.</summary>
    public static int Run(string contentRoot, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var report = ContentCheck.Run(contentRoot, NullLogger.Instance);
        var problems = report.Problems.Concat(Halvane.Services.PhraseCheck.Run(contentRoot)).ToList();
        foreach (var problem in problems)
        {
            output.WriteLine(problem);
        }
        output.WriteLine($"checked {report.Scenes} scenes and {report.Templates} templates ({report.Levels} levels): {problems.Count} problems");
        return problems.Count == 0 ? 0 : 1;
    }
}
