namespace Halvane.Engine;

/// <summary>What a routine is waiting for.</summary>
internal enum WaitKind
{
    NextFrame,
    Seconds,
    RealSeconds,
    FixedStep,
    Until,
    While,
    For,
}
