/*
 * Samples the game time on each update and the delta on each fixed update, so a test can check
 * both phases.
 */
namespace Halvane.Engine.Tests.Core;

/// <summary>Records the clock as seen inside OnUpdate and OnFixedUpdate.</summary>
public sealed class TimeProbe : Behaviour
{
    public List<float> UpdateTimes { get; } = new();

    public List<float> FixedDeltas { get; } = new();

    /// <summary>
    /// Matches the number of entries in FixedDeltas.
    /// </summary>
    public int Fixed { get; private set; }

    protected override void OnUpdate() => UpdateTimes.Add(GameTime.Time);

    protected override void OnFixedUpdate()
    {
        Fixed++;
        FixedDeltas.Add(GameTime.DeltaTime);
    }
}
