using Microsoft.Data.Sqlite;

namespace Halvane.Engine;

/// <summary>Opens the SQLite file behind <see cref="SqlitePrefs"/>: checks it, sets the journal up and makes the table.</summary>
internal static class PrefsDatabase
{
    // SQLite primary result codes that mean the file's content is at fault, not the environment.
    private const int SqliteError = 1;   // our fixed SQL failing: the file holds a foreign schema
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // The value column has no declared type on purpose: no affinity, so integers stay integers and
    // text stays text exactly as bound.
    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID";

    /// <summary>Opens (creating when absent) the file; throws <see cref="DamagedStoreException"/> when its content is bad.</summary>
    public static SqliteConnection OpenFile(string path, out string journalMode)
    {
        bool fresh = CheckHeader(path);
        return OpenChecked(path, fresh, out journalMode);
    }

    // SQLite takes a file shorter than its 100-byte header for an empty database and would reuse it
    // without a word; anything that is not empty and not a database is damage to keep aside. True when
    // there is no file yet or an empty one: a store that holds nothing.
    private static bool CheckHeader(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0)
        {
            return true;
        }
        Span<byte> header = stackalloc byte[16];
        int read;
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        if (read < header.Length || !header.SequenceEqual("SQLite format 3\0"u8))
        {
            throw new DamagedStoreException($"not a database ({info.Length} bytes without the SQLite header)");
        }
        return false;
    }

    private static SqliteConnection OpenChecked(string path, bool fresh, out string journalMode) => Open(new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Cache = SqliteCacheMode.Private,
        // One long-lived connection; pooling would keep the file open after Dispose and stop a
        // damaged file from being moved aside on every platform.
        Pooling = false,
    }.ToString(), checkFile: true, fresh, out journalMode);

    /// <summary>Opens a private in-memory database with the same table, for when no file can be used.</summary>
    public static SqliteConnection OpenInMemory() => Open("Data Source=:memory:;Pooling=False", checkFile: false, fresh: false, out _);

    /// <summary>
    /// A private in-memory copy of the file, read without writing anything beside it (for a folder that
    /// cannot be written); throws <see cref="DamagedStoreException"/> when the file is bad and
    /// <see cref="SqliteException"/> when it cannot be read either.
    /// </summary>
    public static SqliteConnection OpenReadOnlyCopy(string path)
    {
        var memory = new SqliteConnection("Data Source=:memory:;Pooling=False");
        try
        {
            memory.Open();
            try
            {
                CopyInto(memory, path);
            }
            catch (SqliteException e) when (!IsDamage(e))
            {
                // A WAL file whose -shm cannot be made in a read-only folder: read it as immutable. Nothing
                // is lost when no -wal lies beside it; when one does, the plain read above already worked.
                CopyInto(memory, new Uri(path).AbsoluteUri + "?immutable=1");
            }
            Execute(memory, CreateTable);
            return memory;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            memory.Dispose();
            throw new DamagedStoreException(e.Message, e);
        }
        catch
        {
            memory.Dispose();
            throw;
        }
    }

    private static void CopyInto(SqliteConnection memory, string source)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        connection.Open();
        CheckIntegrity(connection);
        connection.BackupDatabase(memory);
    }

    /// <summary>True when a SQLite failure means the file's content is at fault.</summary>
    public static bool IsDamage(SqliteException e)
    {
        int primary = e.SqliteErrorCode & 0xFF;
        return primary is SqliteCorrupt or SqliteNotADatabase or SqliteError;
    }

    private static SqliteConnection Open(string connectionString, bool checkFile, bool fresh, out string journalMode)
    {
        journalMode = "memory";
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            if (checkFile)
            {
                CheckIntegrity(connection);
                // WAL with synchronous=NORMAL: a commit is in the OS's hands (written to the WAL)
                // before it returns, so killing the process never loses it; only a power cut can
                // drop the last few commits, and the file stays consistent even then. FULL would
                // add an fsync per write for the power-cut case alone.
                // A file system without shared memory refuses WAL; the rollback journal it keeps
                // instead is just as safe against a kill, only slower.
                // Turning a new, empty file to WAL writes its first page through the rollback journal, with
                // four fsyncs (each can take far longer than the rest of the start-up on a busy disk). It
                // holds nothing yet: a power cut in that moment leaves at worst a damaged file that the next
                // open moves aside for a fresh one, so that write is not synced. The WAL's own start (its
                // header) and every write after are synced as always.
                Execute(connection, fresh ? "PRAGMA synchronous=OFF" : "PRAGMA synchronous=NORMAL");
                journalMode = Scalar(connection, "PRAGMA journal_mode=WAL");
                if (fresh)
                {
                    Execute(connection, "PRAGMA synchronous=NORMAL");
                }
            }

            Execute(connection, CreateTable);
            return connection;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            connection.Dispose();
            throw new DamagedStoreException(e.Message, e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check(4)";
        using var reader = command.ExecuteReader();
        var problems = new List<string>();
        while (reader.Read())
        {
            string row = reader.GetString(0);
            if (row != "ok")
            {
                problems.Add(row);
            }
        }

        if (problems.Count > 0)
        {
            throw new DamagedStoreException("integrity check failed: " + string.Join("; ", problems));
        }
    }

    private static string Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
