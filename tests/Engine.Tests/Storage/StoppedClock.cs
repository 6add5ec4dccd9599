namespace Halvane.Engine.Tests.Storage;

/// <summary>A wall clock that always reads the same instant.</summary>
public sealed class StoppedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
