using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Halvane.Services;

/// <summary>An append-only file of JSON lines (one record per line). A last line cut short by an
/// earlier crash is closed before the next record, so it never swallows it; a folder that cannot be
/// written is reported once and the records are dropped, never failing the caller.</summary>
public sealed class JsonLinesLog
{
    private readonly Lock gate = new();
    private readonly ILogger logger;
    private bool checkedTail;
    private bool broken;

    public JsonLinesLog(string path, ILogger logger)
    {
        Path = path;
        this.logger = logger;
    }

    public string Path { get; }

    /// <summary>Appends one record built by <paramref name="write"/>; false when it could not be written.</summary>
    public bool Append(Action<Utf8JsonWriter> write)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            write(json);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        lock (gate)
        {
            if (broken)
            {
                return false;
            }
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                if (!checkedTail)
                {
                    checkedTail = true;
                    CloseCutLine(file);
                }
                buffer.Position = 0;
                buffer.CopyTo(file);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                broken = true;
                logger.LogError("Cannot write {Path}: {Reason}; its records are dropped for this run", Path, e.Message);
                return false;
            }
        }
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

    private void CloseCutLine(FileStream file)
    {
        if (file.Length == 0)
        {
            return;
        }
        using var reader = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        reader.Seek(-1, SeekOrigin.End);
        if (reader.ReadByte() != '\n')
        {
            logger.LogWarning("{Path} ended in a cut-off line; it is closed and left as it is", Path);
            file.WriteByte((byte)'\n');
        }
    }
}
