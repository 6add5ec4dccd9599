using Microsoft.Extensions.Logging;

namespace Halvane.Engine;

/// <summary>One running scene and its services: root objects, the frame loop, clocks, routines, delayed calls,
/// resources, preferences, app services, random and logging.</summary>
/// <remarks>Frame order: posted actions → input → pending OnStart → fixed steps (0.02 s, at most 5) → pointer
/// dispatch → OnUpdate → due delayed calls and routines → tween systems → OnLateUpdate → end-of-frame destruction.</remarks>
public sealed class World : IDisposable
{
    /// <summary>At most this many fixed steps run in one frame.</summary>
    public const int MaxFixedSteps = 5;

    private static World? CurrentWorld;

    private readonly List<SceneObject> roots = new();
    private readonly PostQueue posted = new();
    // Jobs that copy a template's next instance on the thread pool, kept for the next one once taken.
    private readonly Stack<InstanceCopy> spareCopies = new(2);
    private readonly List<IFrameSystem>[] systems;
    private double fixedAccumulator;
    private bool inFrame;
    private bool disposed;

    /// <summary>Builds a world and makes it the current one.</summary>
    public World(WorldOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        App = new AppServices(options.DataFolder, options.Prefs ?? new MemoryPrefs());
        Logger = new SwitchedLogger(options.Logger, App);
        App.Log = Logger;
        Time = new WorldClock(options.Clock);
        WallClock = options.WallClock;
        Audio = options.Audio;
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Screen.Set(options.ScreenWidth, options.ScreenHeight);
        Rng = new RandomStream(options.Seed ?? Guid.NewGuid().GetHashCode());
        Resources = new ResourceStore(this, options.ContentRoot, options.Assets ?? new HeadlessAssets(Logger));
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Invokes = new InvokeRunner(this);
        var phases = Enum.GetValues<FramePhase>().Length;
        systems = new List<IFrameSystem>[phases];
        for (var i = 0; i < phases; i++)
        {
            systems[i] = new List<IFrameSystem>();
        }
        CurrentWorld = this;
    }

    /// <summary>The active world, or null when none exists.</summary>
    public static World? Current => CurrentWorld;

    /// <summary>The root objects in order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Frame time: game clock, real clock, frame count, time scale.</summary>
    public WorldClock Time { get; }

    /// <summary>Wall-clock time (UTC and local).</summary>
    public TimeProvider WallClock { get; }

    /// <summary>Input of the current frame, fed by the backend or the test host.</summary>
    public InputState Input { get; } = new();

    /// <summary>The viewport size.</summary>
    public ScreenInfo Screen { get; }

    /// <summary>Loads content by path.</summary>
    public ResourceStore Resources { get; }

    /// <summary>The preferences store.</summary>
    public Prefs Prefs => App.Prefs;

    /// <summary>Application settings and notifications.</summary>
    public AppServices App { get; }

    /// <summary>The shared random generator.</summary>
    public RandomStream Rng { get; }

    /// <summary>The audio output.</summary>
    public IAudioBackend Audio { get; }

    /// <summary>The world's logger; silent while <see cref="AppServices.LoggerEnabled"/> is false.</summary>
    public ILogger Logger { get; }

    internal Lifecycle Lifecycle { get; }
    internal RoutineRunner Routines { get; }
    internal InvokeRunner Invokes { get; }
    internal List<SceneObject> RootList => roots;

    /// <summary>
    /// Puts <paramref name="prefs"/> in place of the store the world was made with, while nothing of it has come to
    /// life yet (no root added, no frame run): a world's scene can be built while its store is still opening.
    /// </summary>
    public void UsePreferences(Prefs prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (roots.Count > 0 || Time.FrameCount > 0)
        {
            throw new InvalidOperationException("The preferences store can only be replaced before the world's scene comes to life");
        }
        App.UsePrefs(prefs);
    }

