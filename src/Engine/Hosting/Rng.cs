namespace Halvane.Engine;

/// <summary>The current world's shared random generator (<see cref="World.Rng"/>).</summary>
public static class Rng
{
    private static RandomStream Stream => World.RequireCurrent().Rng;

    /// <summary>A uniform integer in [min, maxExclusive).</summary>
    public static int Range(int min, int maxExclusive) => Stream.Range(min, maxExclusive);

    /// <summary>A uniform float in [min, max].</summary>
    public static float Range(float min, float max) => Stream.Range(min, max);

    /// <summary>A uniform float in [0, 1).</summary>
    public static float Value => Stream.Value;

    /// <summary>Restarts the shared sequence from a seed.</summary>
    public static void Seed(int seed) => Stream.Seed(seed);
}
