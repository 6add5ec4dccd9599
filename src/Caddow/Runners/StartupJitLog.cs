using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text;

namespace Halvane.Caddow.App;

/// <summary>
/// A diagnostic for the window's start (<see cref="Setting"/>): the methods the runtime compiled on the main thread
/// between the window opening and the first frame being shown, with how long each took, from the runtime's own JIT
/// events. ReadyToRun and the start-up profile are meant to leave none there; what is listed is what still costs the
/// first frame. Off, nothing of it is made.
/// </summary>
public sealed class StartupJitLog : EventListener
{
    /// <summary>Environment variable that turns the log on; it goes to standard output a second after the first frame is shown.</summary>
    public const string Setting = "CADDOW_REPORT_JIT";

    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords JitKeyword = (EventKeywords)0x10;

    // The runtime hands its events to listeners from a thread of its own, a little after they happen: the report waits
    // this long after the first frame, and events are placed by their own time stamps, not by when they arrive.
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(1);

    private readonly Lock gate = new();
    private readonly List<(DateTime At, string Name)> started = [];
    private readonly List<(DateTime At, double Ms, string Name)> compiled = [];
    private readonly long mainThread;
    private DateTime openedAt = DateTime.MaxValue;
    private DateTime shownAt = DateTime.MaxValue;

    private StartupJitLog(long mainThread) => this.mainThread = mainThread;

    /// <summary>Starts listening on the calling thread, the main one, which it watches; null where its id cannot be read.</summary>
    public static StartupJitLog? Start()
    {
        long thread = CurrentOsThread();
        return thread <= 0 ? null : new StartupJitLog(thread);
    }

    /// <summary>The window is open: what the main thread compiles from now on is counted.</summary>
    public void WindowOpened()
    {
        lock (gate)
            openedAt = TimeProvider.System.GetUtcNow().UtcDateTime;
    }

    /// <summary>The first frame is shown: what was compiled until now is written to <paramref name="output"/> once the runtime's events have come in (on the thread pool), then the listening stops.</summary>
    public Task FirstFrameShown(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        lock (gate)
            shownAt = TimeProvider.System.GetUtcNow().UtcDateTime;
        return Task.Run(async () =>
        {
            await Task.Delay(Settle).ConfigureAwait(false);
            output.Write(Report());
            output.Flush();
            Dispose();
        });
    }

    // "first-frame-jit-count=N ms=T", then a line per method: its time and its type and name.
    private string Report()
    {
        var text = new StringBuilder();
        lock (gate)
        {
            int count = 0;
            double ms = 0;
            foreach ((DateTime at, double took, _) in compiled)
            {
                if (at >= openedAt && at <= shownAt)
                    (count, ms) = (count + 1, ms + took);
            }
            text.Append("first-frame-jit-count=").Append(count.ToString(CultureInfo.InvariantCulture))
                .Append(" ms=").Append(ms.ToString("0.0", CultureInfo.InvariantCulture)).AppendLine();
            foreach ((DateTime at, double took, string name) in compiled)
            {
                if (at >= openedAt && at <= shownAt)
                    text.Append("  jit ").Append(took.ToString("0.00", CultureInfo.InvariantCulture)).Append(" ms ").AppendLine(name);
            }
        }
        return text.ToString();
    }

    /// <inheritdoc />
    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == RuntimeSource)
            EnableEvents(eventSource, EventLevel.Verbose, JitKeyword);
    }

    /// <inheritdoc />
    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (eventData.OSThreadId != mainThread)
            return;
        DateTime at = eventData.TimeStamp.ToUniversalTime();
        if (eventData.EventName == "MethodJittingStarted_V1")
        {
            lock (gate)
                started.Add((at, Name(eventData)));
        }
        else if (eventData.EventName is "MethodLoadVerbose_V1" or "MethodLoadVerbose_V2")
        {
            lock (gate)
            {
                // A method's compile can start another's (a class constructor it runs): the last one started ends first.
                double ms = started.Count > 0 ? (at - started[^1].At).TotalMilliseconds : 0;
                if (started.Count > 0)
                    started.RemoveAt(started.Count - 1);
                compiled.Add((at, ms, Name(eventData)));
            }
        }
    }

    // The type (its full name, generic arguments included) and the method, from the event's named fields.
    private static string Name(EventWrittenEventArgs e)
    {
        int type = e.PayloadNames?.IndexOf("MethodNamespace") ?? -1, method = e.PayloadNames?.IndexOf("MethodName") ?? -1;
        return type < 0 || method < 0 || e.Payload is null ? "?" : $"{e.Payload[type]}::{e.Payload[method]}";
    }

    private static long CurrentOsThread()
    {
        // Linux names the calling thread's task in this link ("pid/task/tid").
        try
        {
            string? target = new FileInfo("/proc/thread-self").LinkTarget;
            return target is not null && long.TryParse(Path.GetFileName(target), NumberStyles.None, CultureInfo.InvariantCulture, out long tid) ? tid : -1;
        }
        catch (IOException)
        {
            return -1;
        }
    }
}
