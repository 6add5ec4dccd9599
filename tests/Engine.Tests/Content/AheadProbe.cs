namespace Halvane.Engine.Tests.Content;

/// <summary>Records where and for which world a template built ahead asked it to prepare, and whether any lifecycle ran.</summary>
public sealed class AheadProbe : Behaviour, IPrepareAhead
{
    public int preparedOn;
    public World? preparedFor;
    public int prepareCalls;
    public bool created;

    void IPrepareAhead.PrepareAhead(World world)
    {
        preparedOn = Environment.CurrentManagedThreadId;
        preparedFor = world;
        prepareCalls++;
    }

    protected override void OnCreate() => created = true;
}
