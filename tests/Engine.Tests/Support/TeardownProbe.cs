namespace Halvane.Engine.Tests.Core;

/// <summary>Records its teardown: a routine and a repeating call that note when they end, the world it sees while
/// disabled and destroyed, and an optional failure in OnDisable.</summary>
public sealed class TeardownProbe : Behaviour
{
    public Journal? Journal;
    public string Label = "";
    public bool FailOnDisable;
    public World? SeenOnDestroy;

    protected override void OnStart()
    {
        StartRoutine(Linger());
        InvokeRepeating(Beat, 0.01f, 0.01f);
    }

    protected override void OnDisable()
    {
        Journal?.Add(Label + ".Disable");
        if (FailOnDisable)
        {
            throw new InvalidOperationException("disable failed");
        }
    }

    protected override void OnDestroy()
    {
        SeenOnDestroy = World.Current;
        Journal?.Add(Label + ".Destroy");
    }

    private void Beat() => Journal?.Add(Label + ".Beat");

    private IEnumerator<Wait> Linger()
    {
        try
        {
            while (true)
            {
                yield return Wait.Seconds(10f);
            }
        }
        finally
        {
            Journal?.Add(Label + ".RoutineEnded");
        }
    }
}
