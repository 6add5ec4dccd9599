/*
 * Attribution service for tests that appends each event to a list in sending order and lets a test
 * pick out those with exactly a given name.
 */
namespace Halvane.Caddow.Tests.Gameplay;

/// <summary>Keeps every attribution event sent, with a copy of its values.</summary>
internal sealed class RecordingAttribution : IAttributionService
{
    public List<(string Name, Dictionary<string, string> Values)> Events { get; } = new();

    /// <summary>
    /// Copying keeps the values as they were when sent, even if the caller changes its dictionary
    /// later.
    /// </summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> values)
        => Events.Add((eventName, new Dictionary<string, string>(values)));

    /// <summary>
    /// Gives an empty list when no event matches.
    /// </summary>
    public List<Dictionary<string, string>> Named(string eventName)
    {
        var found = new List<Dictionary<string, string>>();
        foreach (var (name, values) in Events)
        {
            if (name == eventName)
            {
                found.Add(values);
            }
        }
        return found;
    }
}
