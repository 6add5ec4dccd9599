namespace Halvane.Ads;

/// <summary>Holds the run's single ad manager, created on first request and never replaced.</summary>
public static class AdManagerFactory
{
    private static AAdManager? adManager;

    public static AAdManager GetAdManager()
    {
        adManager ??= new MaxAdManager();
        return adManager;
    }
}
