using System.Collections.Concurrent;
using System.Reflection;

namespace Halvane.Engine;

/// <summary>Calls <see cref="ResourceStore.Load{T}"/> for a type known only at run time (a field's type).</summary>
internal static class AssetLoading
{
    private static readonly MethodInfo LoadMethod = typeof(ResourceStore).GetMethod(nameof(ResourceStore.Load))!;
    private static readonly ConcurrentDictionary<Type, MethodInfo> Closed = new();

    public static object? Load(ResourceStore store, Type type, string path) =>
        Closed.GetOrAdd(type, static t => LoadMethod.MakeGenericMethod(t)).Invoke(store, [path]);
}
