/*
 * Collects event lines in call order, so several writers sharing one instance show their relative
 * order.
 */
namespace Halvane.Engine.Tests.Core;

/// <summary>A shared list of lifecycle events, "Name.Event".</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);

    /// <summary>
    /// Keeps the order of Lines.
    /// </summary>
    public string[] Of(string suffix) => Lines.Where(l => l.EndsWith(suffix, StringComparison.Ordinal)).ToArray();

    public void Clear() => Lines.Clear();
}
