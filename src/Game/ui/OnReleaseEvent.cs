/*
 * Tells listeners which page was chosen. Adding or removing a handler replaces the array instead
 * of changing it, so Invoke can walk its copy of the reference while handlers subscribe or leave;
 * such changes count from the next Invoke.
 */
using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>The scroller's page-chosen event: code listeners get the page; the calls authored in the
/// scene (which take no page) run first.</summary>
[Serializable]
public sealed class OnReleaseEvent
{
    public ListenerList listeners = new();

    private Action<int>[] handlers = [];

    public void AddListener(Action<int> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new Action<int>[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = handler;
        handlers = next;
    }

    public void RemoveListener(Action<int> handler)
    {
        // Removes the latest of equal handlers: A, B, A becomes A, B. An unknown handler changes
        // nothing.
        int index = Array.LastIndexOf(handlers, handler);
        if (index < 0)
        {
            return;
        }
        var next = new Action<int>[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, index);
        Array.Copy(handlers, index + 1, next, index, handlers.Length - index - 1);
        handlers = next;
    }

    public void Invoke(int page)
    {
        listeners.Invoke();
        Action<int>[] handlers = this.handlers;
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i](page);
        }
    }
}
