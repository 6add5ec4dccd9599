/*
 * Records analytics traffic in two lists: logged events go to Events with their parameters, while
 * settings, the user id and user properties go to Calls as text. The LogEvent overloads meet in
 * AddEvent, which also tells Observer. The dependency check stays pending until the test completes
 * Check, so a test controls when the service becomes usable.
 */
using System.Globalization;

namespace Halvane.Caddow.Tests.Analytics;

/// <summary>An analytics service that keeps what it is sent; its dependency check answers as told.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    /// <summary>
    /// Guards both lists, since the service may be called from a thread other than the one reading
    /// the results.
    /// </summary>
    private readonly object gate = new();

    /// <summary>
    /// A source can be completed only once, so a test that needs another answer must assign a new
    /// one before the check is requested.
    /// </summary>
    public TaskCompletionSource<bool> Check { get; set; } = new();

    public List<string> Calls { get; } = new();

    /// <summary>Told the name of every event as it is logged.</summary>
    public Action<string>? Observer { get; set; }

    public List<(string Name, List<AnalyticsParameter> Parameters)> Events { get; } = new();

    public List<(string Name, List<AnalyticsParameter> Parameters)> Named(string name)
    {
        lock (gate)
        {
            // The list returned is a copy, so it does not grow when more events are logged.
            return Events.Where(e => e.Name == name).ToList();
        }
    }

    public List<string> EventNames()
    {
        lock (gate)
        {
            return Events.Select(e => e.Name).ToList();
        }
    }

    public void SetLogLevel(bool verbose) => Add("log level " + (verbose ? "debug" : "error"));

    public Task<bool> CheckDependenciesAsync() => Check.Task;

    public void EnableCollection() => Add("collect");

    public void SetUserId(string userId) => Add("user " + userId);

    public void SetUserProperty(string name, string value) => Add("property " + name + "=" + value);

    public void LogEvent(string name) => AddEvent(name, new List<AnalyticsParameter>());

    public void LogEvent(string name, string parameterName, string parameterValue)
        => AddEvent(name, new List<AnalyticsParameter> { new(parameterName, parameterValue) });

    /// <summary>
    /// Copies the parameters, so a caller that reuses its list cannot change an event already
    /// recorded.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => AddEvent(name, parameters.ToList());

    public Task<string?> GetAnalyticsInstanceIdAsync() => Task.FromResult<string?>("instance-1");

    /// <summary>A parameter's value as text (numbers in invariant form).</summary>
    public static string Value(List<AnalyticsParameter> parameters, string name)
    {
        // Single throws when the name is missing or appears twice, so a duplicated parameter fails
        // the test.
        AnalyticsParameter p = parameters.Single(x => x.Name == name);
        return p.Text ?? p.Number!.Value.ToString(CultureInfo.InvariantCulture);
    }

    private void Add(string call)
    {
        lock (gate)
        {
            Calls.Add(call);
        }
    }

    private void AddEvent(string name, List<AnalyticsParameter> parameters)
    {
        lock (gate)
        {
            Events.Add((name, parameters));
        }
        // Called after the lock is released and with the event already stored.
        Observer?.Invoke(name);
    }
}
