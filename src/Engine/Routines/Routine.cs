namespace Halvane.Engine;

/// <summary>A running routine started by <see cref="Behaviour.StartRoutine"/>; it belongs to that behaviour.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    // A pooled handle made ahead of use; Reuse gives it its owner and body.
    internal Routine()
    {
        Owner = null!;
        Body = null!;
        IsDone = true;
    }

    /// <summary>True once the routine ran to its end, failed, or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The behaviour that owns it.</summary>
    public Behaviour Owner { get; private set; }

    internal IEnumerator<Wait> Body { get; private set; }

    // Started through StartPooledRoutine: the object goes back to its runner's pool once the routine has ended.
    internal bool Pooled { get; set; }

    internal void Reuse(Behaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
        IsDone = false;
        Current = default;
        WaitFrame = 0;
        WaitFixedStep = 0;
        WakeAt = 0;
        Stepping = false;
        Registered = false;
    }
    internal Wait Current { get; set; }
    internal int WaitFrame { get; set; }
    internal long WaitFixedStep { get; set; }
    internal double WakeAt { get; set; }
    internal bool Stepping { get; set; }
    internal bool Registered { get; set; }
}
