namespace Halvane.Engine.Tests.Core;

/// <summary>An asset backend that hands out numbered handles and records releases.</summary>
public sealed class FakeAssets : IAssetBackend
{
    private int next;

    public List<object> Released { get; } = new();

    /// <summary>What <see cref="IAssetBackend.LoadsOffMainThread"/> answers.</summary>
    public bool OffThread { get; init; }

    /// <summary>When set, a sprite load says so on <see cref="Loading"/> and waits for this to open.</summary>
    public ManualResetEventSlim? Gate { get; init; }

    public ManualResetEventSlim Loading { get; } = new();

    /// <summary>The threads sprites were loaded on.</summary>
    public List<int> LoadThreads { get; } = new();

    /// <summary>The trees told to <see cref="IAssetBackend.Prepare"/>, in order.</summary>
    public List<SceneObject> Prepared { get; } = new();

    bool IAssetBackend.LoadsOffMainThread => OffThread;

    public Sprite? LoadSprite(string file)
    {
        lock (LoadThreads)
            LoadThreads.Add(Environment.CurrentManagedThreadId);
        Loading.Set();
        Gate?.Wait(TimeSpan.FromSeconds(10));
        return new(file, 10, 10, Interlocked.Increment(ref next));
    }

    public AudioClip? LoadAudio(string file) => new(file, 1f, Interlocked.Increment(ref next));

    public void Release(object handle) => Released.Add(handle);

    public void Prepare(SceneObject root) => Prepared.Add(root);
}
