namespace Halvane.Caddow;

/// <summary>The attribution SDK: the game only sends it named events with text values.</summary>
public interface IAttributionService
{
    void SendEvent(string eventName, IReadOnlyDictionary<string, string> values);

    /// <summary>The SDK's identifier of this installation; empty when it has none.</summary>
    string GetInstallId() => "";
}
