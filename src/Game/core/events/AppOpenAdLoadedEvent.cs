using Halvane.Caddow;

namespace Halvane.Ads;

/// <summary>An app-open advertisement finished loading.</summary>
public sealed class AppOpenAdLoadedEvent : AVexoEvent
{
}
