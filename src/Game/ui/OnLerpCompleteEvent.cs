using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>The scroller's end-of-glide event: the calls authored in the scene, then those added in code.</summary>
[Serializable]
public sealed class OnLerpCompleteEvent
{
    public ListenerList listeners = new();

    public void AddListener(Action listener) => listeners.AddListener(listener);

    public void RemoveListener(Action listener) => listeners.RemoveListener(listener);

    public void Invoke() => listeners.Invoke();
}
