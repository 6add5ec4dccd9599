using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.IO.Hashing;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Halvane.Engine;

/// <summary>
/// Parses YAML content once per process: the text of a file is scanned the first time it is seen and its
/// parse events are kept, in memory and (with <see cref="Folder"/> set) on disk, keyed by a 128-bit hash of the text
/// and the format; the same text again, in this process or a later one, is replayed from those events. The
/// node tree that comes out is the one a parse of the text makes, positions included, so every error a
/// loader reports names the same file and line either way. A changed file is new text, so it is parsed
/// afresh; a damaged or stale cache file is passed over and written again.
/// </summary>
public static class ParsedYaml
{
    // Beyond this much text kept in memory, further texts are still cached on disk but not held.
    private const long MemoryLimitChars = 32L * 1024 * 1024;

    // Beyond this many trees made ahead and not yet taken, a new one is not made (a read-ahead nobody loads only costs memory).
    private const int MostReady = 8;

    private static readonly ConcurrentDictionary<string, YamlEventTape> Kept = new(StringComparer.Ordinal);
    // A tree made ahead is made once, by the pool or by the load that takes it first, whichever starts it: a load
    // never waits for work that a busy pool has not begun.
    private static readonly ConcurrentDictionary<string, Lazy<YamlStream>> Ready = new(StringComparer.Ordinal);
    private static readonly byte[] KeyPrefix = System.Text.Encoding.UTF8.GetBytes(
        $"caddow-yaml-events/{YamlEventFile.FormatVersion}/{typeof(YamlStream).Assembly.GetName().Version}/");
    private static long KeptChars;
    private static long ParsedTexts;
    private static long CacheFileReads;

    /// <summary>
    /// The folder the compact forms are kept in across processes (created when first written), or null to keep
    /// them in this process only. A folder that cannot be used only costs the time it would have saved.
    /// </summary>
    public static string? Folder { get; set; }

    /// <summary>How many texts were scanned as YAML in this process (the others were replayed).</summary>
    public static long TextParses => Interlocked.Read(ref ParsedTexts);

    /// <summary>How many texts were replayed from a cache file in this process.</summary>
    public static long DiskReads => Interlocked.Read(ref CacheFileReads);

    /// <summary>
    /// The YAML stream of <paramref name="text"/>, as <see cref="DepthLimitedParser.Load"/> would read it, with
    /// the same exceptions for text that does not parse. Safe to call from any thread.
    /// </summary>
    public static YamlStream Load(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        byte[] key = KeyOf(text);
        string name = Convert.ToHexString(key);
        if (Ready.TryRemove(name, out var made))
        {
            // Made ahead on the thread pool: waited for if still under way (made here if not begun), its exceptions
            // those of a parse here.
            return made.Value;
        }
        return Make(text, key, name);
    }

    /// <summary>
    /// As <see cref="Load"/>, but leaves a tree made ahead by <see cref="Prepare"/> to the load it was made for: for a
    /// reader that only looks (the warm-up listing the pictures a file names).
    /// </summary>
    public static YamlStream LoadApart(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        byte[] key = KeyOf(text);
        return Make(text, key, Convert.ToHexString(key));
    }

    /// <summary>
    /// Makes the tree of <paramref name="text"/> on the thread pool for the next <see cref="Load"/> of the same text, which
    /// takes it (waiting for it if it is not done yet) instead of scanning or replaying on its own thread. Each tree made
    /// ahead is handed out once; a later load of the text makes its own again. Nothing is made when the text is already
    /// waiting to be taken, or when too many trees are.
    /// </summary>
    public static void Prepare(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        byte[] key = KeyOf(text);
        string name = Convert.ToHexString(key);
        if (Ready.Count >= MostReady || Ready.ContainsKey(name))
        {
            return;
        }
        var work = new Lazy<YamlStream>(() => Make(text, key, name), LazyThreadSafetyMode.ExecutionAndPublication);
        if (Ready.TryAdd(name, work))
        {
            ThreadPool.UnsafeQueueUserWorkItem(MakeAhead, work, preferLocal: false);
        }
    }

    private static void MakeAhead(Lazy<YamlStream> work)
    {
        try
        {
            _ = work.Value;
        }
#pragma warning disable CA1031 // Kept in the tree's place: the load that takes it meets the same exception and reports it.
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    /// <summary>How many trees made ahead by <see cref="Prepare"/> wait to be taken.</summary>
    public static int Prepared => Ready.Count;

    private static YamlStream Make(string text, byte[] key, string name)
    {
        if (Kept.TryGetValue(name, out var tape))
        {
            return Replay(tape.Replay());
        }
        if (ReadFile(name, key) is { } read)
        {
            Keep(name, read, text.Length);
            return Replay(new YamlEventReplay(read));
        }
        var recorder = new YamlEventRecorder(new StringReader(text));
        var stream = new YamlStream();
        stream.Load(recorder);
        Interlocked.Increment(ref ParsedTexts);
        if (recorder.Keepable)
        {
            Keep(name, recorder.Events, text.Length);
            WriteFile(name, key, recorder.Events);
        }
        return stream;
    }

    /// <summary>Forgets what this process keeps in memory (the disk cache stays); for tests of a cold start.</summary>
    public static void ForgetInMemory()
    {
        Kept.Clear();
        Ready.Clear();
        Interlocked.Exchange(ref KeptChars, 0);
    }

    private static YamlStream Replay(IParser events)
    {
        var stream = new YamlStream();
        stream.Load(events);
        return stream;
    }

    private static byte[] KeyOf(string text)
    {
        // A 128-bit non-cryptographic hash: a cache key, not a defence (whoever can write the content can change it anyway).
        var hash = new XxHash128();
        hash.Append(KeyPrefix);
        hash.Append(MemoryMarshal.AsBytes(text.AsSpan()));
        return hash.GetCurrentHash();
    }

    // Kept as a tape, not as the event objects: a level's worth of them would be traced by every collection while it plays.
    private static void Keep(string name, IReadOnlyList<ParsingEvent> events, int chars)
    {
        if (Interlocked.Read(ref KeptChars) + chars > MemoryLimitChars || Kept.ContainsKey(name))
        {
            return;
        }
        if (YamlEventTape.Of(events) is { } tape && Kept.TryAdd(name, tape))
        {
            Interlocked.Add(ref KeptChars, chars);
        }
    }

    private static string? PathOf(string name) => Folder is { Length: > 0 } folder ? Path.Combine(folder, name + ".yev") : null;

    private static ParsingEvent[]? ReadFile(string name, byte[] key)
    {
        if (PathOf(name) is not { } path)
        {
            return null;
        }
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return null;
        }
        var events = YamlEventFile.Read(data, key);
        if (events is not null)
        {
            Interlocked.Increment(ref CacheFileReads);
        }
        return events;
    }

    private static void WriteFile(string name, byte[] key, IReadOnlyList<ParsingEvent> events)
    {
        if (PathOf(name) is not { } path || YamlEventFile.Write(key, events) is not { } data)
        {
            return;
        }
        // Written beside its place and renamed, so a reader never meets half a file (and one it does meet is refused by its checksum).
        string temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, data);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(temp);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a stray temporary file is left.
        }
    }
}
