/*
 * Runs the same writes and reads against the in-memory and the SQLite store, and adds tests for
 * what concerns one of them, such as SQL inside keys or the memory a write allocates. A test gets
 * its store from Open, which records it in current. Reopen closes a SQLite store and opens the
 * same folder again, so a test must go on with the store that Reopen returns. For memory it gives
 * back the same object, so those runs check only the values held.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Xunit;

namespace Halvane.Engine.Tests.Storage;

/// <summary>Rules both stores share, run against each; reopening the SQLite store proves the values reached the file.</summary>
public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// Spliced into a statement, the quote and bracket would end the value and the rest would run
    /// as SQL.
    /// </summary>
    private const string Injection = "a'); DROP TABLE prefs;--";

    private readonly TempFolder folder = new();
    private Prefs? current;

    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    /// <summary>
    /// 2,000,000,017 lies where floats are 128 apart, so a store that passed integers through a
    /// float would change it.
    /// </summary>
    private static readonly int[] Ints = [0, 1, -1, int.MinValue, int.MaxValue, 2_000_000_017];

    private static readonly float[] Floats =
    [
        0f, -0f, 0.1f, 1f / 3f, -123.456f, float.Epsilon, float.MaxValue, float.MinValue,
        16777217f, 1e-40f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    ];

    /// <summary>
    /// Each entry also serves as a key, so entries must differ from one another and from string0,
    /// string1 and so on, or a later write would replace an earlier one.
    /// </summary>
    private static readonly string[] Strings =
    [
        "", " ", "plain", "quote ' and \" and \\", "line\nbreak\ttab\r\n", "naïve café 東京 🎲", "\0nul",
        Injection, "x'); DELETE FROM prefs; --", new string('z', 20_000),
    ];

    /// <summary>
    /// The store is closed before its folder is disposed of. The cast gives null when no store was
    /// opened or when the store is not disposable, and then the folder alone is handled.
    /// </summary>
    public void Dispose()
    {
        (current as IDisposable)?.Dispose();
        folder.Dispose();
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Text_written_from_a_span_reads_back_survives_reopening_and_leaves_earlier_reads_alone(string store)
    {
        var prefs = Open(store);
        prefs.SetString("record", "first");
        string first = prefs.GetString("record");
        // The string in first was read before this write and must not change with it, as it would
        // if it shared a buffer that is written over.
        prefs.SetString("record", "second, longer than the first".AsSpan());
        Assert.Equal("first", first);
        Assert.Equal("second, longer than the first", prefs.GetString("record"));
        // Much shorter than the text before it, so characters left over from the longer one would
        // show.
        prefs.SetString("record", "3".AsSpan());
        prefs.SetString("other", "naïve café 東京 🎲".AsSpan());

        prefs = Reopen(store);
        Assert.Equal("3", prefs.GetString("record"));
        Assert.Equal("naïve café 東京 🎲", prefs.GetString("other"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Every_type_round_trips_exactly_and_survives_reopening(string store)
    {
        var prefs = Open(store);
        int n = 0;
        foreach (var row in Ints)
        {
            prefs.SetInt("int" + n++, row);
        }

        n = 0;
        foreach (var row in Floats)
        {
            prefs.SetFloat("float" + n++, row);
        }

        n = 0;
        foreach (var row in Strings)
        {
            prefs.SetString("string" + n, row);
            // n goes up only here, after its use in both writes, so string3 and the value "keyed
            // by 3" belong to the same entry.
            prefs.SetString(row, "keyed by " + n++); // odd keys too, the empty one included
        }

        prefs = Reopen(store);
        n = 0;
        foreach (var row in Ints)
        {
            // 42 is not among the values, so a lost key cannot pass for a stored one.
            Assert.Equal(row, prefs.GetInt("int" + n++, 42));
        }

        n = 0;
        foreach (var row in Floats)
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(row), BitConverter.SingleToInt32Bits(prefs.GetFloat("float" + n++, 42f)));
        }

        n = 0;
        foreach (var row in Strings)
        {
            Assert.Equal(row, prefs.GetString("string" + n));
            Assert.Equal("keyed by " + n++, prefs.GetString(row));
        }
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Absent_keys_give_defaults_and_HasKey_tracks_writes(string store)
    {
        var prefs = Open(store);
        Assert.False(prefs.HasKey("coins"));
        Assert.Equal(0, prefs.GetInt("coins"));
        Assert.Equal(0f, prefs.GetFloat("coins"));
        Assert.Equal("", prefs.GetString("coins"));
        Assert.Equal(7, prefs.GetInt("coins", 7));
        Assert.Equal(2.5f, prefs.GetFloat("coins", 2.5f));
        Assert.Equal("none", prefs.GetString("coins", "none"));

        prefs.SetInt("coins", 0); // a stored default is still a key
        prefs.SetInt("level", 3);
        prefs.SetInt("level", 4);
        prefs = Reopen(store);
        Assert.True(prefs.HasKey("coins"));
        Assert.Equal(0, prefs.GetInt("coins", 7));
        Assert.Equal(4, prefs.GetInt("level"));
        Assert.False(prefs.HasKey("Level")); // keys are case-sensitive
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_key_keeps_the_type_of_its_last_write(string store)
    {
        var prefs = Open(store);
        // A read of another type gives the caller's default; the 5 is not turned into "5" or 5.0.
        prefs.SetInt("volume", 5);
        Assert.Equal("dflt", prefs.GetString("volume", "dflt"));
        Assert.Equal(1.5f, prefs.GetFloat("volume", 1.5f));

        prefs.SetString("volume", "loud");
        prefs = Reopen(store);
        Assert.True(prefs.HasKey("volume"));
        Assert.Equal(9, prefs.GetInt("volume", 9));
        Assert.Equal("loud", prefs.GetString("volume"));

        prefs.SetFloat("volume", 0.75f);
        prefs = Reopen(store);
        Assert.Equal("dflt", prefs.GetString("volume", "dflt"));
        Assert.Equal(0.75f, prefs.GetFloat("volume"));
    }

    [Fact]
    public void Sql_in_keys_and_values_is_stored_as_text_and_the_table_survives()
    {
        var prefs = Open("sqlite");
        prefs.SetString(Injection, Injection);
        prefs.SetInt("x\"; DROP TABLE prefs; --", 1);
        prefs.SetString("other", "kept");
        prefs = Reopen("sqlite");

        Assert.Equal(Injection, prefs.GetString(Injection));
        Assert.Equal(1, prefs.GetInt("x\"; DROP TABLE prefs; --"));
        Assert.Equal("kept", prefs.GetString("other"));
        using var raw = new SqliteConnection($"Data Source={folder.File(SqlitePrefs.FileName)};Pooling=False");
        raw.Open();
        using var count = raw.CreateCommand();
        count.CommandText = "SELECT count(*) FROM prefs";
        // Three keys were written, the two with SQL in them and other, and count(*) comes back as
        // a 64-bit integer, hence 3L.
        Assert.Equal(3L, count.ExecuteScalar());
    }

    [Fact]
    public void A_warm_write_of_each_type_to_the_file_allocates_nothing_and_reaches_the_file()
    {
        var prefs = Open("sqlite");
        // The first writes make the keys' text buffers; the measured ones reuse them, as a record saved in play does.
        prefs.SetString("record", "{\"LastProcessing\":0,\"Current\":0}".AsSpan());
        prefs.SetInt("count", 1);
        prefs.SetFloat("pos", 1f);

        // The new record text has the same length as the first, so the buffer made for it need not
        // grow.
        long before = GC.GetAllocatedBytesForCurrentThread();
        prefs.SetString("record", "{\"LastProcessing\":3,\"Current\":3}".AsSpan());
        prefs.SetInt("count", 2);
        prefs.SetFloat("pos", 180.25f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        prefs = Reopen("sqlite");
        Assert.Equal("{\"LastProcessing\":3,\"Current\":3}", prefs.GetString("record"));
        Assert.Equal(2, prefs.GetInt("count"));
        Assert.Equal(180.25f, prefs.GetFloat("pos"));
    }

    [Fact]
    public void Integer_keys_first_written_in_play_grow_no_table_up_to_a_games_worth_of_keys()
    {
        var prefs = Open("memory");
        // Built before the count starts, since joining the strings allocates.
        string[] keys = Enumerable.Range(0, 40).Select(i => "key" + i).ToArray();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < keys.Length; i++)
        {
            prefs.SetInt(keys[i], i);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(39, prefs.GetInt("key39"));
    }

    /// <summary>
    /// SqlitePrefs.Open does not throw for an unusable folder but keeps values in memory, so
    /// IsPersistent is checked here; otherwise a test would fail later, at a read after reopening,
    /// with no hint why.
    /// </summary>
    private Prefs Open(string store)
    {
        current = store == "memory" ? new MemoryPrefs() : SqlitePrefs.Open(folder.Path, NullLogger.Instance);
        if (current is SqlitePrefs sqlite)
        {
            Assert.True(sqlite.IsPersistent);
        }

        return current;
    }

    private Prefs Reopen(string store)
    {
        if (store == "memory")
        {
            return current!;
        }

        ((SqlitePrefs)current!).Dispose();
        return Open(store);
    }
}
