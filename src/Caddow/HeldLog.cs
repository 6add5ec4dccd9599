using Microsoft.Extensions.Logging;

namespace Halvane.Caddow.App;

/// <summary>
/// A logger that keeps what it is told until <see cref="Release"/>, then hands it on in order and passes everything after
/// straight through: for work done on another thread whose messages must still come out at a fixed point of the main
/// thread's, so a headless run prints the same lines in the same order however the threads ran.
/// </summary>
public sealed class HeldLog : ILogger
{
    private readonly ILogger inner;
    private readonly Lock gate = new();
    private List<(LogLevel Level, EventId Id, string Text, Exception? Exception)>? held = [];

    /// <summary>Holds for <paramref name="inner"/>.</summary>
    public HeldLog(ILogger inner)
    {
        ArgumentNullException.ThrowIfNull(inner);
        this.inner = inner;
    }

    /// <inheritdoc/>
    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => inner.BeginScope(state);

    /// <inheritdoc/>
    public bool IsEnabled(LogLevel logLevel) => inner.IsEnabled(logLevel);

    /// <inheritdoc/>
    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        ArgumentNullException.ThrowIfNull(formatter);
        lock (gate)
        {
            if (held is not null)
            {
                if (inner.IsEnabled(logLevel))
                {
                    held.Add((logLevel, eventId, formatter(state, exception), exception));
                }
                return;
            }
        }
        inner.Log(logLevel, eventId, state, exception, formatter);
    }

    /// <summary>Writes what was held, in order, and from then on passes every message straight through.</summary>
    public void Release()
    {
        List<(LogLevel Level, EventId Id, string Text, Exception? Exception)>? lines;
        lock (gate)
        {
            lines = held;
            held = null;
        }
        foreach (var line in lines ?? [])
        {
            inner.Log(line.Level, line.Id, line.Text, line.Exception, static (text, _) => text);
        }
    }
}
