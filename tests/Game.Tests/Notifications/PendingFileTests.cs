/*
 * Pins the pending file's format from both directions: DefaultSerializer's output is compared with
 * literal bytes, and the same bytes are read back through an Android platform, which creates the
 * notifications that the reader fills. Instances of the serializer work on a path, while the
 * static Write and Read work on streams and arrays, so the layout can be tested without a disk.
 * Tests that touch the disk use a temporary folder with a random name, made in the constructor and
 * deleted in Dispose, so parallel tests do not meet.
 */
using Halvane.Notifications;
using Halvane.Notifications.Android;
using Xunit;

namespace Halvane.Caddow.Tests.Notifications;

/// <summary>The pending notification file byte for byte, read back, and its damaged forms.</summary>
public sealed class PendingFileTests : IDisposable
{
    /// <summary>
    /// The half second is there to be lost: a format that kept only whole seconds would fail the
    /// round trip.
    /// </summary>
    private static readonly DateTime T = new(2026, 3, 3, 20, 15, 0, 500);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "halvane-tests", Guid.NewGuid().ToString("N"));
    private readonly AndroidNotificationsPlatform platform = new(new FakeOsNotifications());

    public PendingFileTests() => Directory.CreateDirectory(folder);

    private string File_ => Path.Combine(folder, LocalNotificationsManager.DefaultFilename);

    public void Dispose()
    {
        platform.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void An_empty_list_is_five_bytes_and_reads_back_empty_while_no_file_reads_as_none()
    {
        var serializer = new DefaultSerializer(File_);
        // Has to run before the first Serialize. Null stands for no file, which callers can tell
        // apart from the empty list that a file with a zero count gives.
        Assert.Null(serializer.Deserialize(platform));

        serializer.Serialize([]);

        Assert.Equal(new byte[] { 0, 0, 0, 0, 0 }, File.ReadAllBytes(File_));
        Assert.Empty(serializer.Deserialize(platform)!);
    }

    [Fact]
    public void One_notification_is_the_24_bytes_of_the_layout_and_reads_back_as_written()
    {
        var serializer = new DefaultSerializer(File_);
        AndroidGameNotification n = platform.CreateNotification();
        n.Id = 7;
        n.Title = "A";
        n.Body = "";
        n.Group = "";
        n.BadgeNumber = null;
        n.DeliveryTime = T;

        serializer.Serialize([new PendingNotification(n)]);

        // The count takes four bytes after the first, then a 1 says that an id follows, and 7
        // fills four more. The title is its length and 0x41, four empty strings are one zero each,
        // and the ticks take eight: 1 + 4 + 1 + 4 + 2 + 4 + 8 = 24.
        byte[] expected = [0, 1, 0, 0, 0, 1, 7, 0, 0, 0, 1, 0x41, 0, 0, 0, 0, .. BitConverter.GetBytes(T.Ticks)];
        Assert.Equal(24, expected.Length);
        Assert.Equal(expected, File.ReadAllBytes(File_));

        IGameNotification back = Assert.Single(serializer.Deserialize(platform)!);
        Assert.Equal((7, "A", "", ""), (back.Id, back.Title, back.Body, back.Group));
        Assert.Null(back.Subtitle);
        Assert.Equal(0, back.BadgeNumber); // not set by the reader: an Android notification's fresh number
        Assert.Equal(T, back.DeliveryTime);
        // Whether the OS holds a notification is not stored, so what is read back counts as not
        // handed over and can go out again.
        Assert.False(back.Scheduled);
    }

    [Fact]
    public void A_title_of_200_bytes_has_the_two_byte_prefix_C8_01()
    {
        AndroidGameNotification n = platform.CreateNotification();
        n.Title = new string('x', 200);
        n.DeliveryTime = T;
        var stream = new MemoryStream();

        DefaultSerializer.Write(stream, [new PendingNotification(n)]);

        byte[] bytes = stream.ToArray();
        // The prefix starts at offset 6: one leading byte, four for the count and one saying that
        // there is no id. Lengths are stored seven bits at a time, low bits first: 200 is 72 +
        // 128, so 0x48 with the continue bit gives 0xC8, and 0x01 follows.
        Assert.Equal(new byte[] { 0xC8, 0x01, (byte)'x' }, bytes[6..9]);
        Assert.Equal(new string('x', 200), DefaultSerializer.Read(bytes, platform)[0].Title);
    }

    /// <summary>
    /// Each row is a label, used in the failure message, and a whole file. The rows with huge
    /// counts or lengths claim far more than they hold, so the reader has to compare a claim with
    /// the bytes left before it allocates.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "cut in the header", [0, 1, 0] },
        { "cut inside a record", [0, 1, 0, 0, 0, 1, 7, 0, 0, 0, 1, 0x41, 0, 0, 0, 0, 1, 2, 3] },
        { "a negative count", [0, 0xFF, 0xFF, 0xFF, 0xFF] },
        { "a count far beyond the bytes", [0, 0xFF, 0xFF, 0xFF, 0x7F, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
        { "a length prefix of 2 GB in a tiny file", [0, 1, 0, 0, 0, 0, 0xFE, 0xFF, 0xFF, 0xFF, 0x07, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
        { "a length prefix of more than five bytes", [0, 1, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
        { "ticks outside the calendar", [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_fails_with_the_documented_error_without_allocating_what_it_claims(string why, byte[] bytes)
    {
        // Counted for this thread alone, so tests running in parallel do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InvalidDataException>(() => DefaultSerializer.Read(bytes, platform));
        Assert.Throws<InvalidDataException>(() => DefaultSerializer.Read(new MemoryStream(bytes), platform));
        // The limit is 1,048,576 bytes for both reads and their exceptions, ample for those but
        // far below the 2 GB that one row claims.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, why + " made the reader allocate what it claims");

        File.WriteAllBytes(File_, bytes);
        Assert.Throws<InvalidDataException>(() => new DefaultSerializer(File_).Deserialize(platform));
        Assert.Equal(bytes, File.ReadAllBytes(File_)); // left where it is for the caller
    }

    [Fact]
    public void A_failed_write_leaves_the_previous_file_whole()
    {
        var serializer = new DefaultSerializer(File_);
        AndroidGameNotification kept = platform.CreateNotification();
        kept.DeliveryTime = T;
        serializer.Serialize([new PendingNotification(kept)]);
        byte[] before = File.ReadAllBytes(File_);

        // The second entry has a null DeliveryTime and makes the write throw after a valid first
        // entry, so a writer working directly on the target would already have damaged it.
        Assert.Throws<InvalidOperationException>(() => serializer.Serialize([new PendingNotification(kept), new PendingNotification(new TestNotification())]));

        Assert.Equal(before, File.ReadAllBytes(File_));
        // The earlier file is the only one in the folder, so the failed attempt leaves no
        // temporary file behind.
        Assert.Equal([File_], Directory.GetFiles(folder));
    }
}
