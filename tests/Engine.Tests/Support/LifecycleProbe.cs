namespace Halvane.Engine.Tests.Core;

/// <summary>Writes every lifecycle callback to a journal as "Label.Event".</summary>
public class LifecycleProbe : Behaviour
{
    // Public fields: Instantiate copies the label and shares the journal (a plain class, not [Serializable]).
    public Journal? Journal;

    public string Label = "";

    /// <summary>Used while <see cref="Journal"/> is unset, so callbacks that run inside AddComponent are recorded.</summary>
    public static Journal? Ambient { get; set; }

    public int Updates { get; private set; }

    public int LateUpdates { get; private set; }

    public int FixedUpdates { get; private set; }

    public Action? OnUpdateHook { get; set; }

    public Action? OnEnableHook { get; set; }

    public Action? OnCreateHook { get; set; }

    private string Tag => Label.Length > 0 ? Label : Name;

    protected override void OnCreate()
    {
        (Journal ?? Ambient)?.Add(Tag + ".Create");
        OnCreateHook?.Invoke();
    }

    protected override void OnEnable()
    {
        (Journal ?? Ambient)?.Add(Tag + ".Enable");
        OnEnableHook?.Invoke();
    }

    protected override void OnStart() => (Journal ?? Ambient)?.Add(Tag + ".Start");

    protected override void OnUpdate()
    {
        Updates++;
        (Journal ?? Ambient)?.Add(Tag + ".Update");
        OnUpdateHook?.Invoke();
    }

    protected override void OnFixedUpdate()
    {
        FixedUpdates++;
        (Journal ?? Ambient)?.Add(Tag + ".Fixed");
    }

    protected override void OnLateUpdate()
    {
        LateUpdates++;
        (Journal ?? Ambient)?.Add(Tag + ".Late");
    }

    protected override void OnDisable() => (Journal ?? Ambient)?.Add(Tag + ".Disable");

    protected override void OnDestroy() => (Journal ?? Ambient)?.Add(Tag + ".Destroy");

    protected override void OnAppPause(bool paused) => (Journal ?? Ambient)?.Add(Tag + ".Pause " + paused);

    protected override void OnAppFocus(bool focused) => (Journal ?? Ambient)?.Add(Tag + ".Focus " + focused);
}
