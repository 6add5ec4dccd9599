using System.Collections.Concurrent;
using System.Reflection;

namespace Halvane.Engine;

/// <summary>Finds, once per type, which update methods a behaviour type overrides.</summary>
internal static class PhaseMasks
{
    private static readonly ConcurrentDictionary<Type, PhaseMask> Cache = new();

    private static readonly (string Name, PhaseMask Phase)[] Phases =
    [
        ("OnUpdate", PhaseMask.Update),
        ("OnFixedUpdate", PhaseMask.FixedUpdate),
        ("OnLateUpdate", PhaseMask.LateUpdate),
    ];

    public static PhaseMask Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static PhaseMask Compute(Type type)
    {
        // Looked up by name in each class below Behaviour rather than one listing of the type with everything it
        // inherits: reflection is slow in a natively compiled build, a lookup by name makes no method objects for the
        // others, and this runs for every behaviour type a scene holds. A method Behaviour declares never counts,
        // and an override met again further up only repeats its phase.
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly;
        var mask = PhaseMask.None;
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var (name, phase) in Phases)
            {
                if ((mask & phase) != 0)
                {
                    continue;
                }
                foreach (var member in t.GetMember(name, MemberTypes.Method, Declared))
                {
                    if (member is MethodInfo method && Overrides(method))
                    {
                        mask |= phase;
                    }
                }
            }
        }
        return mask;
    }

    private static bool Overrides(MethodInfo method) =>
        method.DeclaringType != typeof(Behaviour) && method.GetParameters().Length == 0
        && method.GetBaseDefinition().DeclaringType == typeof(Behaviour);
}
