/*
 * Runs one of three long stress campaigns, chosen by the first argument and sized by the second,
 * and turns the result into an exit code: 0 when nothing failed, 1 when something did, 2 for a
 * usage mistake. Main gives the run a uniquely named temporary folder and deletes it once the
 * chosen campaign returns or throws. Kill and Fuzz hand that folder to the shared campaign classes
 * and summarise what comes back. Soak does not use it: it calls the autoplay command in this same
 * process until its time is up, sampling memory between plays.
 */
using System.Diagnostics;
using System.Globalization;
using Halvane.Caddow.App;
using Halvane.Caddow.App.Tests.Campaign;

namespace Halvane.Bench.Reliability;

/// <summary>The long forms of the reliability campaign: <c>kill N</c>, <c>fuzz N</c>, <c>soak MINUTES</c>; each prints its figures.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // NumberStyles.None accepts digits only, so "-5", "+5" and " 5" fail to parse, and "0"
        // falls to the last test. The campaigns can therefore rely on a count of at least 1.
        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count < 1)
        {
            Console.Error.WriteLine("usage: Reliability kill N | fuzz N | soak MINUTES");
            return 2;
        }
        string work = Path.Combine(Path.GetTempPath(), "caddow-reliability-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            return args[0] switch
            {
                "kill" => Kill(count, work),
                "fuzz" => Fuzz(count, work),
                "soak" => Soak(count),
                _ => 2,
            };
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static int Kill(int kills, string work)
    {
        var watch = Stopwatch.StartNew();
        // The callback reports a failed run as soon as it is known; the summary comes only after
        // the whole campaign.
        var outcomes = KillCampaign.Run(kills, seed: 200, work, o =>
        {
            if (o.Problem is not null)
            {
                Console.WriteLine($"run {o.Run}: killed after {o.KilledAfterSeconds:0.000} s: {o.Problem}");
            }
        });
        // The first outcome is the run left alone, so the kill figures skip it, while the failed
        // count below still includes it.
        var killed = outcomes.Skip(1).ToList();
        // A run that exited by itself before its kill moment does not count as killed mid-run.
        int midRun = killed.Count(o => !o.Exited);
        int withWins = killed.Count(o => !o.Exited && o.WinsPrinted > 0);
        int failed = outcomes.Count(o => o.Problem is not null);
        Console.WriteLine($"kill: {killed.Count} runs given a moment to be killed at, {midRun} killed with SIGKILL mid-run ({withWins} after at least one printed win), plus one run left alone");
        Console.WriteLine($"kill: {outcomes.Count - failed} of {outcomes.Count} left a store passing integrity_check, both records parsing and progress not behind the wins printed; {failed} failed");
        Console.WriteLine($"kill: wins printed before the kill: {string.Join(", ", Enumerable.Range(0, 4).Select(w => $"{w}: {killed.Count(o => o.WinsPrinted == w)}"))}; {watch.Elapsed.TotalSeconds:0} s in all");
        return failed == 0 ? 0 : 1;
    }

    private static int Fuzz(int inputs, string work)
    {
        string content = ContentRoot.Find(null) ?? throw new DirectoryNotFoundException("no content folder");
        var findings = new List<FuzzCampaign.Finding>();
        var watch = Stopwatch.StartNew();
        var figures = FuzzCampaign.Run(FuzzCampaign.Readers(content, work), inputs, seed: 100_000, findings);
        foreach (var f in figures)
        {
            Console.WriteLine($"fuzz: {f.Reader}: {f.Inputs} inputs, {findings.Count(x => x.Reader == f.Reader)} faults, slowest {f.SlowestMs:0.0} ms, at most {f.MaxBytesPerInputByte:0} bytes allocated per input byte");
        }
        // At most 20 findings are written out, but the fault total and the exit code cover them
        // all.
        foreach (var f in findings.Take(20))
        {
            // Kept outside the work folder, which Main deletes on return. A reader named "a b (c)"
            // with input 7 gives caddow-fuzz-a-b-c-7.bin.
            string kept = Path.Combine(Path.GetTempPath(), $"caddow-fuzz-{f.Reader.Replace(' ', '-').Replace("(", "", StringComparison.Ordinal).Replace(")", "", StringComparison.Ordinal)}-{f.Input}.bin");
            File.WriteAllBytes(kept, f.Data);
            Console.WriteLine($"fuzz: {f.Reader} input {f.Input}: {f.Problem} (kept as {kept})");
        }
        // The count applies per reader: 1000 inputs over 4 readers is reported as 4000.
        Console.WriteLine($"fuzz: {inputs * figures.Count} inputs in {watch.Elapsed.TotalSeconds:0} s, {findings.Count} faults");
        return findings.Count == 0 ? 0 : 1;
    }

    // Levels 1-5 played again and again in one process (a fresh world and data folder each time), the
    // managed heap after a full collection and the resident memory sampled after every play.
    private static int Soak(int minutes)
    {
        string content = ContentRoot.Find(null) ?? throw new DirectoryNotFoundException("no content folder");
        Console.SetError(TextWriter.Null);
        var until = DateTime.UtcNow.AddMinutes(minutes);
        var heap = new List<long>();
        var resident = new List<long>();
        int plays = 0;
        int failures = 0;
        var watch = Stopwatch.StartNew();
        using var process = Process.GetCurrentProcess();
        // The deadline is checked only between plays, so the last play may run past it. The
        // figures after the loop index the first sample and need at least one play.
        while (DateTime.UtcNow < until)
        {
            var options = new CaddowOptions { Command = "autoplay", Headless = true };
            // The ad network's draws follow the play's seed too, so a play that was not won can be replayed alone.
            string seed = (plays + 1).ToString(CultureInfo.InvariantCulture);
            options.Extra.AddRange(["--levels", "1-5", "--policy", "random", "--seed", seed, "--ads-seed", seed]);
            var output = new StringWriter();
            if (AutoplayCommand.Run(options, content, output) != 0)
            {
                failures++;
                if (failures <= 3)
                {
                    // What the bot said about the levels it did not win.
                    Console.WriteLine($"soak: play {plays + 1} (--seed {seed} --ads-seed {seed}) not all won: " + string.Join(" | ", output.ToString().Split('\n').Where(l => l.StartsWith("level", StringComparison.Ordinal) && !l.Contains(": won", StringComparison.Ordinal))));
                }
            }
            plays++;
            // The first collection finds finalizable objects, the wait lets their finalizers run,
            // and the second reclaims what they held, so the sample reflects memory still
            // reachable.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            heap.Add(GC.GetTotalMemory(forceFullCollection: true));
            // Process caches its figures; without a refresh, each sample would repeat the first
            // reading.
            process.Refresh();
            resident.Add(process.WorkingSet64);
        }
        static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB";
        // With 57 plays this is 5, so the fifth sample is shown; with 3 plays it is raised from 0
        // to 1, keeping the index valid.
        int tenth = Math.Max(1, plays / 10);
        Console.WriteLine($"soak: {plays} plays of levels 1-5 ({plays * 5} levels, {failures} plays not all won) in {watch.Elapsed.TotalMinutes:0.0} min");
        Console.WriteLine($"soak: managed heap after a full collection: first {Mb(heap[0])}, after the first tenth {Mb(heap[tenth - 1])}, last {Mb(heap[^1])}, max {Mb(heap.Max())}");
        Console.WriteLine($"soak: resident memory: first {Mb(resident[0])}, after the first tenth {Mb(resident[tenth - 1])}, last {Mb(resident[^1])}, max {Mb(resident.Max())}");
        // Only plays not won decide the exit code; memory growth is printed for the reader to
        // judge.
        return failures == 0 ? 0 : 1;
    }
}
