namespace Halvane.Caddow;

/// <summary>A default ad request: no keywords, no extras.</summary>
public sealed class AppOpenAdRequest
{
}
