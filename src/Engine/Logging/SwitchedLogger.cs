/*
 * Reads the app's LoggerEnabled flag on each call, so turning the switch takes effect on the next
 * message; while it is on, the inner logger still applies its own level filter.
 */
using Microsoft.Extensions.Logging;

namespace Halvane.Engine;

/// <summary>Forwards to an inner logger while the app's logger switch is on; drops everything otherwise.</summary>
internal sealed class SwitchedLogger : ILogger
{
    private readonly ILogger inner;
    private readonly AppServices app;

    public SwitchedLogger(ILogger inner, AppServices app)
    {
        this.inner = inner;
        this.app = app;
    }

    /// <summary>
    /// A scope opened while the switch is on belongs to the inner logger and lasts until disposed,
    /// even if the switch goes off meanwhile.
    /// </summary>
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => app.LoggerEnabled ? inner.BeginScope(state) : null;

    public bool IsEnabled(LogLevel logLevel) => app.LoggerEnabled && inner.IsEnabled(logLevel);

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (app.LoggerEnabled)
        {
            inner.Log(logLevel, eventId, state, exception, formatter);
        }
    }
}
