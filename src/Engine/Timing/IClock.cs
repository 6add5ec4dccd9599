namespace Halvane.Engine;

/// <summary>A monotonic source of real (unscaled) seconds that drives a world's frames.</summary>
public interface IClock
{
    /// <summary>Seconds elapsed since an arbitrary origin; never decreases.</summary>
    double RealSeconds { get; }
}
