/*
 * Checks that a template started with ReadAhead is built on the thread pool and then handed over
 * by the next Load of it, and that a build gone stale is thrown away. Each test writes YAML files
 * to a temporary folder and makes a world over FakeAssets, which records the threads that load
 * pictures and can hold them at a gate. Problems are counted through the log by Reported, because
 * a build ahead must stay silent until its load and then speak once. The content reader is shared
 * by the whole process, so it is saved and put back around each test.
 */
using Halvane.Engine.Tests.Core;
using Xunit;

namespace Halvane.Engine.Tests.Content;

/// <summary>A template read ahead is built on the thread pool when the asset backend can load there, and its load takes
/// that build only while it is what a load on the spot would give.</summary>
public sealed class BuildAheadTests : IDisposable
{
    /// <summary>
    /// Art/Missing is not written by the constructor, so each build of this template has exactly
    /// one problem to report. The Card child comes first, which the tests rely on when they call
    /// GetChild(0).
    /// </summary>
    private const string Level = """
        name: Level
        components:
          Probe:
            count: 3
            sprite: { sprite: Art/Square }
        children:
          - template: UI/Card
          - name: Odd
            components:
              Probe:
                sprite: { sprite: Art/Missing }
        """;

    private readonly TempDir content = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the reader that was there
    /// before Install is called.
    /// </summary>
    private readonly IContentReader? previous = ResourceStore.ContentReader;

    public BuildAheadTests()
    {
        ContentLoader.Install();
        content.Write("Art/Square.svg", "<svg/>");
        content.Write("UI/Card.yaml", "name: Card\n");
        content.Write("UI/Level.yaml", Level);
    }

    public void Dispose()
    {
        ResourceStore.ContentReader = previous;
        content.Dispose();
    }

    private TestWorld World(FakeAssets assets) => new(o =>
    {
        o.ContentRoot = content.Path;
        o.Assets = assets;
    });

    [Fact]
    public void A_template_built_ahead_is_taken_by_its_load_which_reports_its_problems_and_readies_its_pictures()
    {
        var assets = new FakeAssets { OffThread = true };
        using var t = World(assets);

        t.World.Resources.ReadAhead("UI/Level");
        // The build runs on another thread, so the test waits until a picture load has begun
        // before it looks at which threads were used.
        Assert.True(assets.Loading.Wait(TimeSpan.FromSeconds(10)));
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, assets.LoadThreads);
        // Nothing is told before the load: neither the problems nor the trees to make pictures for.
        Assert.False(t.Log.Contains("could not be loaded"));
        Assert.Empty(assets.Prepared);

        var ahead = t.World.Resources.Load<Template>("UI/Level")!;

        Assert.Equal(3, ahead.Root.GetComponent<Probe>()!.count);
        Assert.NotNull(ahead.Root.GetComponent<Probe>()!.sprite!.Handle);
        // The included template comes before the one that includes it. Neither was in the list
        // before Load, so the pictures are readied by the load and not by the pool.
        Assert.Equal(["Card", "Level"], assets.Prepared.Select(r => r.Name));
        Assert.Equal(["Card", "Odd"], Enumerable.Range(0, ahead.Root.Transform.ChildCount).Select(i => ahead.Root.Transform.GetChild(i).SceneObject.Name));
        Assert.Equal(1, Reported(t.Log));

