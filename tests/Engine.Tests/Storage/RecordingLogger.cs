/*
 * Turns each log call into its level and finished text, kept in call order in Entries, which Has
 * searches for a fragment at one exact level.
 */
using Microsoft.Extensions.Logging;

namespace Halvane.Engine.Tests.Storage;

/// <summary>Keeps every log entry so a test can look for the line it expects.</summary>
public sealed class RecordingLogger : ILogger
{
    public List<(LogLevel Level, string Message)> Entries { get; } = [];

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    /// <summary>
    /// Formats at once; the exception survives only as far as the formatter puts it into the text.
    /// </summary>
    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        => Entries.Add((logLevel, formatter(state, exception)));

    public bool Has(LogLevel level, string fragment) => Entries.Exists(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
}
