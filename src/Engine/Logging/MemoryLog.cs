using Microsoft.Extensions.Logging;

namespace Halvane.Engine;

/// <summary>A logger that keeps every entry in memory, safe to write from any thread.</summary>
public sealed class MemoryLog : ILogger
{
    private readonly List<LogEntry> entries = new();
    private readonly Lock gate = new();

    /// <summary>A copy of the entries so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    /// <summary>Number of entries so far.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return entries.Count;
            }
        }
    }

    /// <summary>True when some entry at or above <paramref name="level"/> contains <paramref name="text"/>.</summary>
    public bool Contains(string text, LogLevel level = LogLevel.Trace)
    {
        lock (gate)
        {
            foreach (var e in entries)
            {
                if (e.Level >= level && e.Message.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Forgets every entry.</summary>
    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }

    /// <inheritdoc/>
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    /// <inheritdoc/>
    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

    /// <inheritdoc/>
    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        ArgumentNullException.ThrowIfNull(formatter);
        if (!IsEnabled(logLevel))
        {
            return;
        }
        var message = formatter(state, exception);
        if (exception != null)
        {
            message = message + Environment.NewLine + exception;
        }
        lock (gate)
        {
            entries.Add(new LogEntry(logLevel, message));
        }
    }
}
