using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>The scroller's page-chosen event: code listeners get the page; the calls authored in the
/// scene (which take no page) run first.</summary>
[Serializable]
public sealed class OnReleaseEvent
{
    public ListenerList listeners = new();

    private Action<int>[] _handlers = [];

    public void AddListener(Action<int> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new Action<int>[_handlers.Length + 1];
        _handlers.CopyTo(next, 0);
        next[^1] = handler;
        _handlers = next;
    }

    public void RemoveListener(Action<int> handler)
    {
        int index = Array.LastIndexOf(_handlers, handler);
        if (index < 0)
        {
            return;
        }
        var next = new Action<int>[_handlers.Length - 1];
        Array.Copy(_handlers, 0, next, 0, index);
        Array.Copy(_handlers, index + 1, next, index, _handlers.Length - index - 1);
        _handlers = next;
    }

    public void Invoke(int page)
    {
        listeners.Invoke();
        Action<int>[] handlers = _handlers;
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i](page);
        }
    }
}
