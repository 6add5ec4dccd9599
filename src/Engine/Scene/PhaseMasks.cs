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
        var mask = PhaseMask.None;
        if (Overrides(type, "OnUpdate"))
        {
            mask |= PhaseMask.Update;
        }
        if (Overrides(type, "OnFixedUpdate"))
        {
            mask |= PhaseMask.FixedUpdate;
        }
        if (Overrides(type, "OnLateUpdate"))
        {
            mask |= PhaseMask.LateUpdate;
        }
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
