using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Halvane.Engine;

/// <summary>
/// The one prepared upsert of <see cref="SqlitePrefs"/>, bound and stepped through SQLite's own calls on the
/// connection's handle: keys and texts are bound straight from their characters and numbers formatted into a kept
/// buffer, so a write allocates nothing (a command of the ADO.NET layer makes a reader and boxes its values on every
/// run). Each step is one autocommitted statement on the same connection, as before: a write is as durable.
/// </summary>
internal sealed class PrefsUpsert : IDisposable
{
    private const string Sql =
        "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    // As long as an ADO.NET command waits on a busy database before it gives up; SQLite itself waits, in the step.
    private const int BusyTimeoutMs = 30_000;

    private readonly sqlite3 db;
    private readonly sqlite3_stmt statement;
    private readonly int keyIndex;
    private readonly int kindIndex;
    private readonly int valueIndex;
    private readonly char[] number = new char[32];

    /// <summary>Prepares the upsert on <paramref name="connection"/> (open, with the table made); throws <see cref="SqliteException"/> when SQLite refuses it.</summary>
    public PrefsUpsert(SqliteConnection connection)
    {
        db = connection.Handle ?? throw new InvalidOperationException("The preferences connection is not open");
        SqliteException.ThrowExceptionForRC(raw.sqlite3_busy_timeout(db, BusyTimeoutMs), db);
        SqliteException.ThrowExceptionForRC(raw.sqlite3_prepare_v2(db, Sql, out statement), db);
        keyIndex = raw.sqlite3_bind_parameter_index(statement, "$key");
        kindIndex = raw.sqlite3_bind_parameter_index(statement, "$kind");
        valueIndex = raw.sqlite3_bind_parameter_index(statement, "$value");
    }

    /// <summary>Writes one value, committed when this returns; throws <see cref="SqliteException"/> when SQLite refuses it.</summary>
    public void Write(string key, in PrefValue value)
    {
        try
        {
            Check(BindText(keyIndex, key.AsSpan()));
            Check(raw.sqlite3_bind_int64(statement, kindIndex, (long)value.Kind));
            switch (value.Kind)
            {
                case PrefKind.Int:
                    Check(raw.sqlite3_bind_int64(statement, valueIndex, value.IntValue));
                    break;
                case PrefKind.Float:
                    // Shortest text that parses back to the same float; SQLite would turn a NaN REAL into NULL.
                    value.FloatValue.TryFormat(number, out int written, "R", CultureInfo.InvariantCulture);
                    Check(BindText(valueIndex, number.AsSpan(0, written)));
                    break;
                default:
                    Check(BindText(valueIndex, value.Text));
                    break;
            }
            Step();
        }
        finally
        {
            raw.sqlite3_reset(statement);
        }
    }

    /// <summary>Finalizes the statement; call before the connection closes.</summary>
    public void Dispose() => statement.Dispose();

    private int BindText(int index, ReadOnlySpan<char> text) =>
        // An empty span pins as a null pointer, which would bind NULL: an empty text is bound from a lone terminator.
        text.IsEmpty ? raw.sqlite3_bind_text(statement, index, utf8z.FromSpan("\0"u8)) : raw.sqlite3_bind_text16(statement, index, text);

    private void Step()
    {
        int rc = raw.sqlite3_step(statement);
        if (rc != raw.SQLITE_DONE)
            Check(rc);
    }

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK && rc != raw.SQLITE_DONE)
            SqliteException.ThrowExceptionForRC(rc, db);
    }
}
