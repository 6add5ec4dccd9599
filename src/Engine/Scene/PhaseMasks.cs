using System.Collections.Concurrent;
using System.Reflection;

namespace Halvane.Engine;

/// <summary>Finds, once per type, which update methods a behaviour type overrides.</summary>
internal static class PhaseMasks
{
    private static readonly ConcurrentDictionary<Type, PhaseMask> Cache = new();

    public static PhaseMask Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static PhaseMask Compute(Type type)
    {
        // The methods each class below Behaviour declares, rather than one listing of the type with everything it
        // inherits: reflection is slow in a natively compiled build (most of a whole listing is the engine's own
        // members), and this runs for every behaviour type a scene holds. A method Behaviour declares never counts,
        // and an override met again further up only repeats its phase.
        var mask = PhaseMask.None;
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                var phase = method.Name switch
                {
                    "OnUpdate" => PhaseMask.Update,
                    "OnFixedUpdate" => PhaseMask.FixedUpdate,
                    "OnLateUpdate" => PhaseMask.LateUpdate,
                    _ => PhaseMask.None,
                };
                if (phase != PhaseMask.None && Overrides(method))
                {
                    mask |= phase;
                }
            }
        }
        return mask;
    }

    private static bool Overrides(MethodInfo method) =>
        method.DeclaringType != typeof(Behaviour) && method.GetParameters().Length == 0
        && method.GetBaseDefinition().DeclaringType == typeof(Behaviour);
}
