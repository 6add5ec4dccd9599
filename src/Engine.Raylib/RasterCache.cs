using System.Buffers.Binary;
using System.IO.Hashing;
using Microsoft.Extensions.Logging;

namespace Halvane.Engine.Raylib;

/// <summary>
/// Pictures rasterised in earlier runs, kept in the data folder (<c>cache/rasters/</c>) so a start does not draw
/// them again. An entry is keyed by the source file's content hash and length and the raster's size, and holds a
/// checksum of its pixels: a damaged, truncated or foreign file is never used (it is deleted, and the raster made
/// afresh replaces it). Entries are written beside their place and renamed into it, so a reader sees a whole file
/// or none. The folder is kept under a size cap, least recently used first out. A folder that cannot be written
/// just means no cache. Safe to use from several threads.
/// </summary>
public sealed class RasterCache
{
    /// <summary>The folder under the data folder the entries live in.</summary>
    public const string FolderName = "cache/rasters";

    /// <summary>Default cap on the folder's size in bytes.</summary>
    public const long DefaultCapBytes = 128L * 1024 * 1024;

    // Raised whenever the layout below changes: older entries then no longer match by name or header.
    private const uint FormatVersion = 1;
    private const string Extension = ".raster";
    private const int HeaderSize = 48;
    private static ReadOnlySpan<byte> Magic => "CDRASTER"u8;

    /// <summary>The list of the entries the last run's first frame drew from, one file name a line, in the cache folder.</summary>
    public const string FirstFrameList = "first-frame.list";

    private const int MaxFirstFrameEntries = 32;
    private const int MaxEntryNameLength = 96;

    private readonly ILogger logger;
    private readonly long capBytes;
    private readonly Lock gate = new();
    private long knownBytes = -1;
    private HashSet<string>? sourcesHeld;
    private bool writesFailed;
    // Entries named by the last run's first frame, being read on the thread pool; and those this run's first frame uses.
    private Dictionary<string, EntryRead>? readAhead;
    private List<string>? firstFrame = new();

