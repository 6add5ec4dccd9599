/*
 * Packs the events of a YAML parser into one byte array and rebuilds them from it, so that the
 * text need not be parsed again. Write encodes the events first, collecting each distinct string
 * on the way, then puts the string table before them and wraps the result in a header and a
 * checksum. Read checks header, length and checksum before it decodes anything, and answers null
 * on a mismatch so that the caller can fall back on the text. WriteEvent and ReadEvent mirror each
 * other field by field, so a change to one needs the same change in the other and a new
 * FormatVersion.
 */
using System.IO.Hashing;
using System.Text;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using TagDirective = YamlDotNet.Core.Tokens.TagDirective;
using VersionDirective = YamlDotNet.Core.Tokens.VersionDirective;

namespace Halvane.Engine;

/// <summary>
/// The on-disk form of one parsed YAML stream: its events with their positions, strings stored once.
/// Layout: magic, format version, the key of the text it came from, the payload's length, the payload,
/// and an XxHash128 of the payload. <see cref="Read"/> gives null for anything that is not exactly such a
/// file for that key (another version, a cut or altered file), never a half-read stream.
/// </summary>
internal static class YamlEventFile
{
    /// <summary>Bumped whenever the layout or the meaning of a field changes; older files are then never read.</summary>
    public const int FormatVersion = 2;

    /// <summary>
    /// The size of an XxHash128 result: 128 bits are 16 bytes.
    /// </summary>
    private const int HashBytes = 16;
    private static readonly byte[] Magic = "HYEV"u8.ToArray();

    /// <summary>
    /// These numbers are stored in the file, running from 1 to 10 for Alias. Inserting or
    /// reordering members changes what existing files mean, so that calls for a new FormatVersion.
    /// Zero is no kind, so ReadEvent rejects a zero byte.
    /// </summary>
    private enum Kind : byte
    {
        StreamStart = 1,
        StreamEnd,
        DocumentStart,
        DocumentEnd,
        MappingStart,
        MappingEnd,
        SequenceStart,
        SequenceEnd,
        Scalar,
        Alias,
    }

