using System.Numerics;
using Halvane.Engine;
using Halvane.Skeleton;

namespace Halvane.Testing;

/// <summary>
/// A headless world for tests on a <see cref="HeadlessHost"/> (virtual clocks, headless assets, silent
/// audio, a 1080×1920 screen), with in-memory preferences and log. Loads real content, steps frames, clicks by object path through the
/// real pointer dispatch, and reads state back.
/// </summary>
public sealed class TestHost : IDisposable
{
    /// <summary>The length of one stepped frame: 1/60 s.</summary>
    public const double FrameSeconds = HeadlessHost.FrameSeconds;

    private readonly string? ownedDataFolder;
    private bool disposed;

    private TestHost(World world, HeadlessHost host, MemoryLog log, PointerDispatcher pointer, string contentRoot, string? ownedDataFolder)
    {
        World = world;
        Host = host;
        Log = log;
        Pointer = pointer;
        ContentRoot = contentRoot;
        this.ownedDataFolder = ownedDataFolder;
    }

    /// <summary>The world under test (also <see cref="World.Current"/> until disposed).</summary>
    public World World { get; }

    /// <summary>The headless backends the world runs on.</summary>
    public HeadlessHost Host { get; }

    /// <summary>The clock that drives frames; <see cref="Step"/> advances it.</summary>
    public VirtualClock Clock => Host.Clock;

    /// <summary>Wall-clock time that follows the virtual clock from a fixed start.</summary>
    public VirtualTimeProvider WallClock => Host.WallClock;

    /// <summary>Every log line of the world.</summary>
    public MemoryLog Log { get; }

    /// <summary>The pointer dispatch the world runs in its pointer phase.</summary>
    public PointerDispatcher Pointer { get; }

    /// <summary>The content folder in use.</summary>
    public string ContentRoot { get; }

    /// <summary>
    /// Makes a host. <paramref name="contentRoot"/> is the repository's content/ when null, else a folder
    /// (absolute, or relative to the test binaries or any folder above them). <paramref name="dataFolder"/>
    /// defaults to a fresh temporary folder removed on dispose.
    /// </summary>
    public static TestHost Create(
        string? contentRoot = null,
        Prefs? prefs = null,
        int screenWidth = 1080,
        int screenHeight = 1920,
        int? seed = 1234,
        string? dataFolder = null,
        DateTimeOffset? startUtc = null)
    {
        string root = contentRoot is null ? RepoContent.Find() : RepoContent.Resolve(contentRoot);
        string? owned = null;
        if (dataFolder is null)
        {
            owned = Path.Combine(Path.GetTempPath(), "halvane-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(owned);
        }
        var log = new MemoryLog();
        var host = new HeadlessHost(log, startUtc ?? new DateTimeOffset(2025, 3, 1, 9, 0, 0, TimeSpan.Zero));
        ContentLoader.Install();
        WorldOptions options = host.CreateOptions();
        options.Prefs = prefs ?? new MemoryPrefs();
        options.ContentRoot = root;
        options.DataFolder = dataFolder ?? owned!;
        options.ScreenWidth = screenWidth;
        options.ScreenHeight = screenHeight;
        options.Seed = seed;
        var world = new World(options);
        SkeletonResources.Register(world.Resources);
        var pointer = new PointerDispatcher();
        world.AddSystem(pointer, FramePhase.Pointer);
        return new TestHost(world, host, log, pointer, root, owned);
    }

    /// <summary>Loads a scene into the world, or throws with every loader message when it is refused.</summary>
    public IReadOnlyList<SceneObject> LoadScene(string path)
    {
        var result = TryLoadScene(path);
        if (!result.Ok)
        {
            throw new TestHostException($"scene '{path}' was refused:{Environment.NewLine}{result.Describe()}");
        }
        return result.Roots;
    }

    /// <summary>Loads a scene and returns what happened, refused or not.</summary>
    public SceneLoadResult TryLoadScene(string path) => SceneLoader.Load(World, path);

    /// <summary>Reads a template, or throws with every loader message when it is refused.</summary>
    public Template LoadTemplate(string path)
    {
        var result = TryLoadTemplate(path);
        return result.Value ?? throw new TestHostException($"template '{path}' was refused:{Environment.NewLine}{result.Describe()}");
    }

    /// <summary>Reads a template and returns what happened, refused or not.</summary>
    public ContentLoadResult<Template> TryLoadTemplate(string path) => ContentLoader.LoadTemplate(World, path);

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step(World);
        }
    }

    /// <summary>Runs frames of 1/60 s until at least <paramref name="seconds"/> of time have passed.</summary>
    public void Advance(float seconds)
    {
        // The small slack keeps 0.5 s at 30 frames despite float rounding.
        int frames = (int)Math.Ceiling((seconds / FrameSeconds) - 1e-3);
        Step(Math.Max(0, frames));
    }

    /// <summary>Presses the pointer at the centre of the object's screen rect and runs a frame.</summary>
    public void Press(string path)
    {
        World.Input.Enqueue(new PointerInput(PointerAction.Down, ScreenPoint(path)));
        Step();
    }

    /// <summary>Releases the pointer at the centre of the object's screen rect and runs a frame.</summary>
    public void Release(string path)
    {
        World.Input.Enqueue(new PointerInput(PointerAction.Up, ScreenPoint(path)));
        Step();
    }

    /// <summary>Presses and releases over the object, a frame each.</summary>
    public void Click(string path)
    {
        Press(path);
        Release(path);
    }

    /// <summary>
    /// Presses at the object's centre, moves by (<paramref name="dx"/>, <paramref name="dy"/>) screen pixels
    /// over <paramref name="seconds"/> (one move per frame), then releases there.
    /// </summary>
    public void Drag(string path, float dx, float dy, float seconds)
    {
        var start = ScreenPoint(path);
        World.Input.Enqueue(new PointerInput(PointerAction.Down, start));
        Step();
        int frames = Math.Max(1, (int)Math.Round(seconds / FrameSeconds));
        var delta = new Vector2(dx, dy);
        for (int i = 1; i <= frames; i++)
        {
            World.Input.Enqueue(new PointerInput(PointerAction.Move, start + (delta * (i / (float)frames))));
            Step();
        }
        World.Input.Enqueue(new PointerInput(PointerAction.Up, start + delta));
        Step();
    }

    /// <summary>
    /// Where the object sits on screen: the centre of its rect for UI objects, its position through the
    /// main camera otherwise.
    /// </summary>
    public Vector2 ScreenPoint(string path)
    {
        var obj = Find(path);
        if (obj.RectTransform is { } rect)
        {
            return UIGeometry.ScreenRect(rect).Center;
        }
        var camera = Camera.MainOf(World) ?? throw new TestHostException($"'{path}' is not a UI object and no camera shows the world");
        return camera.WorldToScreen(obj.Transform.Position);
    }

    /// <summary>The object at a path from a root, or throws naming the path.</summary>
    public SceneObject Find(string path) =>
        World.Find(path) ?? throw new TestHostException($"no object at '{path}'");

    /// <summary>The first component of type T on the object at <paramref name="path"/>, or throws.</summary>
    public T Get<T>(string path)
        where T : class =>
        Find(path).GetComponent<T>() ?? throw new TestHostException($"'{path}' has no {typeof(T).Name}");

    /// <summary>Ends the world (its scene torn down, <see cref="World.Current"/> cleared) and removes the temporary data folder.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        World.Dispose();
        if (ownedDataFolder is not null)
        {
            try
            {
                Directory.Delete(ownedDataFolder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file still open (a database on a slow disk) must not fail the test; the temp folder is cleaned later.
            }
        }
    }
}
