using Microsoft.Extensions.Logging;
using Xunit;

namespace Halvane.Engine.Tests.Storage;

/// <summary>What the SQLite store does with a file or folder it cannot use: never throw, keep the bad file, say why.</summary>
public sealed class SqlitePrefsFileTests : IDisposable
{
    private static readonly DateTimeOffset Instant = new(2031, 4, 5, 6, 7, 8, TimeSpan.Zero);
    private const string MovedName = "prefs.db.corrupt-20310405T060708Z";

    private readonly TempFolder folder = new();
    private readonly RecordingLogger log = new();

    public static TheoryData<string> Damages => new() { "garbage", "truncated", "overwritten page", "one byte" };

    public void Dispose() => folder.Dispose();

    // A new file is turned to WAL without syncing that first write (it holds nothing yet); whatever the file was,
    // the store then runs in WAL with synchronous=NORMAL (1), and what it stored is there on the next open.
    [Theory]
    [InlineData("absent")]
    [InlineData("empty")]
    [InlineData("stored before")]
    public void Every_store_runs_in_write_ahead_mode_with_normal_syncing(string start)
    {
        string db = folder.File(SqlitePrefs.FileName);
        if (start == "empty")
        {
            File.WriteAllBytes(db, []);
        }
        else if (start == "stored before")
        {
            using var before = SqlitePrefs.Open(folder.Path, log);
            before.SetInt("before", 3);
        }

        using (var connection = PrefsDatabase.OpenFile(db, out string journalMode))
        {
            Assert.Equal("wal", journalMode);
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA synchronous";
            Assert.Equal(1L, command.ExecuteScalar());
        }
        using (var prefs = SqlitePrefs.Open(folder.Path, log))
        {
            prefs.SetInt("after", 4);
        }
        using var reopened = SqlitePrefs.Open(folder.Path, log);
        Assert.Equal(4, reopened.GetInt("after"));
        Assert.Equal(start == "stored before" ? 3 : 0, reopened.GetInt("before"));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_and_a_fresh_store_starts(string damage)
    {
        string db = folder.File(SqlitePrefs.FileName);
        Damage(db, damage);
        byte[] damaged = File.ReadAllBytes(db);

        using (var prefs = SqlitePrefs.Open(folder.Path, log, new StoppedClock(Instant)))
        {
            Assert.True(prefs.IsPersistent);
            Assert.False(prefs.HasKey("key0"));
            prefs.SetInt("after", 11);
        }

        Assert.Equal(damaged, File.ReadAllBytes(folder.File(MovedName)));
        Assert.True(log.Has(LogLevel.Warning, MovedName), string.Join("\n", log.Entries));
        if (damage == "garbage")
        {
            Assert.Equal("stale index", File.ReadAllText(folder.File(MovedName + "-shm")));
            Assert.False(File.Exists(folder.File(SqlitePrefs.FileName + "-shm")));
        }

        using var reopened = SqlitePrefs.Open(folder.Path, log, new StoppedClock(Instant));
        Assert.Equal(11, reopened.GetInt("after"));
        Assert.False(File.Exists(folder.File(MovedName + "-2"))); // the fresh store is not taken for damaged
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_name()
    {
        File.WriteAllText(folder.File(MovedName), "earlier copy");
        File.WriteAllText(folder.File(SqlitePrefs.FileName), "this is not a database, just a long enough line of text");

        using var prefs = SqlitePrefs.Open(folder.Path, log, new StoppedClock(Instant));

        Assert.True(prefs.IsPersistent);
        Assert.Equal("earlier copy", File.ReadAllText(folder.File(MovedName)));
        Assert.StartsWith("this is not", File.ReadAllText(folder.File(MovedName + "-2")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_data_folder_is_created()
    {
        string nested = Path.Combine(folder.Path, "a", "b");

        using (var prefs = SqlitePrefs.Open(nested, log))
        {
            prefs.SetString("name", "Ada");
        }

        Assert.True(File.Exists(Path.Combine(nested, SqlitePrefs.FileName)));
        using var reopened = SqlitePrefs.Open(nested, log);
        Assert.Equal("Ada", reopened.GetString("name"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void An_unusable_data_folder_keeps_values_in_memory_and_logs_an_error()
    {
        string notAFolder = folder.File("occupied");
        File.WriteAllText(notAFolder, "a file where the folder should be");

        using var prefs = SqlitePrefs.Open(notAFolder, log);
        prefs.SetInt("level", 2);

        Assert.False(prefs.IsPersistent);
        Assert.Equal(2, prefs.GetInt("level"));
        Assert.True(log.Has(LogLevel.Error, "in memory"), string.Join("\n", log.Entries));
    }

    private void Damage(string db, string damage)
    {
        if (damage == "one byte")
        {
            // Shorter than SQLite's header: SQLite itself would take it for an empty database.
            File.WriteAllBytes(db, [0x41]);
            return;
        }
        if (damage == "garbage")
        {
            var bytes = new byte[10_000];
            for (int i = 0; i < bytes.Length; i++)
            {
                bytes[i] = (byte)(i * 7919 % 251);
            }

            File.WriteAllBytes(db, bytes);
            // A sibling SQLite leaves alone here (it would itself check and drop a stale -wal) must move too.
            File.WriteAllText(db + "-shm", "stale index");
            return;
        }

        // A real store of several pages, closed cleanly so everything sits in the main file.
        using (var prefs = SqlitePrefs.Open(folder.Path, log))
        {
            for (int i = 0; i < 400; i++)
            {
                prefs.SetString("key" + i, new string((char)('a' + (i % 26)), 100));
            }
        }

        Assert.False(File.Exists(db + "-wal"));
        long length = new FileInfo(db).Length;
        Assert.True(length >= 8 * 4096, $"store too small to damage its middle: {length} bytes");
        using var file = new FileStream(db, FileMode.Open, FileAccess.ReadWrite);
        if (damage == "truncated")
        {
            file.SetLength(length / 2);
        }
        else
        {
            // Overwrite the start of a page in the middle: its b-tree header becomes nonsense.
            file.Position = length / 4096 / 2 * 4096;
            file.Write(Enumerable.Repeat((byte)0xA5, 600).ToArray());
        }
    }
}
