namespace Halvane.Caddow.Tests.Ads;

/// <summary>Keeps every attribution event with a copy of its values and tells an observer its name.</summary>
internal sealed class TimelineAttribution : IAttributionService
{
    public List<(string Name, Dictionary<string, string> Values)> Events { get; } = new();

    public Action<string>? Observer { get; set; }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> values)
    {
        Events.Add((eventName, new Dictionary<string, string>(values)));
        Observer?.Invoke(eventName);
    }

    public string GetInstallId() => "install-1";
}
