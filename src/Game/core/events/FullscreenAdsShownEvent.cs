namespace Halvane.Caddow;

/// <summary>A full-screen advertisement was asked to show.</summary>
public sealed class FullscreenAdsShownEvent : AVexoEvent
{
}
