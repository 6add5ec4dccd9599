namespace Halvane.Caddow;

/// <summary>A full-screen advertisement closed or failed to display.</summary>
public sealed class FullscreenAdsHiddenEvent : AVexoEvent
{
}
