namespace Halvane.Engine.Tests.Core;

/// <summary>A popup whose Open is called while it is still inactive and has not been created.</summary>
public sealed class PopupProbe : Behaviour
{
    private List<string>? steps;

    public bool WasCreated { get; private set; }

    public string? Shown { get; private set; }

    public List<string> Steps => steps ??= new List<string>();

    public void Open(string text)
    {
        SceneObject.SetActive(true);
        Steps.Add("open " + text);
        Shown = text;
    }

    protected override void OnCreate()
    {
        WasCreated = true;
        Steps.Add("create");
    }

    protected override void OnEnable() => Steps.Add("enable");
}
