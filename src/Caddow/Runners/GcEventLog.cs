using System.Diagnostics.Tracing;
using System.Globalization;

namespace Halvane.Caddow.App;

/// <summary>
/// A diagnostic log of the runtime's garbage collections, one line per collection, written to the file named by
/// CADDOW_GC_LOG (nothing is listened to without it): its number, generation, kind (blocking, background,
/// blocking-in-background), why it ran, whether it compacted, how long threads were stopped for it, the bytes it
/// promoted and each generation's size after it. Lines carry milliseconds since start, so they can be laid beside
/// the --frame-times file. The listener runs on the runtime's event thread, not on the frame.
/// </summary>
public sealed class GcEventLog : EventListener
{
    /// <summary>The environment variable naming the log file.</summary>
    public const string Setting = "CADDOW_GC_LOG";

    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private static readonly string[] Reasons =
    [
        "alloc_small", "induced", "low_memory", "empty", "alloc_large", "oos_small", "oos_large",
        "induced_noforce", "stress", "low_memory_induced", "induced_compacting", "low_memory_host",
        "pm_full_gc", "low_memory_host_blocking", "bgc_tuning_soh", "bgc_tuning_loh", "bgc_stepping",
        "induced_aggressive",
    ];

    private static readonly string[] Kinds = ["blocking", "background", "blocking_in_bgc"];

    private readonly object gate = new();
    private StreamWriter? writer;
    private readonly DateTime startTime = TimeProvider.System.GetUtcNow().UtcDateTime;
    private long suspendedAt;
    private long stoppedAt;
    private long startedAt;
    private long endedAt;
    private string pending = "";

    private GcEventLog(StreamWriter writer)
    {
        lock (gate)
            this.writer = writer;
    }

    /// <summary>Starts the log when CADDOW_GC_LOG names a file that can be written; null otherwise.</summary>
    public static GcEventLog? StartIfAsked()
    {
        string? path = Environment.GetEnvironmentVariable(Setting);
        if (path is not { Length: > 0 })
            return null;
        try
        {
            return new GcEventLog(new StreamWriter(path, append: false) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"{Setting}: cannot write {path}: {e.Message}");
            return null;
        }
    }

    /// <inheritdoc />
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Informational, GcKeyword);
    }

    /// <inheritdoc />
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        lock (gate)
        {
            if (writer is null || e.Payload is null)
                return;
            // Events arrive a little after they happen: their own time stamp places them.
            double at = (e.TimeStamp.ToUniversalTime() - startTime).TotalMilliseconds;
            switch (e.EventName)
            {
                case "GCSuspendEEBegin_V1":
                    suspendedAt = e.TimeStamp.Ticks;
                    break;
                case "GCSuspendEEEnd_V1":
                    stoppedAt = e.TimeStamp.Ticks;
                    break;
                case "GCEnd_V1":
                    endedAt = e.TimeStamp.Ticks;
                    break;
                case "GCRestartEEEnd_V1":
                    if (pending.Length > 0)
                    {
                        // The pause is from asking the threads to stop to all of them running again: the wait for them
                        // to stop, the collection itself, and the restart.
                        writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"{pending} pause_ms {Ms(e.TimeStamp.Ticks - suspendedAt):0.0} stopping_ms {Ms(stoppedAt - suspendedAt):0.0} collecting_ms {Ms(endedAt - startedAt):0.0}"));
                        pending = "";
                    }
                    break;
                case "GCStart_V2":
                    {
                        startedAt = e.TimeStamp.Ticks;
                        uint reason = Convert.ToUInt32(Field(e, "Reason"), CultureInfo.InvariantCulture);
                        uint type = Convert.ToUInt32(Field(e, "Type"), CultureInfo.InvariantCulture);
                        writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"t {at:0} start #{Field(e, "Count")} gen {Field(e, "Depth")} {(type < Kinds.Length ? Kinds[type] : type.ToString(CultureInfo.InvariantCulture))} {(reason < Reasons.Length ? Reasons[reason] : reason.ToString(CultureInfo.InvariantCulture))}"));
                        break;
                    }
                case "GCGlobalHeapHistory_V2":
                case "GCGlobalHeapHistory_V3":
                case "GCGlobalHeapHistory_V4":
                    {
                        uint mechanisms = Convert.ToUInt32(Field(e, "GlobalMechanisms"), CultureInfo.InvariantCulture);
                        writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"t {at:0} history gen {Field(e, "CondemnedGeneration")} compacting {((mechanisms & 0x2) != 0 ? 1 : 0)} mechanisms 0x{mechanisms:x} pause_mode {Field(e, "PauseMode")}"));
                        break;
                    }
                case "GCHeapStats_V2":
                    pending = string.Create(CultureInfo.InvariantCulture,
                        $"t {at:0} stats gen0 {Mb(e, "GenerationSize0")} gen1 {Mb(e, "GenerationSize1")} gen2 {Mb(e, "GenerationSize2")} loh {Mb(e, "GenerationSize3")} poh {Mb(e, "GenerationSize4")} promoted0 {Mb(e, "TotalPromotedSize0")} promoted1 {Mb(e, "TotalPromotedSize1")} promoted2 {Mb(e, "TotalPromotedSize2")}");
                    break;
            }
        }
    }

    private static double Ms(long ticks) => ticks / (double)TimeSpan.TicksPerMillisecond;

    private static object? Field(EventWrittenEventArgs e, string name)
    {
        int i = e.PayloadNames?.IndexOf(name) ?? -1;
        return i >= 0 ? e.Payload![i] : null;
    }

    private static string Mb(EventWrittenEventArgs e, string name) =>
        (Convert.ToUInt64(Field(e, name), CultureInfo.InvariantCulture) / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);

    /// <inheritdoc />
    public override void Dispose()
    {
        base.Dispose();
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