    /// <summary>Adds a tree as a root: OnCreate for all of it, then OnEnable for all of it, now; OnStart before the next update.</summary>
    public void AddRoot(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.IsDestroyed)
        {
            Logger.LogError("'{Object}' is destroyed and cannot be added", root.Name);
            return;
        }
        if (root.Transform.Parent != null)
        {
            root.Transform.SetParent(null, keepWorld: true);
        }
        if (root.World == this)
        {
            return;
        }
        var old = root.World;
        if (old != null)
        {
            old.RemoveRootEntry(root);
        }
        roots.Add(root);
        MoveBetweenWorlds(root, old, this);
    }

    /// <summary>The object at a path of names from a root ("Root/Child"), or null.</summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var head = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        for (var i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.IsDestroyed || !head.SequenceEqual(r.Name))
            {
                continue;
            }
            if (slash < 0)
            {
                return r;
            }
            var found = r.Transform.Find(path[(slash + 1)..]);
            if (found != null)
            {
                return found.SceneObject;
            }
        }
        return null;
    }

    /// <summary>Destroys an object and its subtree at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.World == null)
        {
            Lifecycle.DestroyNow(obj);
        }
        else
        {
            obj.World.Lifecycle.QueueDestroy(obj);
        }
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        (component.Owner?.World ?? this).Lifecycle.QueueDestroy(component);
    }

    /// <summary>Copies an object tree under <paramref name="parent"/> (or as a root); references into the original point into the copy.
    /// OnCreate and OnEnable run before this returns; OnStart before the next update.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        var copy = Cloner.Clone(original, Logger);
        Place(copy, parent);
        return copy;
    }

    /// <summary>Builds an instance of a template under <paramref name="parent"/> (or as a root).</summary>
    public SceneObject Instantiate(Template template, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        SceneObject? made = template.TakeCopy(out var job);
        if (job is not null)
        {
            spareCopies.Push(job);
        }
        if (made is null)
        {
            return Instantiate(template.Root, parent);
        }
        Place(made, parent);
        return made;
    }

    /// <summary>
    /// Copies the objects of <paramref name="template"/>'s next instance on the thread pool, when the asset backend works
    /// off the frames' thread (a window; headless runs copy in <see cref="Instantiate(Template, Transform?)"/> as before), so
    /// the next <see cref="Instantiate(Template, Transform?)"/> only places them and brings them to life (OnCreate, then
    /// OnEnable, in that call as always). The template must not change until then.
    /// </summary>
    public void PrepareInstance(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (Resources.Assets.LoadsOffMainThread && !template.CopyingAhead)
        {
            template.CopyAhead(spareCopies.Count > 0 ? spareCopies.Pop() : new InstanceCopy(), Logger);
        }
    }

    /// <summary>Runs an action on the main thread at the start of the next frame; safe from any thread.</summary>
    public void Post(Action action) => posted.Post(action);

    /// <summary>Registers a system to run at a point of every frame.</summary>
    public void AddSystem(IFrameSystem system, FramePhase phase)
    {
        ArgumentNullException.ThrowIfNull(system);
        var list = systems[(int)phase];
        if (!list.Contains(system))
        {
            list.Add(system);
        }
    }

    /// <summary>Unregisters a system.</summary>
    public void RemoveSystem(IFrameSystem system, FramePhase phase) => systems[(int)phase].Remove(system);

    /// <summary>Tells the world the app went to (true) or came back from (false) the background.</summary>
    public void NotifyPause(bool paused)
    {
        App.RaisePaused(paused);
        Lifecycle.Broadcast(isPause: true, paused);
    }

    /// <summary>Tells the world the app gained (true) or lost (false) focus.</summary>
    public void NotifyFocus(bool focused)
    {
        App.RaiseFocused(focused);
        Lifecycle.Broadcast(isPause: false, focused);
    }

    /// <summary>Tells the world the run is about to end (the window was closed); call before <see cref="Dispose"/>.</summary>
    public void NotifyQuit() => App.RaiseQuitting();

    /// <summary>Runs one frame, reading the clock once at its start.</summary>
    public void Frame()
    {
        if (inFrame)
        {
            Logger.LogError("Frame() was called from inside a frame; ignored");
            return;
        }
        if (disposed)
        {
            Logger.LogError("Frame() was called on a disposed world; ignored");
            return;
        }
        inFrame = true;
        CurrentWorld = this;
        try
        {
            Time.BeginFrame();
            posted.RunAll(Logger);
            Input.BeginFrame();
            RunSystems(FramePhase.Input);
            Lifecycle.RunStarts();
            RunFixedSteps();
            RunSystems(FramePhase.Pointer);
            Input.EndPointerPhase();
            Walk(Lifecycle.Updates, PhaseMask.Update);
            Invokes.RunDue();
            Routines.RunDue();
            RunSystems(FramePhase.Tweens);
            Walk(Lifecycle.LateUpdates, PhaseMask.LateUpdate);
            Lifecycle.RunDestroys();
            RunSystems(FramePhase.EndOfFrame);
        }
        finally
        {
            inFrame = false;
        }
    }

    /// <summary>True once <see cref="Dispose"/> has run.</summary>
    public bool IsDisposed => disposed;

    /// <summary>Ends the world once: tears the scene down as destroying every root would (children first, OnDisable then
    /// OnDestroy, failures logged), stops every routine and delayed call, drops posted actions and frame systems, then stops
    /// being the current world. A second call does nothing.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        var previous = CurrentWorld;
        // Callbacks of the teardown (OnDisable, OnDestroy) read the static facades: they must see this world.
        CurrentWorld = this;
        try
        {
            Lifecycle.DestroyAll();
            Routines.StopEverything();
            Invokes.CancelEverything();
            posted.Clear();
            for (var i = 0; i < systems.Length; i++)
            {
                systems[i].Clear();
            }
        }
        finally
        {
            CurrentWorld = previous == this ? null : previous;
        }
    }

    internal static World RequireCurrent() => CurrentWorld ?? throw new InvalidOperationException("No world is running");

    internal int RootIndex(SceneObject obj) => roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index) => Transform.MoveInList(roots, obj, index);

    internal void RemoveRootEntry(SceneObject obj) => roots.Remove(obj);

    internal void AddRootEntry(SceneObject obj)
    {
        if (!roots.Contains(obj))
        {
            roots.Add(obj);
        }
    }

    /// <summary>Sets the world of a subtree that changed place and runs the lifecycle that follows.</summary>
    internal static void MoveBetweenWorlds(SceneObject obj, World? from, World? to)
    {
        if (from != to)
        {
            SetWorld(obj, to);
            from?.Lifecycle.Sync(obj);
        }
        to?.Lifecycle.Sync(obj);
    }

    private static void SetWorld(SceneObject obj, World? world)
    {
        obj.World = world;
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            SetWorld(t.GetChild(i).SceneObject, world);
        }
    }

    private void Place(SceneObject copy, Transform? parent)
    {
        if (parent == null)
        {
            AddRoot(copy);
            return;
        }
        if (parent.SceneObject.IsDestroyed)
        {
            Logger.LogError("Cannot place '{Object}' under a destroyed parent; added as a root", copy.Name);
            AddRoot(copy);
            return;
        }
        parent.AdoptChild(copy.Transform);
        MoveBetweenWorlds(copy, null, parent.SceneObject.World);
    }

    private void RunFixedSteps()
    {
        fixedAccumulator += Time.ScaledDelta;
        var steps = 0;
        // The small tolerance keeps 0.1 s from counting as 4.999 steps.
        while (fixedAccumulator + 1e-9 >= WorldClock.FixedStep && steps < MaxFixedSteps)
        {
            fixedAccumulator -= WorldClock.FixedStep;
            steps++;
            Time.InFixedStep = true;
            Walk(Lifecycle.FixedUpdates, PhaseMask.FixedUpdate);
            Routines.AfterFixedStep();
            Time.InFixedStep = false;
        }
        if (fixedAccumulator >= WorldClock.FixedStep)
        {
            // Too far behind: drop the backlog rather than spiral.
            fixedAccumulator = 0;
        }
        if (fixedAccumulator < 0)
        {
            fixedAccumulator = 0;
        }
    }

    private void Walk(PhaseList list, PhaseMask phase)
    {
        list.Apply();
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (list.IsLeaving(b))
            {
                continue;
            }
            try
            {
                switch (phase)
                {
                    case PhaseMask.Update:
                        b.CallUpdate();
                        break;
                    case PhaseMask.FixedUpdate:
                        b.CallFixedUpdate();
                        break;
                    default:
                        b.CallLateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                Logger.LogError(e, "{Phase} of {Type} on '{Object}' failed", phase, b.GetType().Name, b.Owner?.Path);
            }
        }
    }

    private void RunSystems(FramePhase phase)
    {
        var list = systems[(int)phase];
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            try
            {
                list[i].Run(this);
            }
            catch (Exception e)
            {
                Logger.LogError(e, "Frame system {System} failed in {Phase}", list[i].GetType().Name, phase);
            }
        }
    }
}
