using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Halvane.Engine;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;

namespace Halvane.Bench;

/// <summary>
/// Preferences writes and reads on the SQLite store in a temp folder. Floors in the same run: a bare
/// prepared upsert on a connection with the same pragmas (writes) and the in-memory store (reads).
/// Writes per second = 1 s / mean of a write row.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PrefsBench
{
    private const int KeyCount = 64;

    private readonly string[] keys = new string[KeyCount];
    // Twice as many values as keys, so each visit to a key stores a different text: SQLite skips
    // rewriting a page whose bytes do not change, which would make an unchanged value look cheap.
    private readonly string[] texts = new string[KeyCount * 2];
    private string folder = "";
    private SqlitePrefs sqlite = null!;
    private MemoryPrefs memory = null!;
    private SqliteConnection raw = null!;
    private SqliteCommand rawUpsert = null!;
    private SqliteParameter rawKey = null!;
    private SqliteParameter rawValue = null!;
    private int n;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("caddow-prefs-bench-").FullName;
        sqlite = SqlitePrefs.Open(folder, NullLogger.Instance);
        memory = new MemoryPrefs();
        for (int i = 0; i < KeyCount; i++)
        {
            keys[i] = "key" + i;
            texts[i] = "level-" + i;
            texts[i + KeyCount] = "chapter-" + i;
            sqlite.SetInt(keys[i], i);
            memory.SetInt(keys[i], i);
        }

        raw = new SqliteConnection($"Data Source={Path.Combine(folder, "raw.db")};Pooling=False");
        raw.Open();
        using (var setup = raw.CreateCommand())
        {
            setup.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; " +
                "CREATE TABLE t (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID";
            setup.ExecuteNonQuery();
        }

        rawUpsert = raw.CreateCommand();
        rawUpsert.CommandText = "INSERT INTO t (key, kind, value) VALUES ($k, 0, $v) ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        rawKey = rawUpsert.Parameters.Add("$k", SqliteType.Text);
        rawValue = rawUpsert.Parameters.Add("$v", SqliteType.Integer);
        rawUpsert.Prepare();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        rawUpsert.Dispose();
        raw.Dispose();
        sqlite.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("write")]
    public void RawSqliteUpsert()
    {
        n++;
        rawKey.Value = keys[n & (KeyCount - 1)];
        rawValue.Value = n;
        rawUpsert.ExecuteNonQuery();
    }

    [Benchmark]
    [BenchmarkCategory("write")]
    public void SetInt()
    {
        n++;
        sqlite.SetInt(keys[n & (KeyCount - 1)], n);
    }

    [Benchmark]
    [BenchmarkCategory("write")]
    public void SetFloat()
    {
        n++;
        sqlite.SetFloat(keys[n & (KeyCount - 1)], n * 0.25f);
    }

    [Benchmark]
    [BenchmarkCategory("write")]
    public void SetString()
    {
        n++;
        sqlite.SetString(keys[n & (KeyCount - 1)], texts[n & ((KeyCount * 2) - 1)]);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("read")]
    public int MemoryGetInt()
    {
        n++;
        return memory.GetInt(keys[n & (KeyCount - 1)]);
    }

    [Benchmark]
    [BenchmarkCategory("read")]
    public int GetInt()
    {
        n++;
        return sqlite.GetInt(keys[n & (KeyCount - 1)]);
    }
}
