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
    /// <summary>Environment variable that turns the log on; it goes to standard output as the first frame is shown.</summary>
    public const string Setting = "CADDOW_REPORT_JIT";

    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly object gate = new();
    private readonly List<(long Ticks, string Name)> started = [];
    private readonly List<string> compiled = [];
    private readonly long mainThread;
    private volatile bool recording;
    private double totalMs;

    private StartupJitLog(long mainThread) => this.mainThread = mainThread;

    /// <summary>Starts listening on the calling thread, the main one, which it watches; null where its id cannot be read.</summary>
    public static StartupJitLog? Start()
    {
        long thread = CurrentOsThread();
        return thread <= 0 ? null : new StartupJitLog(thread);
    }

    /// <summary>The window is open: what the main thread compiles from now on is counted.</summary>
    public void WindowOpened() => recording = true;

    /// <summary>The first frame is shown: prints what was counted and stops listening.</summary>
    public void FirstFrameShown(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        recording = false;
        var text = new StringBuilder();
        lock (gate)
        {
            text.Append("first-frame-jit-count=").Append(compiled.Count.ToString(CultureInfo.InvariantCulture))
                .Append(" ms=").Append(totalMs.ToString("0.0", CultureInfo.InvariantCulture)).AppendLine();
            foreach (string line in compiled)
                text.Append("  jit ").AppendLine(line);
        }
        output.Write(text.ToString());
        Dispose();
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
        if (!recording || eventData.OSThreadId != mainThread || eventData.Payload is not { } payload)
            return;
        if (eventData.EventName == "MethodJittingStarted_V1")
        {
            lock (gate)
                started.Add((eventData.TimeStamp.Ticks, Name(eventData)));
        }
        else if (eventData.EventName is "MethodLoadVerbose_V1" or "MethodLoadVerbose_V2")
        {
            lock (gate)
            {
                string name = Name(eventData);
                double ms = started.Count > 0 ? (eventData.TimeStamp.Ticks - started[^1].Ticks) / (double)TimeSpan.TicksPerMillisecond : 0;
                if (started.Count > 0)
                    started.RemoveAt(started.Count - 1);
                totalMs += ms;
                compiled.Add(ms.ToString("0.00", CultureInfo.InvariantCulture) + " ms " + name);
            }
        }
    }

    // The type (its full name, generic arguments included) and the method, from the event's named fields.
    private static string Name(EventWrittenEventArgs e)
    {
        int type = e.PayloadNames?.IndexOf("MethodNamespace") ?? -1, method = e.PayloadNames?.IndexOf("MethodName") ?? -1;
        return type < 0 || method < 0 ? "?" : $"{e.Payload![type]}::{e.Payload[method]}";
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
