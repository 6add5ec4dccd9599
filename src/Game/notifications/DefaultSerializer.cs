using System.Buffers.Binary;
using System.Text;

namespace Halvane.Notifications;

/// <summary>
/// The pending notifications in a small binary file: a version byte (0), a little-endian 32-bit count,
/// then per notification hasId, [id], title, body, subtitle, group, hasBadge, [badge], delivery ticks
/// (local wall clock). Strings are UTF-8 behind a 7-bit encoded byte length; none is written as empty.
/// </summary>
/// <remarks>The file is replaced whole: written beside it, flushed, then renamed over it, so a kill at any
/// moment leaves the old list or the new one. Every fault of the bytes themselves (cut short, a negative
/// count, a length prefix past the end, ticks outside the calendar) is an <see cref="InvalidDataException"/>,
/// and nothing is allocated on a prefix's word alone.</remarks>
public class DefaultSerializer : IPendingNotificationsSerializer
{
    public const byte Version = 0;

    /// <summary>A larger file is refused unread: a thousand reminders take well under 100 KB.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    // hasId, four empty strings, hasBadge, ticks: the least a record can take.
    private const int MinRecordBytes = 1 + 4 + 1 + 8;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly string filename;

    public DefaultSerializer(string filename)
    {
        ArgumentNullException.ThrowIfNull(filename);
        this.filename = filename;
    }

    /// <summary>The full path of the file.</summary>
    public string Filename => filename;

    /// <summary>Replaces the file with <paramref name="notifications"/>. A notification without a delivery
    /// time fails with <see cref="InvalidOperationException"/> and leaves the file as it was.</summary>
    public void Serialize(IList<PendingNotification> notifications)
    {
        ArgumentNullException.ThrowIfNull(notifications);
        string temp = filename + ".tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Write(file, notifications);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, filename, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The notifications in the file, made by <paramref name="platform"/>; none when there is no file.
    /// A damaged file fails with <see cref="InvalidDataException"/> and is left where it is.</summary>
    public IList<IGameNotification>? Deserialize(IGameNotificationsPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        if (!File.Exists(filename))
        {
            return null;
        }
        using var file = new FileStream(filename, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Read(file, platform);
    }

    /// <summary>Writes the header and one record per entry to <paramref name="stream"/>.</summary>
    public static void Write(Stream stream, IList<PendingNotification> notifications)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(notifications);
        using var writer = new BinaryWriter(stream, Utf8, leaveOpen: true);
        writer.Write(Version);
        writer.Write(notifications.Count);
        for (int i = 0; i < notifications.Count; i++)
        {
            IGameNotification n = notifications[i].Notification;
            writer.Write(n.Id.HasValue);
            if (n.Id is { } id)
            {
                writer.Write(id);
            }
            writer.Write(n.Title ?? "");
            writer.Write(n.Body ?? "");
            writer.Write(n.Subtitle ?? "");
            writer.Write(n.Group ?? "");
            writer.Write(n.BadgeNumber.HasValue);
            if (n.BadgeNumber is { } badge)
            {
                writer.Write(badge);
            }
            if (n.DeliveryTime is not { } time)
            {
                throw new InvalidOperationException($"Pending notification {i} has no delivery time and cannot be written");
            }
            writer.Write(time.Ticks);
        }
    }

    /// <summary>Reads a whole file's worth of bytes from <paramref name="stream"/> (at most <see cref="MaxFileBytes"/>)
    /// and parses them as <see cref="Read(ReadOnlySpan{byte}, IGameNotificationsPlatform)"/> does.</summary>
    public static List<IGameNotification> Read(Stream stream, IGameNotificationsPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(platform);
        if (stream.CanSeek)
        {
            long length = stream.Length - stream.Position;
            if (length > MaxFileBytes)
            {
                throw new InvalidDataException($"The pending notification file is larger than {MaxFileBytes} bytes");
            }
            byte[] whole = new byte[length];
            try
            {
                stream.ReadExactly(whole);
            }
            catch (EndOfStreamException e)
            {
                throw new InvalidDataException("The pending notification file ended while it was read", e);
            }
            return Read(whole, platform);
        }
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > MaxFileBytes)
            {
                throw new InvalidDataException($"The pending notification file is larger than {MaxFileBytes} bytes");
            }
            buffer.Write(chunk, 0, n);
        }
        return Read(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), platform);
    }

    /// <summary>Parses the file's bytes into notifications made by <paramref name="platform"/>, in file order.
    /// Fails only with <see cref="InvalidDataException"/> (for faults of the bytes); bytes after the last record are ignored.</summary>
    public static List<IGameNotification> Read(ReadOnlySpan<byte> bytes, IGameNotificationsPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        var reader = new SpanReader(bytes);
        reader.Byte(); // the version: any value is read past
        int count = reader.Int32();
        if (count < 0)
        {
            throw new InvalidDataException($"The pending notification file claims {count} records");
        }
        if ((long)count * MinRecordBytes > reader.Remaining)
        {
            throw new InvalidDataException($"The pending notification file claims {count} records but holds {reader.Remaining} bytes after its header");
        }
        var result = new List<IGameNotification>(count);
        for (int i = 0; i < count; i++)
        {
            bool hasId = reader.Bool();
            int id = hasId ? reader.Int32() : 0;
            string title = reader.String();
            string body = reader.String();
            string subtitle = reader.String();
            string group = reader.String();
            bool hasBadge = reader.Bool();
            int badge = hasBadge ? reader.Int32() : 0;
            long ticks = reader.Int64();
            if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            {
                throw new InvalidDataException($"Record {i} of the pending notification file has delivery ticks {ticks}, outside the calendar");
            }
            IGameNotification n = platform.CreateNotification();
            if (hasId)
            {
                n.Id = id;
            }
            n.Title = title;
            n.Body = body;
            n.Subtitle = subtitle;
            n.Group = group;
            if (hasBadge)
            {
                n.BadgeNumber = badge;
            }
            n.DeliveryTime = new DateTime(ticks, DateTimeKind.Local);
            result.Add(n);
        }
        return result;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind: the next write truncates it.
        }
    }

    private ref struct SpanReader
    {
        private readonly ReadOnlySpan<byte> bytes;
        private int at;

        public SpanReader(ReadOnlySpan<byte> bytes) => this.bytes = bytes;

        public readonly int Remaining => bytes.Length - at;

        public byte Byte() => Take(1)[0];

        public bool Bool() => Take(1)[0] != 0;

        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

        public string String()
        {
            int length = Length7Bit();
            return length == 0 ? "" : Utf8.GetString(Take(length));
        }

        private int Length7Bit()
        {
            uint value = 0;
            for (int shift = 0; shift < 35; shift += 7)
            {
                byte b = Byte();
                value |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                {
                    if (value > int.MaxValue || (shift == 28 && b > 0x0F))
                    {
                        throw new InvalidDataException($"A string length at byte {at} of the pending notification file is out of range");
                    }
                    return (int)value;
                }
            }
            throw new InvalidDataException($"A string length at byte {at} of the pending notification file runs past five bytes");
        }

        private ReadOnlySpan<byte> Take(int count)
        {
            if (count > Remaining)
            {
                throw new InvalidDataException($"The pending notification file ends at byte {bytes.Length}, {count - Remaining} bytes short of the record it began");
            }
            ReadOnlySpan<byte> span = bytes.Slice(at, count);
            at += count;
            return span;
        }
    }
}
