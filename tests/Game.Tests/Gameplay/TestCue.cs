using Halvane.Engine;

namespace Halvane.Caddow.Tests.Gameplay;

/// <summary>Clip content for fixture levels: <see cref="Play"/> runs <see cref="onDone"/> after
/// <see cref="delay"/> game seconds, hosted on this component like a scripted action would be.</summary>
public sealed class TestCue : Behaviour
{
    public float delay;
    public ListenerList onDone = new();
    [NonSerialized]
    public int plays;

    private Action? fire;

    public void Play()
    {
        plays++;
        fire ??= Fire;
        Invoke(fire, delay);
    }

    private void Fire() => onDone.Invoke();
}
