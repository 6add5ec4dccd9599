using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Halvane.Engine;

/// <summary>
/// Preferences kept in <c>prefs.db</c> (SQLite, write-ahead log) in the data folder. Every write is
/// one upsert committed before the setter returns, so a killed process never loses a completed write.
/// A file that is not a database or is damaged is moved aside and a fresh store starts; when no file
/// can be used at all the store keeps values for this run only. Neither case throws.
/// </summary>
public sealed class SqlitePrefs : Prefs, IDisposable
{
    /// <summary>Name of the database file inside the data folder.</summary>
    public const string FileName = "prefs.db";

    private static readonly HashSet<string> ReportedReadOnly = new(StringComparer.Ordinal);

    private readonly SqliteConnection connection;
    private readonly PrefsUpsert upsert;
    private readonly ILogger log;
    private bool writesFailing;
    private bool disposed;

    private SqlitePrefs(SqliteConnection connection, string? filePath, ILogger log)
    {
        this.connection = connection;
        this.log = log;
        FilePath = filePath;
        try
        {
            upsert = new PrefsUpsert(connection);
            LoadAll();
        }
        catch
        {
            upsert?.Dispose();
            throw;
        }
    }

    /// <summary>Path of the database file, or null when this run could not use one and keeps values in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True when writes reach a file on disk.</summary>
    public bool IsPersistent => FilePath != null;

    /// <summary>Opens (or creates) <c>prefs.db</c> in <paramref name="dataFolder"/>, creating the folder; never throws for a bad file.</summary>
    public static SqlitePrefs Open(string dataFolder, ILogger log, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        time ??= TimeProvider.System;
        string path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            try
            {
                return OpenFile(path, log);
            }
            catch (DamagedStoreException e)
            {
                string movedTo = DamagedFileQuarantine.MoveAside(path, time);
                log.LogWarning("Preferences file {Path} is unusable ({Reason}); moved it to {MovedTo} and started a fresh store", path, e.Message, movedTo);
                return OpenFile(path, log);
            }
        }
        catch (Exception e) when (e is SqliteException or DamagedStoreException or IOException or UnauthorizedAccessException)
        {
            if (File.Exists(path) && ReadOnlyCopy(path, e.Message, log) is { } copy)
            {
                return copy;
            }
            log.LogError("Preferences cannot be saved this run: {Path} could not be opened ({Reason}); keeping them in memory", path, e.Message);
            return new SqlitePrefs(PrefsDatabase.OpenInMemory(), null, log);
        }
    }

    // A store that can be read but not written (a read-only folder or disk): the run plays from what it
    // holds and keeps its changes in memory, and says so once per file and process.
    private static SqlitePrefs? ReadOnlyCopy(string path, string reason, ILogger log)
    {
        try
        {
            var prefs = new SqlitePrefs(PrefsDatabase.OpenReadOnlyCopy(path), null, log);
            lock (ReportedReadOnly)
            {
                if (ReportedReadOnly.Add(path))
                {
                    log.LogWarning("This run's progress will not be saved: {Path} cannot be written ({Reason}); playing from the progress it holds", path, reason);
                }
            }
            return prefs;
        }
        catch (Exception e) when (e is SqliteException or DamagedStoreException)
        {
            return null;
        }
    }

    /// <summary>Closes the database; values already read stay readable, writes are refused.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        upsert.Dispose();
        connection.Dispose();
    }

    private protected override void Persist(string key, in PrefValue value)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        try
        {
            upsert.Write(key, value);
            if (writesFailing)
            {
                writesFailing = false;
                log.LogInformation("Preferences are being saved again");
            }
        }
        catch (SqliteException e)
        {
            // The value stays in memory for this run; one message per failing stretch, not one per write.
            if (!writesFailing)
            {
                writesFailing = true;
                log.LogError("Could not save preference {Key} ({Reason}); further failures are not logged until a save succeeds", key, e.Message);
            }
        }
    }

    private static SqlitePrefs OpenFile(string path, ILogger log)
    {
        var connection = PrefsDatabase.OpenFile(path, out string journalMode);
        try
        {
            if (!string.Equals(journalMode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                log.LogWarning("Preferences file {Path} uses journal mode {Mode}: this file system refused write-ahead logging", path, journalMode);
            }

            return new SqlitePrefs(connection, path, log);
        }
        catch (SqliteException e) when (PrefsDatabase.IsDamage(e))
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

    private void LoadAll()
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = select.ExecuteReader();
        int skipped = 0;
        while (reader.Read())
        {
            if (TryDecode(reader, out string key, out PrefValue value))
            {
                Restore(key, value);
            }
            else
            {
                skipped++;
            }
        }

        if (skipped > 0)
        {
            log.LogWarning("Preferences file {Path}: skipped {Count} rows of unknown shape", FilePath, skipped);
        }
    }

    private static bool TryDecode(SqliteDataReader reader, out string key, out PrefValue value)
    {
        key = reader.IsDBNull(0) ? "" : reader.GetString(0);
        value = default;
        object stored = reader.GetValue(2);
        switch (reader.GetInt64(1))
        {
            case (long)PrefKind.Int when stored is long l && l >= int.MinValue && l <= int.MaxValue:
                value = PrefValue.Of((int)l);
                return true;
            case (long)PrefKind.Float when stored is string s && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                value = PrefValue.Of(f);
                return true;
            case (long)PrefKind.String when stored is string text:
                value = PrefValue.Of(text);
                return true;
            default:
                return false;
        }
    }
}
