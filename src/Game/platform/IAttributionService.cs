namespace Halvane.Caddow;

/// <summary>The attribution SDK: the game only sends it named events with text values.</summary>
public interface IAttributionService
{
    /// <summary>Sends one event. <paramref name="values"/> belongs to the caller, who refills it for the next event:
    /// copy what is kept past the call.</summary>
    void SendEvent(string eventName, IReadOnlyDictionary<string, string> values);

    /// <summary>The SDK's identifier of this installation; empty when it has none.</summary>
    string GetInstallId() => "";
}