        // A load on the spot reports the same problem, once.
        var spot = t.World.Resources.Load<Template>("UI/Level")!;
        // The first Load used up the build, so this one makes a new template and logs the problem
        // again, taking the count from 1 to 2.
        Assert.NotSame(ahead, spot);
        Assert.Equal(3, spot.Root.GetComponent<Probe>()!.count);
        Assert.Equal(2, Reported(t.Log));
    }

    public static TheoryData<string> Changes => new() { "the file edited", "a template it pulls in edited", "unused assets released" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_build_ahead_overtaken_by_a_change_is_built_again_by_the_load(string change)
    {
        using var gate = new ManualResetEventSlim();
        // The closed gate holds the pool's build at its first picture, so the change below lands
        // after the files were read but before the build is done.
        var assets = new FakeAssets { OffThread = true, Gate = gate };
        using var t = World(assets);

        t.World.Resources.ReadAhead("UI/Level");
        // Both files are read by the time the first picture loads.
        Assert.True(assets.Loading.Wait(TimeSpan.FromSeconds(10)));
        switch (change)
        {
            case "the file edited":
                content.Write("UI/Level.yaml", Level.Replace("count: 3", "count: 42"));
                break;
            case "a template it pulls in edited":
                content.Write("UI/Card.yaml", "name: Card2\n");
                break;
            default:
                // Here the gate opens before the release, so UnloadUnused does not run while the
                // build is held. Setting it again after the switch has no effect.
                gate.Set();
                Resources.UnloadUnused();
                break;
        }
        gate.Set();

        var loaded = t.World.Resources.Load<Template>("UI/Level")!;

        Probe probe = loaded.Root.GetComponent<Probe>()!;
        Assert.Equal(change == "the file edited" ? 42 : 3, probe.count);
        Assert.Equal(change == "a template it pulls in edited" ? "Card2" : "Card", loaded.Root.Transform.GetChild(0).SceneObject.Name);
        // In the release case a picture from the overtaken build could have lost its handle, so a
        // live handle shows that the load did not pass on a dead one.
        Assert.NotNull(probe.sprite!.Handle);
        // Only the template that is handed out reports: the discarded build's problem must not be
        // logged as well, which would make 2.
        Assert.Equal(1, Reported(t.Log));
    }

    [Fact]
    public void Starting_a_read_ahead_allocates_nothing_on_the_frames_thread_and_its_kept_job_builds_the_next_file()
    {
        var assets = new FakeAssets { OffThread = true };
        using var t = World(assets);
        content.Write("UI/Next.yaml", "name: Next\n");
        // The names are held in locals so that only the ReadAhead call stands between the two
        // allocation readings.
        string level = "UI/Level", next = "UI/Next";

        // The counter covers the calling thread alone, so what the pool allocates while it reads
        // and builds does not count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.World.Resources.ReadAhead(level);
        long first = GC.GetAllocatedBytesForCurrentThread() - before;
        // The first build has to be taken before the second reading, so that its job is free to be
        // used again for the next file.
        Assert.Equal("Level", t.World.Resources.Load<Template>(level)!.Root.Name);
        Assert.Equal(1, Reported(t.Log));

        before = GC.GetAllocatedBytesForCurrentThread();
        t.World.Resources.ReadAhead(next);
        long second = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((0L, 0L), (first, second));
        Assert.True(assets.Loading.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal("Next", t.World.Resources.Load<Template>(next)!.Root.Name);
        // The second job built only its own file: the level's problem was not reported again.
        Assert.Equal(1, Reported(t.Log));
    }

    [Fact]
    public void Components_of_a_template_built_ahead_prepare_on_the_pool_once_and_nothing_comes_to_life()
    {
        var assets = new FakeAssets { OffThread = true };
        using var t = World(assets);
        // This replaces the Card from the constructor, so that the included template has a probe
        // too and two are expected in all.
        content.Write("UI/Card.yaml", "name: Card\ncomponents:\n  AheadProbe: {}\n");
        content.Write("UI/Ahead.yaml", "name: Ahead\ncomponents:\n  AheadProbe: {}\nchildren:\n  - template: UI/Card\n");

        t.World.Resources.ReadAhead("UI/Ahead");
        // Load follows at once, without a wait. Had it built on the spot instead of taking the
        // pool's build, prepareCalls would be 0, as the last check of this test shows.
        var loaded = t.World.Resources.Load<Template>("UI/Ahead")!;

        var probes = new List<AheadProbe>();
        loaded.Root.GetComponentsInChildren(probes, includeInactive: true);
        Assert.Equal(2, probes.Count);
        Assert.All(probes, p =>
        {
            Assert.Equal((1, false), (p.prepareCalls, p.created));
            Assert.NotEqual(Environment.CurrentManagedThreadId, p.preparedOn);
            Assert.Same(t.World, p.preparedFor);
        });
        // A load on the spot prepares nothing ahead: its components are left for the frames' thread.
        Assert.Equal(0, t.World.Resources.Load<Template>("UI/Ahead")!.Root.GetComponent<AheadProbe>()!.prepareCalls);
    }

    [Fact]
    public void Without_loads_off_the_frames_thread_a_read_ahead_only_parses()
    {
        var assets = new FakeAssets();
        using var t = World(assets);

        t.World.Resources.ReadAhead("UI/Level");
        // There is no signal for something that must not happen, so the pool gets 100 ms in which
        // a wrong picture load would show up in LoadThreads.
        Thread.Sleep(100);

        Assert.Empty(assets.LoadThreads);
        Assert.NotNull(t.World.Resources.Load<Template>("UI/Level"));
        // Distinct folds the loads of several pictures into one thread id, which must be the
        // test's own.
        Assert.Equal([Environment.CurrentManagedThreadId], assets.LoadThreads.Distinct());
    }

    private static int Reported(MemoryLog log) => log.Entries.Count(e => e.Message.Contains("'Art/Missing' could not be loaded", StringComparison.Ordinal));
}
