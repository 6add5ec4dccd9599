/*
 * Tests JsonLinesLog directly on files in a temporary folder: several writers on one path, appends
 * that allocate nothing, rotation by size, and the exact bytes written. Records go in through
 * Append, which builds the JSON with a callback, or AppendLine, which takes finished text. They
 * are read back with JsonLinesLog.Read or as raw lines.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Xunit;

namespace Halvane.Services.Tests;

public sealed class JsonLinesLogTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "halvane-services-" + Guid.NewGuid().ToString("N"));

    public JsonLinesLogTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void Writers_appending_at_once_never_tear_or_overwrite_each_others_lines()
    {
        // Each writer is its own log object, as each process of a shared folder would have.
        string path = Path.Combine(folder, "logs", "attribution.jsonl");
        const int Writers = 4;
        const int Records = 400;
        Parallel.For(0, Writers, new ParallelOptions { MaxDegreeOfParallelism = Writers }, w =>
        {
            var log = new JsonLinesLog(path, NullLogger.Instance);
            for (int n = 0; n < Records; n++)
            {
                // The 200 trailing characters make each line long, so that overlapping writes
                // would show as broken or missing lines.
                Assert.True(log.Append(json => json.WriteString("id", $"{w}-{n}-" + new string('x', 200))));
            }
        });

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(Writers * Records, lines.Length);
        // Parsing throws on a torn line. Cutting 201 characters removes the last dash and the 200
        // x's, leaving an id such as "3-399", and the set then exposes duplicates: 4 × 400 must
        // give 1600.
        var ids = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()![..^201]).ToHashSet();
        Assert.Equal(Writers * Records, ids.Count);
    }

    [Fact]
    public void A_warm_log_appends_without_allocating_and_makes_its_folder_again_when_it_goes()
    {
        string path = Path.Combine(folder, "logs", "analytics.jsonl");
        var log = new JsonLinesLog(path, NullLogger.Instance);
        // The number is passed as state to a static lambda, so no closure is allocated that would
        // count against the log.
        Action<Utf8JsonWriter, int> number = static (json, n) => json.WriteNumber("n", n);
        // Two appends warm the log up first, so one-time costs such as making the folder stay
        // outside the measurement.
        log.Append(0, number);
        log.Append(1, number);

        bool written = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 2; n < 20; n++)
        {
            // The results are gathered in a bool to keep asserts out of the measured loop; &=
            // still calls Append after a failure.
            written &= log.Append(n, number);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(written);
        Assert.Equal(0, bytes);
        Assert.Equal(Enumerable.Range(0, 20), JsonLinesLog.Read(path).Select(r => r.GetProperty("n").GetInt32()));
        Directory.Delete(Path.GetDirectoryName(path)!, true);
        Assert.True(log.Append(20, number));
        Assert.Equal(20, Assert.Single(JsonLinesLog.Read(path)).GetProperty("n").GetInt32());
    }

    [Fact]
    public void A_full_log_is_rotated_keeping_a_few_old_files_of_whole_lines()
    {
        string path = Path.Combine(folder, "analytics.jsonl");
        // A compact line such as {"n":999} takes 10 bytes with its line end, so a file holds about
        // 100 records. The 1000 records need nearly 10,000 bytes, far more than four files can
        // keep, so the oldest must go.
        var log = new JsonLinesLog(path, NullLogger.Instance) { MaxBytes = 1000, KeptFiles = 3 };
        for (int n = 0; n < 1000; n++)
        {
            log.Append(json => json.WriteNumber("n", n));
        }

        Assert.True(new FileInfo(path).Length <= 1000);
        for (int kept = 1; kept <= 3; kept++)
        {
            Assert.InRange(new FileInfo(path + "." + kept).Length, 900, 1000);
        }
        Assert.False(File.Exists(path + ".4"));
        // The highest suffix is the oldest file, so this order reads oldest to newest. If 400
        // numbers remain, they must be 600 to 999.
        int[] numbers = new[] { path + ".3", path + ".2", path + ".1", path }
            .SelectMany(f => JsonLinesLog.Read(f)).Select(r => r.GetProperty("n").GetInt32()).ToArray();
        // The newest records, in order, none lost between the files kept.
        Assert.Equal(Enumerable.Range(1000 - numbers.Length, numbers.Length), numbers);
        Assert.Equal(999, numbers[^1]);
    }

    [Fact]
    public void Lines_are_written_as_plain_utf_8()
    {
        string path = Path.Combine(folder, "review.jsonl");
        new JsonLinesLog(path, NullLogger.Instance).AppendLine("{\"outcome\":\"é\"}");

        // Comparing bytes shows what a text read would hide: no byte order mark, é as two raw
        // bytes and not an escape, and a bare \n at the end.
        Assert.Equal("{\"outcome\":\"é\"}\n"u8.ToArray(), File.ReadAllBytes(path));
    }
}
