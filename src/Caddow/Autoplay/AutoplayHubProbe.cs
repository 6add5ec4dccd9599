using System.Collections;
using System.Reflection;
using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>
/// Counts the listeners of every hub event type the game declares, to show that playing a level
/// leaves no subscription behind: listeners owned by the level instance come and go with it, the
/// rest must be the same before and after, and none may point at a destroyed component.
/// </summary>
public sealed class AutoplayHubProbe
{
    private readonly List<(IVexoEvent Event, PropertyInfo Handlers)> events = [];

    /// <summary>Finds the event types of the game's assembly (done once; reflection stays out of the frames).</summary>
    public AutoplayHubProbe()
    {
        MethodInfo get = typeof(Signals).GetMethod(nameof(Signals.Get))!;
        foreach (Type type in typeof(Signals).Assembly.GetTypes())
        {
            if (type.IsAbstract || !typeof(IVexoEvent).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) is null)
            {
                continue;
            }
            var hubEvent = (IVexoEvent)get.MakeGenericMethod(type).Invoke(null, null)!;
            if (type.GetProperty("callback") is { } handlers)
            {
                events.Add((hubEvent, handlers));
            }
        }
    }

    /// <summary>Number of event types watched.</summary>
    public int EventTypes => events.Count;

    /// <summary>Counts now; listeners on components under <paramref name="level"/> count as the level's own.</summary>
    public AutoplayHubCount Count(SceneObject? level)
    {
        int total = 0, owned = 0, dangling = 0;
        foreach (var (hubEvent, handlers) in events)
        {
            if (handlers.GetValue(hubEvent) is not IEnumerable list)
            {
                continue;
            }
            foreach (object? item in list)
            {
                total++;
                if (item is not Delegate { Target: Component component })
                {
                    continue;
                }
                if (component.IsDestroyed)
                {
                    dangling++;
                }
                else if (level is not null && IsUnder(component.Transform, level.Transform))
                {
                    owned++;
                }
            }
        }
        return new AutoplayHubCount(total, owned, dangling);
    }

    private static bool IsUnder(Transform? t, Transform root)
    {
        for (; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, root))
            {
                return true;
            }
        }
        return false;
    }
}
