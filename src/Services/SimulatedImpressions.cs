namespace Halvane.Services;

/// <summary>What a simulated impression earns and which made-up network served it.</summary>
public sealed class SimulatedImpressions
{
    private static readonly string[] Networks = { "Halvane Exchange", "Desk Demand", "Quiet Pixel Ads", "Tallow Media" };
    private readonly LockedRandom random;

    public SimulatedImpressions(LockedRandom random) => this.random = random;

    public string Network() => Networks[random.Range(0, Networks.Length)];

    /// <summary>A small revenue in US dollars: 0.2 to 2 cents for full-screen ads, a tenth of that for banners.</summary>
    public double Revenue(bool banner)
    {
        double dollars = 0.002 + (random.Value() * 0.018);
        return Math.Round(banner ? dollars / 10 : dollars, 6);
    }
}
