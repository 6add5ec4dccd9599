using System.Numerics;
using Halvane.Engine;

namespace Halvane.Engine.Tests.UI;

/// <summary>A world with a virtual clock and a viewport, plus helpers to build UI trees and press on them.</summary>
internal sealed class UiWorld : IDisposable
{
    public UiWorld(int width = 1080, int height = 1920, IAudioBackend? audio = null)
    {
        World = new World(new WorldOptions
        {
            Clock = Clock,
            ScreenWidth = width,
            ScreenHeight = height,
            Seed = 1,
            Audio = audio ?? new NullAudio(),
        });
        World.AddSystem(Pointer, FramePhase.Pointer);
    }

    public VirtualClock Clock { get; } = new();

    public World World { get; }

    public PointerDispatcher Pointer { get; } = new();

    /// <summary>A root canvas with a scaler, not yet added to the world.</summary>
    public static SceneObject MakeCanvas(string name, int sortingOrder = 0, float match = 0f)
    {
        var root = new SceneObject(name, rect: true);
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        return root;
    }

    /// <summary>A child rect anchored at the parent's centre.</summary>
    public static SceneObject MakeRect(SceneObject parent, string name, Vector2 position, Vector2 size) =>
        MakeRect(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);

    public static SceneObject MakeRect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, rect: true);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.RectTransform!.SetLayout(anchorMin, anchorMax, pivot, position, size);
        return o;
    }

    /// <summary>A child rect with an image that catches the pointer.</summary>
    public static SceneObject MakeImage(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        SceneObject o = MakeRect(parent, name, position, size);
        o.AddComponent<Image>();
        return o;
    }

    public SceneObject Add(SceneObject root)
    {
        World.AddRoot(root);
        return root;
    }

    public void Step(double seconds = 1.0 / 60.0)
    {
        Clock.Advance(seconds);
        World.Frame();
    }

    public void Seconds(double seconds, double step = 1.0 / 60.0)
    {
        for (double t = 0; t < seconds - 1e-9; t += step)
        {
            Step(step);
        }
    }

    public void Down(Vector2 p) => World.Input.Enqueue(new PointerInput(PointerAction.Down, p));

    public void Move(Vector2 p) => World.Input.Enqueue(new PointerInput(PointerAction.Move, p));

    public void Up(Vector2 p) => World.Input.Enqueue(new PointerInput(PointerAction.Up, p));

    /// <summary>Press and release at one point within a single frame.</summary>
    public void Tap(Vector2 p)
    {
        Down(p);
        Up(p);
        Step();
    }

    public static Vector2 CenterOf(SceneObject o) => UIGeometry.ScreenRect(o.RectTransform!).Center;

    public void Dispose() => World.Dispose();
}
