namespace Halvane.Caddow;

/// <summary>The banner finished loading.</summary>
public sealed class BannerLoadedEvent : AVexoEvent
{
}
