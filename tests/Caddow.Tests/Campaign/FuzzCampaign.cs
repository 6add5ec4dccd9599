using System.Diagnostics;
using System.Text;
using Halvane.Engine;
using Halvane.Notifications;
using Halvane.Notifications.Android;
using Halvane.Services;
using Halvane.Testing;
using Microsoft.Extensions.Logging.Abstractions;

namespace Halvane.Caddow.App.Tests.Campaign;

/// <summary>
/// Feeds the readers of outside text mutated copies of real inputs from a seeded generator. A reader may
/// answer only in its documented way (a result, or its refusal: content errors, a null with a reason, a
/// FormatException, the pending-notification file's InvalidDataException); an exception of any other kind is a crash, an input that takes longer than
/// <see cref="Deadline"/> a hang, and allocating more than the input's size justifies a fault too.
/// Shared by the CI test (a few thousand inputs) and bench/reliability (100,000).
/// </summary>
public static class FuzzCampaign
{
    /// <summary>Longest any one input may take.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    /// <summary>One reader under test: its seed inputs and how to feed it one input.</summary>
    /// <param name="Read">Reads one input; returns normally for a result or a documented refusal.</param>
    public sealed record Reader(string Name, IReadOnlyList<byte[]> Seeds, Action<byte[]> Read);

    /// <summary>A fault found: which reader, the input (kept for replay) and what went wrong.</summary>
    public sealed record Finding(string Reader, int Input, string Problem, byte[] Data);

    /// <summary>Per reader: inputs fed, refusals, slowest input and the most bytes allocated per input byte.</summary>
    public sealed record Figures(string Reader, int Inputs, double SlowestMs, double MaxBytesPerInputByte);

    /// <summary>
    /// The readers of outside text. The scene loader reads scenes (whole, objects built) and templates; the
    /// remote-configuration reader its JSON; the records their JSON.
    /// </summary>
    public static List<Reader> Readers(string contentRoot, string workFolder)
    {
        var scenes = new SceneLoaderTarget(contentRoot, workFolder);
        return
        [
            new Reader("scene loader (scenes)", [File.ReadAllBytes(Path.Combine(contentRoot, "Scenes", "Demo.yaml")), File.ReadAllBytes(Path.Combine(contentRoot, "Scenes", "Game.yaml"))], scenes.ReadScene),
            new Reader("scene loader (templates)", [File.ReadAllBytes(Path.Combine(contentRoot, "UI", "ItemChooseButton.yaml")), File.ReadAllBytes(Path.Combine(contentRoot, "UI", "ProgressBarCell.yaml")), File.ReadAllBytes(Path.Combine(contentRoot, "LevelNormal", "Level1.yaml"))], scenes.ReadTemplate),
            new Reader("remote configuration", [Encoding.UTF8.GetBytes(RemoteConfigSeed)], data =>
                RemoteConfigFile.Parse(Encoding.UTF8.GetString(data), "remote-config.json", NullLogger.Instance, out _)),
            new Reader("records", [Encoding.UTF8.GetBytes("{\"LastProcessing\":3,\"Current\":2,\"LastWin\":2,\"levels\":[{\"id\":0,\"isUnlocked\":true}]}"), Encoding.UTF8.GetBytes("{\"failCount\":2,\"appOpenCount\":7}")], ReadRecords),
            new Reader("pending notifications", PendingNotificationSeeds(), ReadPendingNotifications),
        ];
    }

    /// <summary>Feeds <paramref name="inputs"/> mutated inputs to each reader; the faults go to <paramref name="findings"/>.</summary>
    public static List<Figures> Run(IEnumerable<Reader> readers, int inputs, int seed, List<Finding> findings)
    {
        var figures = new List<Figures>();
        foreach (Reader reader in readers)
        {
            var random = new Random(seed);
            double slowest = 0;
            double maxRatio = 0;
            for (int n = 0; n < inputs; n++)
            {
                byte[] data = Mutator.Mutate(reader.Seeds[random.Next(reader.Seeds.Count)], random);
                var (problem, ms, allocated) = Feed(reader, data);
                slowest = Math.Max(slowest, ms);
                maxRatio = Math.Max(maxRatio, allocated / (double)Math.Max(1, data.Length));
                if (problem is not null)
                {
                    findings.Add(new Finding(reader.Name, n, problem, data));
                    if (problem.StartsWith("hang", StringComparison.Ordinal))
                    {
                        break; // its thread is still busy; nothing more can be measured for this reader
                    }
                }
            }
            figures.Add(new Figures(reader.Name, inputs, slowest, maxRatio));
        }
        return figures;
    }

