/*
 * Writes content files into a temporary folder of its own and returns the problems GameCheck.Run
 * finds there as plain text lines, ready to compare.
 */
using Halvane.Caddow.Check;
using Halvane.Skeleton;
using Microsoft.Extensions.Logging.Abstractions;

namespace Halvane.Caddow.Tests.Check;

/// <summary>A throw-away content folder that the game's check runs over.</summary>
internal sealed class CheckFolder : IDisposable
{
    /// <summary>
    /// The GUID keeps folders of separate tests apart.
    /// </summary>
    private readonly string top = Path.Combine(Path.GetTempPath(), "caddow-tests", Guid.NewGuid().ToString("N"));

    public CheckFolder()
    {
        // Named "content" because the tests expect reported paths to begin with "content/".
        Root = Path.Combine(top, "content");
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public void Write(string relative, string text)
    {
        string full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>Every problem the check finds, as <c>file:line: path: message</c>.</summary>
    public List<string> Check(IReadOnlyList<IGameCheck>? checks = null) =>
        GameCheck.Run(Root, NullLogger.Instance, store => SkeletonResources.Register(store), checks ?? GameChecks.All)
            .Problems.Select(p => p.ToString()).ToList();

    /// <summary>
    /// Deletes the GUID folder above Root as well, so nothing of this instance stays behind.
    /// </summary>
    public void Dispose() => Directory.Delete(top, recursive: true);
}
