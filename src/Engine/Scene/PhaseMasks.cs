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
        // One listing of the type's methods rather than a lookup per name: reflection is slow in a natively
        // compiled build, and this runs for every behaviour type a scene holds.
        var mask = PhaseMask.None;
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public))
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
        return mask;
    }

    private static bool Overrides(MethodInfo method) =>
        method.DeclaringType != typeof(Behaviour) && method.GetParameters().Length == 0
        && method.GetBaseDefinition().DeclaringType == typeof(Behaviour);
}
