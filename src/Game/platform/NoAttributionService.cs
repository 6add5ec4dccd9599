namespace Halvane.Caddow;

/// <summary>Drops every event; stands in until the composition root binds a real service.</summary>
public sealed class NoAttributionService : IAttributionService
{
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> values)
    {
    }
}
