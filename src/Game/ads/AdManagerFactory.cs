namespace Halvane.Ads;

/// <summary>Holds the run's single ad manager, created on first request. <see cref="Use"/> is the one
/// supported way for a host or a test to put another manager in its place.</summary>
public static class AdManagerFactory
{
    private static AAdManager? AdManager;

    public static AAdManager GetAdManager()
    {
        AdManager ??= new MaxAdManager();
        return AdManager;
    }

    /// <summary>Makes <paramref name="manager"/> the run's ad manager until the returned scope is
    /// disposed, which puts back whatever was there before (nothing yet means the default manager is
    /// created on the next request). Disposing twice restores once.</summary>
    public static IDisposable Use(AAdManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        AAdManager? previous = AdManager;
        AdManager = manager;
        return new Restore(previous);
    }

    private sealed class Restore(AAdManager? previous) : IDisposable
    {
        private bool restored;

        public void Dispose()
        {
            if (restored)
            {
                return;
            }
            restored = true;
            AdManager = previous;
        }
    }
}
