namespace Halvane.Engine.Tests.Core;

/// <summary>Notes the threads it was made on and came to life on.</summary>
public sealed class ThreadProbe : Behaviour
{
    public int MadeOn { get; } = Environment.CurrentManagedThreadId;

    public int CreatedOn { get; private set; }

    public int EnabledOn { get; private set; }

    protected override void OnCreate() => CreatedOn = Environment.CurrentManagedThreadId;

    protected override void OnEnable() => EnabledOn = Environment.CurrentManagedThreadId;
}
