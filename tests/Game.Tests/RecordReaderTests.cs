/*
 * Feeds RecordReader.Read a stored flag, a text, a fresh record and a write callback, then checks
 * the returned record and what was written. A missing record is written fresh, readable text is
 * parsed without a write, and unreadable text is copied to the "recovered" folder before a fresh
 * record replaces it. The fixed clock makes the copy's file name predictable.
 */
using Halvane.Engine;
using Xunit;

namespace Halvane.Caddow.Tests;

public sealed class RecordReaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case an empty folder
    /// and Assert.Single sees no copies from another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "caddow-records-" + Guid.NewGuid().ToString("N"));
    private readonly VirtualTimeProvider clock = new(new VirtualClock(), new DateTimeOffset(2031, 4, 5, 6, 7, 8, TimeSpan.Zero));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a test without a recovery need not have
        // created one.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    private RecordReader Reader() => new(folder, clock);

    [Fact]
    public void Missing_record_is_created_and_written()
    {
        string? written = null;
        var data = Reader().Read("DataLevelNormal", false, "", new LevelData(40), t => written = t);
        Assert.Equal(40, data.Count);
        Assert.Equal("{\"LastProcessing\":0,\"Current\":0,\"LastWin\":-1,\"Count\":40,\"MaxStageIndex\":0,\"playedStageIndex\":0}", written);
    }

    [Fact]
    public void Stored_record_is_read_as_it_is_and_not_rewritten()
    {
        string? written = null;
        const string text = "{\"LastProcessing\":3,\"Current\":3,\"LastWin\":2,\"Count\":40,\"MaxStageIndex\":44,\"playedStageIndex\":44}";
        // The fresh record has Count 30 and the text 40, so the 40 below can only come from the
        // text.
        var data = Reader().Read("DataLevelNormal", true, text, new LevelData(30), t => written = t);
        Assert.Equal((3, 3, 2, 40, 44, 44), (data.LastProcessing, data.Current, data.LastWin, data.Count, data.MaxStageIndex, data.playedStageIndex));
        Assert.Null(written);
        Assert.Equal(text, JsonFields.ToJson(data));
    }

    [Fact]
    public void Missing_members_keep_the_fresh_values()
    {
        var data = Reader().Read("DataLevelNormal", true, "{\"Current\":5}", new LevelData(40), _ => { });
        // Current comes from the text; LastWin -1 and Count 40 are the values of new
        // LevelData(40).
        Assert.Equal((5, -1, 40), (data.Current, data.LastWin, data.Count));
    }

    [Theory]
    [InlineData("{\"failCount\":3,")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"failCount\":\"many\"}")]
    [InlineData("")]
    public void Unreadable_text_is_kept_aside_and_a_fresh_record_written(string text)
    {
        string? written = null;
        var data = Reader().Read("Data", true, text, new UserData(), t => written = t);
        Assert.Equal((0, 0), (data.failCount, data.appOpenCount));
        Assert.Equal("{\"failCount\":0,\"appOpenCount\":0}", written);
        string copy = Assert.Single(Directory.GetFiles(Path.Combine(folder, "recovered")));
        Assert.Equal("Data-20310405T060708Z.json", Path.GetFileName(copy));
        Assert.Equal(text, File.ReadAllText(copy));
    }

    [Fact]
    public void Second_recovery_in_the_same_second_does_not_overwrite_the_first()
    {
        Reader().Read("Data", true, "first", new UserData(), _ => { });
        Reader().Read("Data", true, "second", new UserData(), _ => { });
        // GetFiles promises no order, hence the sort. Both copies carry the same time stamp, so
        // the reader must give the second another name.
        var texts = Directory.GetFiles(Path.Combine(folder, "recovered")).Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "first", "second" }, texts);
    }
}
