namespace Halvane.Engine;

/// <summary>A running routine started by <see cref="Behaviour.StartRoutine"/>; it belongs to that behaviour.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>True once the routine ran to its end, failed, or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The behaviour that owns it.</summary>
    public Behaviour Owner { get; }

    internal IEnumerator<Wait> Body { get; }
    internal Wait Current { get; set; }
    internal int WaitFrame { get; set; }
    internal long WaitFixedStep { get; set; }
    internal double WakeAt { get; set; }
    internal bool Stepping { get; set; }
    internal bool Registered { get; set; }
}