    /// <summary>The file for <paramref name="events"/> parsed from the text of <paramref name="key"/>; null when an event has no compact form.</summary>
    public static byte[]? Write(ReadOnlySpan<byte> key, IReadOnlyList<ParsingEvent> events)
    {
        // The dictionary finds the index of a known string, and the list keeps the strings in
        // index order for the table. Both grow inside WriteEvent and must stay in step.
        var strings = new Dictionary<string, int>(StringComparer.Ordinal);
        var order = new List<string>();
        using var body = new MemoryStream();
        // The stream is left open because it is read again below; disposing the writer flushes it
        // first.
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write7BitEncodedInt(events.Count);
            foreach (ParsingEvent e in events)
            {
                if (!WriteEvent(w, e, strings, order))
                {
                    // A single event that cannot be stored discards the whole result, since a
                    // stream with a gap would no longer match its text.
                    return null;
                }
            }
        }
        // The table is complete only once all events are encoded, but the reader needs it before
        // the first event. Hence the events go to a stream of their own and are appended after the
        // table.
        using var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            w.Write7BitEncodedInt(order.Count);
            foreach (string s in order)
            {
                w.Write(s);
            }
            // CopyTo starts at the current position, which is at the end after writing; without
            // the rewind no events would be copied.
            body.Position = 0;
            body.CopyTo(payload);
        }
        byte[] payloadBytes = payload.ToArray();
        // Only a starting capacity. Magic, version, length and checksum take 4 + 4 + 4 + 16 = 28
        // bytes, so a key of up to 52 bytes fits without growing the buffer.
        using var file = new MemoryStream(payloadBytes.Length + 80);
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(key);
            w.Write(payloadBytes.Length);
            w.Write(payloadBytes);
            // The checksum covers the payload alone; Read compares the header fields directly.
            w.Write(XxHash128.Hash(payloadBytes));
        }
        return file.ToArray();
    }

    /// <summary>The events in <paramref name="data"/> if it is an intact file of this format for <paramref name="key"/>, else null.</summary>
    public static ParsingEvent[]? Read(byte[] data, ReadOnlySpan<byte> key)
    {
        // The key's length is not stored, so the offsets follow from the key the caller passes.
        // With a 16-byte key the header is 4 + 4 + 16 + 4 = 28 bytes and the smallest accepted
        // size is 44.
        int header = Magic.Length + sizeof(int) + key.Length + sizeof(int);
        // The size test must stay first: it guarantees that the slices taken by the later
        // conditions, and the length field read below, lie inside the array.
        if (data.Length < header + HashBytes
            || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic)
            || BitConverter.ToInt32(data, Magic.Length) != FormatVersion
            || !data.AsSpan(Magic.Length + sizeof(int), key.Length).SequenceEqual(key))
        {
            return null;
        }
        int length = BitConverter.ToInt32(data, header - sizeof(int));
        // The length has to fit exactly, so both a cut file and one with extra bytes at the end
        // are turned down. For 100 bytes and a 16-byte key it must be 100 - 28 - 16 = 56.
        if (length < 0 || length != data.Length - header - HashBytes)
        {
            return null;
        }
        var payload = data.AsSpan(header, length);
        Span<byte> hash = stackalloc byte[HashBytes];
        XxHash128.Hash(payload, hash);
        if (!hash.SequenceEqual(data.AsSpan(header + length, HashBytes)))
        {
            return null;
        }
        try
        {
            // The stream covers just the payload within the same array, so nothing is copied, and
            // a read past its end throws instead of running on into the checksum.
            using var r = new BinaryReader(new MemoryStream(data, header, length, writable: false), Encoding.UTF8);
            int stringCount = Count(r, length);
            var strings = new string[stringCount];
            for (int i = 0; i < stringCount; i++)
            {
                strings[i] = r.ReadString();
            }
            int eventCount = Count(r, length);
            var events = new ParsingEvent[eventCount];
            for (int i = 0; i < eventCount; i++)
            {
                events[i] = ReadEvent(r, strings);
            }
            // Bytes left over after the last event mean that the counts and the content disagree,
            // so the result is dropped.
            return r.BaseStream.Position == length ? events : null;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException or ArgumentException or OverflowException or YamlException)
        {
            // An intact checksum over bytes we did not write; read the text instead.
            return null;
        }
    }

    /// <summary>
    /// Writes the kind, then the fields of that kind, then the two positions shared by all kinds.
    /// An unsupported event returns false before any byte of it is written.
    /// </summary>
    private static bool WriteEvent(BinaryWriter w, ParsingEvent e, Dictionary<string, int> strings, List<string> order)
    {
        switch (e)
        {
            case StreamStart:
                w.Write((byte)Kind.StreamStart);
                break;
            case StreamEnd:
                w.Write((byte)Kind.StreamEnd);
                break;
            case DocumentStart d:
                w.Write((byte)Kind.DocumentStart);
                w.Write(d.IsImplicit);
                // The flag tells the reader whether two version numbers follow.
                w.Write(d.Version is not null);
                if (d.Version is { } version)
                {
                    w.Write7BitEncodedInt(version.Version.Major);
                    w.Write7BitEncodedInt(version.Version.Minor);
                }
                // A separate flag keeps a missing tag collection distinct from an empty one, which
                // is written as true and a count of 0.
                w.Write(d.Tags is not null);
                if (d.Tags is { } tags)
                {
                    w.Write7BitEncodedInt(tags.Count);
                    foreach (TagDirective tag in tags)
                    {
                        WriteString(w, tag.Handle, strings, order);
                        WriteString(w, tag.Prefix, strings, order);
                    }
                }
                break;
            case DocumentEnd d:
                w.Write((byte)Kind.DocumentEnd);
                w.Write(d.IsImplicit);
                break;
            case MappingStart m:
                w.Write((byte)Kind.MappingStart);
                // An empty anchor or tag becomes null, which WriteString stores as 0 and the
                // reader turns back into the Empty value.
                WriteString(w, m.Anchor.IsEmpty ? null : m.Anchor.Value, strings, order);
                WriteString(w, m.Tag.IsEmpty ? null : m.Tag.Value, strings, order);
                w.Write(m.IsImplicit);
                w.Write((byte)m.Style);
                break;
            case MappingEnd:
                w.Write((byte)Kind.MappingEnd);
                break;
            case SequenceStart s:
                w.Write((byte)Kind.SequenceStart);
                WriteString(w, s.Anchor.IsEmpty ? null : s.Anchor.Value, strings, order);
                WriteString(w, s.Tag.IsEmpty ? null : s.Tag.Value, strings, order);
                w.Write(s.IsImplicit);
                w.Write((byte)s.Style);
                break;
            case SequenceEnd:
                w.Write((byte)Kind.SequenceEnd);
                break;
            case Scalar s:
                w.Write((byte)Kind.Scalar);
                WriteString(w, s.Anchor.IsEmpty ? null : s.Anchor.Value, strings, order);
                WriteString(w, s.Tag.IsEmpty ? null : s.Tag.Value, strings, order);
                WriteString(w, s.Value, strings, order);
                w.Write((byte)s.Style);
                // Three booleans share a byte as 1, 2 and 4: a scalar that is plain implicit and a
                // key gives 1 + 4 = 5. ReadEvent tests the same bits.
                w.Write((byte)((s.IsPlainImplicit ? 1 : 0) | (s.IsQuotedImplicit ? 2 : 0) | (s.IsKey ? 4 : 0)));
                break;
            case AnchorAlias a:
                w.Write((byte)Kind.Alias);
                WriteString(w, a.Value.Value, strings, order);
                break;
            default:
                return false;
        }
        WriteMark(w, e.Start);
        WriteMark(w, e.End);
        return true;
    }

    /// <summary>
    /// Reads must follow the order of the writes in WriteEvent. Data that does not fit ends in an
    /// exception, which Read turns into null.
    /// </summary>
    private static ParsingEvent ReadEvent(BinaryReader r, string[] strings)
    {
        var kind = (Kind)r.ReadByte();
        switch (kind)
        {
            case Kind.StreamStart:
                return WithMarks(r, (s, e) => new StreamStart(s, e));
            case Kind.StreamEnd:
                return WithMarks(r, (s, e) => new StreamEnd(s, e));
            case Kind.DocumentStart:
                {
                    bool isImplicit = r.ReadBoolean();
                    // C# evaluates arguments from left to right, so the major number is read
                    // before the minor one, as written. The handle and prefix of each tag below
                    // rely on the same rule.
                    VersionDirective? version = r.ReadBoolean()
                        ? new VersionDirective(new YamlDotNet.Core.Version(r.Read7BitEncodedInt(), r.Read7BitEncodedInt()))
                        : null;
                    TagDirectiveCollection? tags = null;
                    if (r.ReadBoolean())
                    {
                        tags = [];
                        int count = r.Read7BitEncodedInt();
                        for (int i = 0; i < count; i++)
                        {
                            tags.Add(new TagDirective(Text(r, strings), Text(r, strings)));
                        }
                    }
                    // The declarations also run from left to right, so start is read before end.
                    Mark start = ReadMark(r), end = ReadMark(r);
                    return new DocumentStart(version, tags, isImplicit, start, end);
                }
            case Kind.DocumentEnd:
                {
                    bool isImplicit = r.ReadBoolean();
                    Mark start = ReadMark(r), end = ReadMark(r);
                    return new DocumentEnd(isImplicit, start, end);
                }
            case Kind.MappingStart:
                {
                    AnchorName anchor = Anchor(r, strings);
                    TagName tag = Tag(r, strings);
                    bool isImplicit = r.ReadBoolean();
                    var style = (MappingStyle)Enumerated(r.ReadByte(), (int)MappingStyle.Flow);
                    Mark start = ReadMark(r), end = ReadMark(r);
                    return new MappingStart(anchor, tag, isImplicit, style, start, end);
                }
            case Kind.MappingEnd:
                return WithMarks(r, (s, e) => new MappingEnd(s, e));
            case Kind.SequenceStart:
                {
                    AnchorName anchor = Anchor(r, strings);
                    TagName tag = Tag(r, strings);
                    bool isImplicit = r.ReadBoolean();
                    var style = (SequenceStyle)Enumerated(r.ReadByte(), (int)SequenceStyle.Flow);
                    Mark start = ReadMark(r), end = ReadMark(r);
                    return new SequenceStart(anchor, tag, isImplicit, style, start, end);
                }
            case Kind.SequenceEnd:
                return WithMarks(r, (s, e) => new SequenceEnd(s, e));
            case Kind.Scalar:
                {
                    AnchorName anchor = Anchor(r, strings);
                    TagName tag = Tag(r, strings);
                    string value = Text(r, strings);
                    var style = (ScalarStyle)Enumerated(r.ReadByte(), (int)ScalarStyle.Folded);
                    byte flags = r.ReadByte();
                    Mark start = ReadMark(r), end = ReadMark(r);
                    // The key flag comes last in the constructor although it was stored before the
                    // positions; everything is therefore read into locals first.
                    return new Scalar(anchor, tag, value, style, (flags & 1) != 0, (flags & 2) != 0, start, end, (flags & 4) != 0);
                }
            case Kind.Alias:
                {
                    // Text is used here and not Anchor, because an alias without a name is damage
                    // and must throw.
                    var anchor = new AnchorName(Text(r, strings));
                    Mark start = ReadMark(r), end = ReadMark(r);
                    return new AnchorAlias(anchor, start, end);
                }
            default:
                throw new InvalidDataException($"unknown event kind {(byte)kind}");
        }
    }

    /// <summary>
    /// Serves the kinds that have no fields besides their positions.
    /// </summary>
    private static ParsingEvent WithMarks(BinaryReader r, Func<Mark, Mark, ParsingEvent> make)
    {
        Mark start = ReadMark(r), end = ReadMark(r);
        return make(start, end);
    }

    /// <summary>
    /// A cast from byte to an enum accepts any number in C#, so the range has to be tested here;
    /// max is the highest style accepted.
    /// </summary>
    private static int Enumerated(byte value, int max) =>
        value <= max ? value : throw new InvalidDataException($"style {value} out of range");

    /// <summary>
    /// The bound also keeps a damaged count from allocating a huge array: in a payload of 200 bytes
    /// a count of 201 throws before the array is created.
    /// </summary>
    private static int Count(BinaryReader r, int payloadLength)
    {
        int count = r.Read7BitEncodedInt();
        // Every entry takes at least one byte, so a larger count is damage, not a huge file.
        return count >= 0 && count <= payloadLength ? count : throw new InvalidDataException("count out of range");
    }

    /// <summary>
    /// Stores a string as its table index plus one, leaving 0 for null. If "name" is the first
    /// string and "id" the second, they are written as 1 and 2, and a later "name" is 1 again. An
    /// empty string is not null and gets an entry of its own.
    /// </summary>
    private static void WriteString(BinaryWriter w, string? s, Dictionary<string, int> strings, List<string> order)
    {
        if (s is null)
        {
            w.Write7BitEncodedInt(0);
            return;
        }
        if (!strings.TryGetValue(s, out int index))
        {
            index = order.Count;
            strings.Add(s, index);
            order.Add(s);
        }
        w.Write7BitEncodedInt(index + 1);
    }

    private static string? OptionalText(BinaryReader r, string[] strings)
    {
        int index = r.Read7BitEncodedInt();
        if (index == 0)
        {
            return null;
        }
        // Takes off the one that WriteString added. The lower bound is needed too, since a 7-bit
        // encoded int can decode to a negative number.
        return index > 0 && index <= strings.Length ? strings[index - 1] : throw new InvalidDataException("string index out of range");
    }

    /// <summary>
    /// For fields that must have a value: the 0 that means null elsewhere is treated as damage
    /// here.
    /// </summary>
    private static string Text(BinaryReader r, string[] strings) =>
        OptionalText(r, strings) ?? throw new InvalidDataException("missing text");

    private static AnchorName Anchor(BinaryReader r, string[] strings) =>
        OptionalText(r, strings) is { } s ? new AnchorName(s) : AnchorName.Empty;

    private static TagName Tag(BinaryReader r, string[] strings) =>
        OptionalText(r, strings) is { } s ? new TagName(s) : TagName.Empty;

    /// <summary>
    /// Positions are mostly small, and the 7-bit form stores a value below 128 in one byte instead
    /// of eight.
    /// </summary>
    private static void WriteMark(BinaryWriter w, Mark m)
    {
        w.Write7BitEncodedInt64(m.Index);
        w.Write7BitEncodedInt64(m.Line);
        w.Write7BitEncodedInt64(m.Column);
    }

    private static Mark ReadMark(BinaryReader r)
    {
        long index = r.Read7BitEncodedInt64(), line = r.Read7BitEncodedInt64(), column = r.Read7BitEncodedInt64();
        // The encoding can also yield negative numbers, which no position in a text can have.
        return index < 0 || line < 0 || column < 0 ? throw new InvalidDataException("negative position") : new Mark(index, line, column);
    }
}
