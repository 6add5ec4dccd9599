using Halvane.Engine;
using Halvane.Testing;

namespace Halvane.Caddow.Tests.Actions;

/// <summary>An action fixture scene in a headless host. Disposing destroys the scene first, so its components
/// leave the process-wide hub and the singletons they registered.</summary>
internal sealed class ActionScene : IDisposable
{
    public const string ContentRoot = "tests/Game.Tests/Fixtures/Actions";

    private ActionScene(TestHost host) => Host = host;

    public TestHost Host { get; }

    public ActionProbe Probe => Host.Get<ActionProbe>("Stage/Probe");

    public double Now => Host.World.Time.TimeAsDouble;

    /// <summary>Loads Scenes/<paramref name="name"/> and runs its first frame.</summary>
    public static ActionScene Load(string name)
    {
        var host = TestHost.Create(contentRoot: ContentRoot);
        var scene = new ActionScene(host);
        host.LoadScene("Scenes/" + name);
        host.Step();
        return scene;
    }

    public ActionController Action(string path) => Host.Get<ActionController>(path);

    /// <summary>Starts the action at <paramref name="path"/> (or, failing that, at Cases/<paramref name="path"/>) and returns the time it started.</summary>
    public double Start(string path)
    {
        double t = Now;
        Action(Host.World.Find(path) is null ? "Cases/" + path : path).OnAction();
        return t;
    }

    public void Dispose()
    {
        foreach (SceneObject root in Host.World.Roots.ToArray())
        {
            Host.World.Destroy(root);
        }
        Host.Step();
        Host.Dispose();
    }
}
