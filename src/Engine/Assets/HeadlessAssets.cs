using System.Buffers.Binary;
using System.Globalization;
using System.Xml;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Halvane.Engine;

/// <summary>An asset backend without a GPU or sound device: reads sizes of SVG and PNG images and lengths of
/// WAV and Ogg Vorbis sounds from their headers, without decoding. Handles are the file paths.</summary>
public sealed class HeadlessAssets : IAssetBackend
{
    private readonly ILogger log;

    /// <summary>Makes the backend; problems with files go to <paramref name="log"/>.</summary>
    public HeadlessAssets(ILogger? log = null) => this.log = log ?? NullLogger.Instance;

    /// <summary>Number of handles released so far.</summary>
    public int ReleasedCount { get; private set; }

    /// <inheritdoc/>
    public Sprite? LoadSprite(string file)
    {
        try
        {
            bool svg = Path.GetExtension(file).Equals(".svg", StringComparison.OrdinalIgnoreCase);
            IReadOnlyList<SvgReferences.Refused> refused = [];
            (float Width, float Height)? size = null;
            if (svg)
            {
                (size, refused) = SvgFacts.Of(file);
            }
            else if (Path.GetExtension(file).Equals(".png", StringComparison.OrdinalIgnoreCase))
            {
                size = PngSize(file);
            }
            if (size is not { } s)
            {
                log.LogError("'{File}' is not an image with a readable size", file);
                return null;
            }
            // Nothing is drawn here, but a headless run tells the designer what a window would refuse. A file
            // broken further down keeps its sprite, as before: only its size is read here.
            foreach (var r in refused)
            {
                log.LogWarning("{File}:{Line}: reference '{Reference}' leaves the picture; refused, drawn without it", file, r.Line, r.Reference);
            }
            return new Sprite(file, s.Width, s.Height, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException)
        {
            log.LogError("'{File}' cannot be read as an image: {Reason}", file, e.Message);
            return null;
        }
    }

    /// <inheritdoc/>
    public AudioClip? LoadAudio(string file)
    {
        try
        {
            var length = Path.GetExtension(file).ToUpperInvariant() switch
            {
                ".WAV" => WavLength(file),
                ".OGG" => OggLength(file),
                _ => null,
            };
            if (length is not { } l)
            {
                log.LogError("'{File}' is not a sound with a readable length", file);
                return null;
            }
            return new AudioClip(file, l, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError("'{File}' cannot be read as a sound: {Reason}", file, e.Message);
            return null;
        }
    }

    /// <inheritdoc/>
    public void Release(object handle) => ReleasedCount++;

    /// <summary>Width and height of an SVG from its root's width/height, else its viewBox (null when neither gives one); reads only the root element.</summary>
    public static (float Width, float Height)? SvgSize(string file)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
        };
        using var reader = XmlReader.Create(file, settings);
        if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg")
        {
            return null;
        }
        var w = Length(reader.GetAttribute("width"));
        var h = Length(reader.GetAttribute("height"));
        if (w is > 0 && h is > 0)
        {
            return (w.Value, h.Value);
        }
        var box = reader.GetAttribute("viewBox");
        if (box == null)
        {
            return null;
        }
        var parts = box.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 4
            && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var vw)
            && float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var vh)
            && vw > 0 && vh > 0)
        {
            return (w is > 0 ? w.Value : vw, h is > 0 ? h.Value : vh);
        }
        return null;
    }

    private static float? Length(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        var t = text.Trim();
        if (t.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            t = t[..^2];
        }
        else if (t.EndsWith('%') || char.IsLetter(t[^1]))
        {
            // Relative and physical units have no pixel size of their own.
            return null;
        }
        return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;
    }

    private static (float Width, float Height)? PngSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using var stream = File.OpenRead(file);
        if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length)
        {
            return null;
        }
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature) || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return null;
        }
        var w = BinaryPrimitives.ReadUInt32BigEndian(head.Slice(16, 4));
        var h = BinaryPrimitives.ReadUInt32BigEndian(head.Slice(20, 4));
        return w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue ? null : (w, h);
    }

    /// <summary>Seconds of a RIFF/WAVE file: data chunk size over the format's byte rate.</summary>
    internal static float? WavLength(string file)
    {
        using var stream = File.OpenRead(file);
        using var reader = new BinaryReader(stream);
        if (stream.Length < 12 || reader.ReadUInt32() != 0x46464952 /* RIFF */)
        {
            return null;
        }
        reader.ReadUInt32();
        if (reader.ReadUInt32() != 0x45564157 /* WAVE */)
        {
            return null;
        }
        uint byteRate = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            var id = reader.ReadUInt32();
            var size = reader.ReadUInt32();
            if (id == 0x20746D66 /* fmt */)
            {
                if (size < 16 || stream.Position + 16 > stream.Length)
                {
                    return null;
                }
                reader.ReadUInt16();
                reader.ReadUInt16();
                reader.ReadUInt32();
                byteRate = reader.ReadUInt32();
                stream.Position += size - 12;
            }
            else if (id == 0x61746164 /* data */)
            {
                if (byteRate == 0)
                {
                    return null;
                }
                // A truncated file plays what it has.
                var available = Math.Min(size, (uint)Math.Max(0, stream.Length - stream.Position));
                return available / (float)byteRate;
            }
            else
            {
                stream.Position += size + (size & 1);
            }
        }
        return null;
    }

    /// <summary>Seconds of an Ogg Vorbis file: the last page's granule position over the sample rate.</summary>
    internal static float? OggLength(string file)
    {
        var bytes = File.ReadAllBytes(file);
        ReadOnlySpan<byte> data = bytes;
        ReadOnlySpan<byte> capture = "OggS"u8;
        if (data.Length < 58 || !data[..4].SequenceEqual(capture))
        {
            return null;
        }
        // First page carries the identification header: 0x01 "vorbis", version, channels, sample rate.
        var segments = data[26];
        var packet = 27 + segments;
        if (packet + 16 > data.Length || data[packet] != 1 || !data.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            return null;
        }
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(packet + 12, 4));
        var last = data.LastIndexOf(capture);
        if (rate == 0 || last < 0 || last + 14 > data.Length)
        {
            return null;
        }
        var granule = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(last + 6, 8));
        return granule <= 0 ? null : (float)(granule / (double)rate);
    }
}
