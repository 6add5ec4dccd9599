/*
 * Searches the assembly that declares Signals for event types by reflection, obtains each one's
 * hub event through Signals.Get and reads its ListenerCount.
 */
using System.Reflection;

namespace Halvane.Caddow.Tests;

/// <summary>Counts the listeners of every hub event type the game declares, per type.</summary>
internal static class HubCensus
{
    public static Dictionary<string, int> Take()
    {
        MethodInfo get = typeof(Signals).GetMethod(nameof(Signals.Get))!;
        var counts = new Dictionary<string, int>();
        foreach (Type type in typeof(Signals).Assembly.GetTypes())
        {
            // Signals.Get is closed over each type below, so only concrete events with a public
            // parameterless constructor qualify.
            if (type.IsAbstract || !typeof(IVexoEvent).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) is null)
            {
                continue;
            }
            object hubEvent = get.MakeGenericMethod(type).Invoke(null, null)!;
            // An event without this method is left out of the result, not reported as 0.
            if (type.GetMethod("ListenerCount", Type.EmptyTypes) is { } count)
            {
                counts[type.Name] = (int)count.Invoke(hubEvent, null)!;
            }
        }
        return counts;
    }

    public static int Total(Dictionary<string, int> counts) => counts.Values.Sum();
}
