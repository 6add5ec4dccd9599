/*
 * Filters each entry by MinimumLevel, builds its whole text, and writes it to standard error under
 * a lock, so that threads sharing one instance take turns.
 */
using Microsoft.Extensions.Logging;

namespace Halvane.Caddow.App;

/// <summary>Writes log lines to standard error as "level: message", information and above.</summary>
public sealed class ConsoleLog : ILogger
{
    private readonly Lock gate = new();

    /// <summary>The lowest level written.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Information;

    /// <inheritdoc/>
    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    /// <inheritdoc/>
    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= MinimumLevel;

    /// <inheritdoc/>
    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        ArgumentNullException.ThrowIfNull(formatter);
        // Tested here as well, since callers may log without asking IsEnabled; a dropped entry
        // never runs its formatter.
        if (!IsEnabled(logLevel))
        {
            return;
        }
        string text = $"{Label(logLevel)}: {formatter(state, exception)}";
        // The exception's full text starts on a new line, so one entry can span several.
        if (exception is not null)
        {
            text += Environment.NewLine + exception;
        }
        // The text is already built, so the lock is held only for the write.
        lock (gate)
        {
            Console.Error.WriteLine(text);
        }
    }

    /// <summary>
    /// None never gets here because IsEnabled rejects it, which leaves Critical for the last arm.
    /// </summary>
    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Trace => "trace",
        LogLevel.Debug => "debug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "critical",
    };
}