    /// <summary>A cache in <paramref name="folder"/> (made on the first write), holding at most <paramref name="capBytes"/>.</summary>
    public RasterCache(string folder, ILogger logger, long capBytes = DefaultCapBytes)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Folder = Path.GetFullPath(folder);
        this.logger = logger;
        this.capBytes = Math.Max(0, capBytes);
    }

    /// <summary>The cache of a data folder.</summary>
    public static RasterCache InDataFolder(string dataFolder, ILogger logger) => new(Path.Combine(dataFolder, FolderName), logger);

    /// <summary>Where the entries are.</summary>
    public string Folder { get; }

    /// <summary>True when the folder held rasters of this source when the cache was first asked (a hint: one may have gone since).</summary>
    internal bool Holds(ulong sourceHash, long sourceLength)
    {
        HashSet<string> held;
        lock (gate)
        {
            held = sourcesHeld ??= ListSources();
        }
        return held.Contains(SourcePrefix(sourceHash, sourceLength));
    }

    private HashSet<string> ListSources()
    {
        var held = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            if (Directory.Exists(Folder))
            {
                foreach (string path in Directory.EnumerateFiles(Folder, "*" + Extension))
                {
                    string name = Path.GetFileName(path);
                    int size = name.IndexOf('-', name.IndexOf('-', StringComparison.Ordinal) + 1);
                    if (size > 0)
                        held.Add(name[..(size + 1)]);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing held, as far as we can tell.
        }
        return held;
    }

    private static string SourcePrefix(ulong sourceHash, long sourceLength) => $"{sourceHash:x16}-{sourceLength:x}-";

    /// <summary>The raster made earlier for this source and size, or null when there is none that can be trusted.</summary>
    internal RasterImage? TryRead(ulong sourceHash, long sourceLength, int width, int height)
    {
        string path = PathOf(sourceHash, sourceLength, width, height);
        byte[]? data;
        RasterImage? raster;
        if (TakeReadAhead(path) is { } reading)
        {
            // Read, checked and measured while the window opened (or here, if the pool has not got to it); used when it is
            // the entry of this very request.
            (data, raster) = reading.Take();
            if (data is not null && (raster is null || !HeaderNames(data, sourceHash, sourceLength, width, height)))
                raster = Decode(data, sourceHash, sourceLength, width, height);
        }
        else
        {
            data = ReadEntry(path);
            raster = data is null ? null : Decode(data, sourceHash, sourceLength, width, height);
        }
        if (data is null)
            return null;
        NoteFirstFrame(path);
        if (raster is null)
        {
            logger.LogInformation("Cached raster {File} is damaged or not ours; it is made again", path);
            Delete(path);
            return null;
        }
        // Used again: it moves to the back of the eviction queue.
        try
        {
            File.SetLastWriteTimeUtc(path, TimeProvider.System.GetUtcNow().UtcDateTime);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A read-only folder still serves what it holds.
        }
        return raster;
    }

    // Read ahead: the entry as the header says it is, with its opaque and visible areas found (as a draw would find them).
    private static (byte[]? Data, RasterImage? Raster) ReadAheadEntry(string path)
    {
        byte[]? data = ReadEntry(path);
        if (data is null || data.Length < HeaderSize)
            return (data, null);
        ReadOnlySpan<byte> h = data;
        RasterImage? raster = Decode(data, BinaryPrimitives.ReadUInt64LittleEndian(h[12..]), BinaryPrimitives.ReadInt64LittleEndian(h[20..]),
            BinaryPrimitives.ReadUInt16LittleEndian(h[28..]), BinaryPrimitives.ReadUInt16LittleEndian(h[30..]));
        return (data, raster?.FindOpaque());
    }

    private static bool HeaderNames(byte[] data, ulong sourceHash, long sourceLength, int width, int height)
    {
        ReadOnlySpan<byte> h = data;
        return data.Length >= HeaderSize
            && BinaryPrimitives.ReadUInt64LittleEndian(h[12..]) == sourceHash
            && BinaryPrimitives.ReadInt64LittleEndian(h[20..]) == sourceLength
            && BinaryPrimitives.ReadUInt16LittleEndian(h[28..]) == (ushort)width
            && BinaryPrimitives.ReadUInt16LittleEndian(h[30..]) == (ushort)height;
    }

    private static byte[]? ReadEntry(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>True when the last run's first frame left its list of entries (a hint: they are checked as they are read).</summary>
    public bool HasFirstFrameList => File.Exists(Path.Combine(Folder, FirstFrameList));

    /// <summary>
    /// Starts reading, on the thread pool, the entries the last run's first frame drew from (<see cref="FirstFrameList"/>),
    /// so that a start reads, checks and measures them while its window opens and its first frame only takes them in. A missing, damaged or
    /// foreign list reads nothing ahead; only plain entry names in this folder are read. The task completes when all are read.
    /// </summary>
    public Task ReadAheadFirstFrame()
    {
        lock (gate)
        {
            // Too late once the first frame is on screen: nothing would take them.
            if (firstFrame is null)
                return Task.CompletedTask;
        }
        List<string> names = FirstFrameNames();
        if (names.Count == 0)
            return Task.CompletedTask;
        var reading = new Dictionary<string, EntryRead>(StringComparer.Ordinal);
        var allRead = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int left = names.Count;
        void Done()
        {
            if (Interlocked.Decrement(ref left) == 0)
                allRead.SetResult();
        }
        foreach (string name in names)
        {
            string path = Path.Combine(Folder, name);
            var read = new EntryRead(path, Done);
            read.Begin();
            reading[path] = read;
        }
        // The first frame takes each one, read or not: it reads itself what the pool has not begun.
        lock (gate)
        {
            if (firstFrame is not null)
                readAhead = reading;
        }
        return allRead.Task;
    }

    /// <summary>
    /// The first frame is on screen: the entries it drew from are listed for the next start (written on the thread pool,
    /// through a temp file), and what was read ahead and not asked for is let go.
    /// </summary>
    public Task FirstFrameShown()
    {
        List<string>? used;
        lock (gate)
        {
            used = firstFrame;
            firstFrame = null;
            readAhead = null;
        }
        if (used is null || Volatile.Read(ref writesFailed))
            return Task.CompletedTask;
        return Task.Run(() => WriteFirstFrameList(used));
    }

    private List<string> FirstFrameNames()
    {
        var names = new List<string>();
        try
        {
            string list = Path.Combine(Folder, FirstFrameList);
            if (!File.Exists(list) || new FileInfo(list).Length > MaxFirstFrameEntries * (MaxEntryNameLength + 2))
                return names;
            foreach (string line in File.ReadLines(list))
            {
                if (IsEntryName(line) && !names.Contains(line) && names.Count < MaxFirstFrameEntries)
                    names.Add(line);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            names.Clear();
        }
        return names;
    }

    // An entry's own name and nothing else (no separator, no dot before the extension): it can only name a file of this folder.
    internal static bool IsEntryName(string name)
    {
        if (name.Length <= Extension.Length || name.Length > MaxEntryNameLength || !name.EndsWith(Extension, StringComparison.Ordinal))
            return false;
        foreach (char c in name.AsSpan(0, name.Length - Extension.Length))
        {
            if (!char.IsAsciiHexDigit(c) && c is not ('-' or 'x' or 'v'))
                return false;
        }
        return true;
    }

    private void WriteFirstFrameList(List<string> names)
    {
        string list = Path.Combine(Folder, FirstFrameList);
        string temp = list + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllLines(temp, names);
            File.Move(temp, list, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only a hint for the next start.
            Delete(temp);
        }
    }

    private EntryRead? TakeReadAhead(string path)
    {
        lock (gate)
        {
            if (readAhead is null || !readAhead.Remove(path, out EntryRead? reading))
                return null;
            return reading;
        }
    }

    private void NoteFirstFrame(string path)
    {
        string name = Path.GetFileName(path);
        lock (gate)
        {
            if (firstFrame is { Count: < MaxFirstFrameEntries } list && !list.Contains(name))
                list.Add(name);
        }
    }

    /// <summary>Writes the entry on the thread pool (never on the frame's path); the task completes when it is in place or given up.</summary>
    internal Task Store(ulong sourceHash, long sourceLength, int width, int height, RasterImage raster)
    {
        if (Volatile.Read(ref writesFailed))
            return Task.CompletedTask;
        NoteFirstFrame(PathOf(sourceHash, sourceLength, width, height));
        // The pixels stay until written, even if the raster is in its texture by then.
        raster.Hold();
        return Task.Run(() =>
        {
            try
            {
                Write(sourceHash, sourceLength, width, height, raster);
            }
            finally
            {
                raster.Release();
            }
        });
    }

    /// <summary>Writes the entry now: temp file beside it, then renamed into place; then trims the folder to its cap.</summary>
    internal void Write(ulong sourceHash, long sourceLength, int width, int height, RasterImage raster)
    {
        if (Volatile.Read(ref writesFailed))
            return;
        string path = PathOf(sourceHash, sourceLength, width, height);
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            byte[] header = Header(sourceHash, sourceLength, width, height, raster);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(header);
                file.Write(raster.Pixels);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Delete(temp);
            Volatile.Write(ref writesFailed, true);
            logger.LogInformation("Rasters are not cached this run: {Folder} cannot be written ({Reason})", Folder, ex.Message);
            return;
        }
        Trim(HeaderSize + (long)raster.ByteLength);
    }

    private string PathOf(ulong sourceHash, long sourceLength, int width, int height) =>
        Path.Combine(Folder, $"{SourcePrefix(sourceHash, sourceLength)}{width}x{height}-v{FormatVersion}{Extension}");

    // Layout (little-endian): magic, version, the request (source hash, source length, width, height), the pixels'
    // own size and checksum, then width × height × 4 bytes of straight-alpha RGBA.
    private static byte[] Header(ulong sourceHash, long sourceLength, int width, int height, RasterImage raster)
    {
        var header = new byte[HeaderSize];
        Span<byte> h = header;
        Magic.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[8..], FormatVersion);
        BinaryPrimitives.WriteUInt64LittleEndian(h[12..], sourceHash);
        BinaryPrimitives.WriteInt64LittleEndian(h[20..], sourceLength);
        BinaryPrimitives.WriteUInt16LittleEndian(h[28..], (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(h[30..], (ushort)height);
        BinaryPrimitives.WriteInt32LittleEndian(h[32..], raster.Width);
        BinaryPrimitives.WriteInt32LittleEndian(h[36..], raster.Height);
        BinaryPrimitives.WriteUInt64LittleEndian(h[40..], XxHash3.HashToUInt64(raster.Pixels));
        return header;
    }

    private static RasterImage? Decode(byte[] data, ulong sourceHash, long sourceLength, int width, int height)
    {
        if (data.Length < HeaderSize)
            return null;
        ReadOnlySpan<byte> h = data;
        if (!h[..8].SequenceEqual(Magic)
            || BinaryPrimitives.ReadUInt32LittleEndian(h[8..]) != FormatVersion
            || BinaryPrimitives.ReadUInt64LittleEndian(h[12..]) != sourceHash
            || BinaryPrimitives.ReadInt64LittleEndian(h[20..]) != sourceLength
            || BinaryPrimitives.ReadUInt16LittleEndian(h[28..]) != (ushort)width
            || BinaryPrimitives.ReadUInt16LittleEndian(h[30..]) != (ushort)height)
        {
            return null;
        }
        int w = BinaryPrimitives.ReadInt32LittleEndian(h[32..]);
        int ht = BinaryPrimitives.ReadInt32LittleEndian(h[36..]);
        if (w <= 0 || ht <= 0 || w > SizeBucket.MaxSide || ht > SizeBucket.MaxSide || data.Length - HeaderSize != (long)w * ht * 4)
            return null;
        ReadOnlySpan<byte> pixels = h[HeaderSize..];
        if (XxHash3.HashToUInt64(pixels) != BinaryPrimitives.ReadUInt64LittleEndian(h[40..]))
            return null;
        return new RasterImage(w, ht, pixels);
    }

    private void Trim(long added)
    {
        lock (gate)
        {
            knownBytes = knownBytes < 0 ? Measure(out _) : knownBytes + added;
            if (knownBytes <= capBytes)
                return;
            knownBytes = Measure(out List<FileInfo> entries);
            entries.Sort(static (a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
            for (int i = 0; i < entries.Count && knownBytes > capBytes; i++)
            {
                long length = entries[i].Length;
                if (Delete(entries[i].FullName))
                    knownBytes -= length;
            }
        }
    }

    private long Measure(out List<FileInfo> entries)
    {
        entries = new List<FileInfo>();
        long total = 0;
        try
        {
            var folder = new DirectoryInfo(Folder);
            foreach (FileInfo file in folder.EnumerateFiles("*" + Extension))
            {
                entries.Add(file);
                total += file.Length;
            }
            // A write cut short by a killed process leaves its temp file; one an hour old is nobody's any more.
            DateTime stale = TimeProvider.System.GetUtcNow().UtcDateTime.AddHours(-1);
            foreach (FileInfo file in folder.EnumerateFiles("*" + Extension + ".*.tmp"))
            {
                if (file.LastWriteTimeUtc < stale)
                    Delete(file.FullName);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing to count or trim.
        }
        return total;
    }

    private static bool Delete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // One entry read ahead for the first frame, by the pool or, when the pool has not begun it, by the frame that takes it.
    private sealed class EntryRead(string path, Action done) : BackgroundJob
    {
        private (byte[]? Data, RasterImage? Raster) read;

        public void Begin() => _ = Start();

        public (byte[]? Data, RasterImage? Raster) Take()
        {
            WaitAndThrowIfFailed(runHere: true);
            return read;
        }

        protected override void Execute()
        {
            try
            {
                read = ReadAheadEntry(path);
            }
            finally
            {
                done();
            }
        }
    }
}
