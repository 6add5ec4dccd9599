using System.Globalization;
using System.Reflection;

namespace Halvane.Engine;

/// <summary>An ordered list of calls: authored ones (bound once to delegates) followed by ones added in code.
/// <see cref="Invoke"/> runs each once, in order, on a snapshot, so listeners may add or remove listeners.</summary>
public sealed class ListenerList
{
    private readonly List<ListenerCall> calls = new();
    private Action[] listeners = [];
    private Action[] boundCalls = [];
    private bool bound;

    /// <summary>The authored calls in order.</summary>
    public IReadOnlyList<ListenerCall> Calls => calls;

    /// <summary>Number of listeners added in code.</summary>
    public int ListenerCount => listeners.Length;

    /// <summary>Appends an authored call; it takes effect at the next <see cref="Bind"/>.</summary>
    public void AddCall(ListenerCall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        calls.Add(call);
        bound = false;
    }

    /// <summary>Adds a listener after the existing ones.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    /// <summary>Removes the last-added occurrence of a listener.</summary>
    public void RemoveListener(Action listener)
    {
        var index = Array.LastIndexOf(listeners, listener);
        if (index < 0)
        {
            return;
        }
        var next = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, index);
        Array.Copy(listeners, index + 1, next, index, listeners.Length - index - 1);
        listeners = next;
    }

    /// <summary>Removes every listener added in code (authored calls stay).</summary>
    public void RemoveAllListeners() => listeners = [];

    /// <summary>Resolves the authored calls to delegates; returns one message per call that cannot be bound (those calls are skipped).</summary>
    public IReadOnlyList<string> Bind()
    {
        if (calls.Count == 0)
        {
            // Most lists of a level are empty: binding them must not allocate on the frame they first run.
            boundCalls = [];
            bound = true;
            return Array.Empty<string>();
        }
        var errors = new List<string>();
        var resolved = new List<Action>(calls.Count);
        for (var i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            call.Bound = null;
            var error = ListenerBinder.TryBind(call, out var action);
            if (action != null)
            {
                call.Bound = action;
                resolved.Add(action);
            }
            else
            {
                var where = call.Source.Length > 0 ? call.Source + ": " : string.Empty;
                errors.Add(string.Create(CultureInfo.InvariantCulture, $"{where}call {i + 1} ({call.Method}): {error}"));
            }
        }
        boundCalls = resolved.ToArray();
        bound = true;
        return errors;
    }

    /// <summary>Runs every bound authored call, then every listener, once each in order.</summary>
    public void Invoke()
    {
        if (!bound)
        {
            Bind();
        }
        var authored = boundCalls;
        var code = listeners;
        for (var i = 0; i < authored.Length; i++)
        {
            Run(authored[i]);
        }
        for (var i = 0; i < code.Length; i++)
        {
            Run(code[i]);
        }
    }

    internal void CopyAuthoredFrom(ListenerList source, Func<object?, object?> remap)
    {
        calls.Clear();
        for (var i = 0; i < source.calls.Count; i++)
        {
            var c = source.calls[i];
            calls.Add(c.CopyWith(remap(c.Target), remap(c.Argument)));
        }
        bound = false;
        if (source.bound)
        {
            Bind();
        }
    }

    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (World.Current is { } world)
            {
                Microsoft.Extensions.Logging.LoggerExtensions.LogError(world.Logger, e, "A listener failed");
            }
        }
    }
}
