using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Halvane.Services;

/// <summary>An append-only file of JSON lines (one record per line), written with the OS's append flag
/// so two processes never tear each other's lines, in plain UTF-8 (no byte-order mark). At
/// <see cref="MaxBytes"/> the file is rotated: it becomes <c>name.1</c>, older ones move up to
/// <c>name.</c><see cref="KeptFiles"/> and the oldest goes. A last line cut short by an earlier crash is
/// closed before the next record, so it never swallows it; a folder that cannot be written is reported
/// once and the records are dropped, never failing the caller.</summary>
public sealed class JsonLinesLog
{
    /// <summary>Size at which the file is rotated by default (4 MiB).</summary>
    public const long DefaultMaxBytes = 4L << 20;

    private static readonly UTF8Encoding PlainUtf8 = new(encoderShouldEmitUTF8Identifier: false);

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Lock gate = new();
    private readonly ILogger logger;
    private readonly ArrayBufferWriter<byte> record = new(512);
    private Utf8JsonWriter? json;
    private bool checkedTail;
    private bool broken;

    public JsonLinesLog(string path, ILogger logger)
    {
        Path = path;
        this.logger = logger;
    }

    public string Path { get; }

    /// <summary>Size in bytes past which the next record starts a new file.</summary>
    public long MaxBytes { get; init; } = DefaultMaxBytes;

    /// <summary>How many rotated files are kept beside the current one.</summary>
    public int KeptFiles { get; init; } = 3;

    /// <summary>Appends one record built by <paramref name="write"/>; false when it could not be written.</summary>
    public bool Append(Action<Utf8JsonWriter> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        return Append(write, static (json, w) => w(json));
    }

    /// <summary>Appends one record built by <paramref name="write"/> from <paramref name="state"/>; false when it could
    /// not be written. With a static <paramref name="write"/> nothing is allocated once the log's buffer has grown.</summary>
    public bool Append<TState>(TState state, Action<Utf8JsonWriter, TState> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        lock (gate)
        {
            if (broken)
            {
                return false;
            }
            record.ResetWrittenCount();
            json ??= new Utf8JsonWriter(record, WriterOptions);
            json.Reset(record);
            try
            {
                json.WriteStartObject();
                write(json, state);
                json.WriteEndObject();
                json.Flush();
            }
            finally
            {
                json.Reset(record);
            }
            record.GetSpan(1)[0] = (byte)'\n';
            record.Advance(1);
            return AppendBytes(record.WrittenSpan);
        }
    }

    /// <summary>Appends one record already written as JSON text (one line, no line break).</summary>
    public bool AppendLine(string json)
    {
        byte[] bytes = PlainUtf8.GetBytes(json + "\n");
        lock (gate)
        {
            return !broken && AppendBytes(bytes);
        }
    }

    // Caller holds the gate. The first record of a run makes the folder and closes a line an earlier crash cut short;
    // after it a record is one open, size check and write of the file, allocating nothing.
    private bool AppendBytes(ReadOnlySpan<byte> bytes)
    {
        try
        {
            if (checkedTail)
            {
                try
                {
                    if (AppendOnlyFile.TryAppend(Path, bytes, MaxBytes))
                    {
                        return true;
                    }
                }
                catch (DirectoryNotFoundException)
                {
                    // The folder went away since: make it again below.
                }
            }
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            long length = File.Exists(Path) ? new FileInfo(Path).Length : 0;
            if (length > 0 && length + bytes.Length > MaxBytes)
            {
                Rotate();
                length = 0;
            }
            if (!checkedTail)
            {
                checkedTail = true;
                CloseCutLine(length);
            }
            AppendOnlyFile.Write(Path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            broken = true;
            logger.LogError("Cannot write {Path}: {Reason}; its records are dropped for this run", Path, e.Message);
            return false;
        }
    }

    private void Rotate()
    {
        string Old(int n) => Path + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        File.Delete(Old(KeptFiles));
        for (int n = KeptFiles - 1; n >= 1; n--)
        {
            if (File.Exists(Old(n)))
            {
                File.Move(Old(n), Old(n + 1), overwrite: true);
            }
        }
        File.Move(Path, Old(1), overwrite: true);
    }

    /// <summary>Reads the records back, skipping lines that are not complete JSON objects.</summary>
    public static List<JsonElement> Read(string path)
    {
        var records = new List<JsonElement>();
        if (!File.Exists(path))
        {
            return records;
        }
        foreach (string line in File.ReadLines(path, Encoding.UTF8))
        {
            try
            {
                using JsonDocument doc = JsonDocument.Parse(line);
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                {
                    records.Add(doc.RootElement.Clone());
                }
            }
            catch (JsonException)
            {
                // A line cut short by a crash: the records around it still count.
            }
        }
        return records;
    }

    private void CloseCutLine(long length)
    {
        if (length > 0 && AppendOnlyFile.CloseCutLine(Path))
        {
            logger.LogWarning("{Path} ended in a cut-off line; it is closed and left as it is", Path);
        }
    }
}
