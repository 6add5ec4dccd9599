using Halvane.Caddow;

namespace Halvane.Ads;

/// <summary>The shown app-open advertisement was closed.</summary>
public sealed class AppOpenAdDismissedEvent : AVexoEvent
{
}