    // Bytes a reader may allocate for one input: generous for the object trees a scene builds, far below
    // what a believed length field (2^31) or an exponential expansion would ask for.
    private static long AllowedBytes(int length) => 64L * 1024 * 1024 + 4096L * length;

    private static (string? Problem, double Ms, long Allocated) Feed(Reader reader, byte[] data)
    {
        string? problem = null;
        long allocated = 0;
        var watch = Stopwatch.StartNew();
        // A thread of its own: a hang is seen from outside, and its allocations are its own.
        var thread = new Thread(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                reader.Read(data);
            }
            catch (FormatException)
            {
                // The records' documented refusal.
            }
#pragma warning disable CA1031 // anything else is exactly what the campaign looks for
            catch (Exception e)
#pragma warning restore CA1031
            {
                problem = "crash: " + e.GetType().Name + ": " + e.Message;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }, maxStackSize: 1 << 20);
        thread.Start();
        if (!thread.Join(Deadline))
        {
            return ($"hang: no answer within {Deadline.TotalSeconds} s", watch.Elapsed.TotalMilliseconds, 0);
        }
        if (problem is null && allocated > AllowedBytes(data.Length))
        {
            problem = $"allocation: {allocated:N0} bytes for a {data.Length:N0}-byte input";
        }
        return (problem, watch.Elapsed.TotalMilliseconds, allocated);
    }

    // notifications.bin as the writer makes it: empty, and two reminders with every text and a badge.
    private static List<byte[]> PendingNotificationSeeds()
    {
        using var platform = new AndroidNotificationsPlatform(new NoOsNotificationService());
        var seeds = new List<byte[]>();
        var none = new MemoryStream();
        DefaultSerializer.Write(none, []);
        seeds.Add(none.ToArray());
        var list = new List<PendingNotification>();
        for (int i = 0; i < 2; i++)
        {
            AndroidGameNotification n = platform.CreateNotification();
            n.Id = 40 + i;
            n.Title = "Mission is possible!";
            n.Body = "Come back, the kitten is waiting";
            n.Subtitle = "day " + (i + 1);
            n.Group = "notification_channel";
            n.BadgeNumber = i + 1;
            n.DeliveryTime = new DateTime(2026, 3, 3, 20, 15, 0).AddDays(i * 2 + 1);
            list.Add(new PendingNotification(n));
        }
        var two = new MemoryStream();
        DefaultSerializer.Write(two, list);
        seeds.Add(two.ToArray());
        return seeds;
    }

    private static void ReadPendingNotifications(byte[] data)
    {
        using var platform = new AndroidNotificationsPlatform(new NoOsNotificationService());
        try
        {
            DefaultSerializer.Read(new MemoryStream(data), platform);
        }
        catch (InvalidDataException)
        {
            // The reader's documented refusal of damaged bytes.
        }
    }

    private static void ReadRecords(byte[] data)
    {
        string text = Encoding.UTF8.GetString(data);
        JsonFields.Overwrite(text, new LevelData());
        JsonFields.Overwrite(text, new UserData());
    }

    private const string RemoteConfigSeed =
        "{\n  \"inters_start_time\": 30,\n  \"inters_step_time\": 45.5,\n  \"app_open_ad_start\": 2,\n  \"show_rating\": true,\n  \"welcome\": \"hello\"\n}\n";

    /// <summary>The scene loader over a private copy of the content, one world for many inputs.</summary>
    private sealed class SceneLoaderTarget(string contentRoot, string workFolder)
    {
        private readonly string root = Path.Combine(workFolder, "content");
        private readonly Lock gate = new();
        private TestHost? host;
        private int uses;

        public void ReadScene(byte[] data) => Load(data, "Scenes/Fuzz", scene: true);

        public void ReadTemplate(byte[] data) => Load(data, "UI/Fuzz", scene: false);

        private void Load(byte[] data, string path, bool scene)
        {
            lock (gate)
            {
                TestHost host = Host();
                File.WriteAllBytes(Path.Combine(root, path + ".yaml"), data);
                if (scene)
                {
                    var result = SceneLoader.Load(host.World, path);
                    foreach (SceneObject root in result.Roots)
                    {
                        host.World.Destroy(root);
                    }
                    host.Step();
                }
                else
                {
                    ContentLoader.LoadTemplate(host.World, path);
                }
            }
        }

        // Built on first use (the content copy too), renewed now and then so the log does not grow without end.
        private TestHost Host()
        {
            if (host is null || ++uses % 500 == 0)
            {
                if (host is null && !Directory.Exists(root))
                {
                    FolderCopy.Tree(contentRoot, root);
                }
                host?.Dispose();
                host = TestHost.Create(root);
            }
            return host;
        }
    }
}
