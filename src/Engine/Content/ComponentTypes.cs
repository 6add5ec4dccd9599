using System.Reflection;

namespace Halvane.Engine;

/// <summary>Finds component types by the simple class name authors write, over every loaded assembly that references the engine.</summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    // Written after the table it describes: below zero, no table has been built yet.
    private static volatile int AssemblyCount = -1;
    // Assemblies already looked at, with or without components: a rebuild reads only the ones loaded since.
    private static readonly HashSet<Assembly> Scanned = [];
    private static bool ShippedLoaded;
    // Set once an assembly's references could not be read (a natively compiled executable keeps none): every other
    // assembly would only throw the same, and a throw is slow there (a few dozen assemblies cost milliseconds).
    private static bool ReferencesUnreadable;

    /// <summary>
    /// Runtime setting naming (separated by ';') the assemblies that hold component types. The natively compiled
    /// executable sets it to the assemblies it keeps whole: there an assembly's references cannot be read and its
    /// attributes are slow to read (a few hundred microseconds each, over a few dozen assemblies, while the loader waits
    /// for the table). Unset, an assembly counts when it is marked <see cref="ComponentAssemblyAttribute"/> or references the engine.
    /// </summary>
    public const string AssembliesSetting = "Halvane.Engine.ComponentAssemblies";

    // Set whenever an assembly loads (it may bring components); cleared by a rebuild. Loaders look up a
    // name for every component and reference they read, so the common case must not list the
    // assemblies or take the lock: a clean flag reads the last table as it stands.
    private static volatile bool Stale = true;

    static ComponentTypes() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Stale = true;

    /// <summary>
    /// Resolves a component type name (simple or full). Returns false with a reason when no component has
    /// that name or when two do (the reason names both).
    /// </summary>
    public static bool TryFind(string name, out Type? type, out string error)
    {
        // Until a first table is published, a reader waits for the build another thread may be running
        // (the warm-up's), rather than read the empty one it starts from.
        var byName = Stale || AssemblyCount < 0 ? Refresh() : ByName;
        if (!byName.TryGetValue(name, out var found))
        {
            type = null;
            error = $"unknown component type '{name}'";
            return false;
        }
        if (found.Count > 1)
        {
            type = null;
            error = $"component type name '{name}' is ambiguous: {found[0].FullName} and {found[1].FullName}; write the full name";
            return false;
        }
        type = found[0];
        error = "";
        return true;
    }

    /// <summary>
    /// Reads ahead, for every component type in the table, what loading, cloning and the asset scan ask of it by
    /// reflection (serialized fields, update methods it overrides, fields that may hold assets). Each is kept per
    /// type and is the same whichever thread makes it first, so a warm-up thread can pay for it while the main
    /// thread builds the world; reflection is slow in a natively compiled build.
    /// </summary>
    public static void PrepareFacts()
    {
        var byName = Stale || AssemblyCount < 0 ? Refresh() : ByName;
        var types = new HashSet<Type>();
        foreach (var list in byName.Values)
        {
            types.UnionWith(list);
        }
        foreach (var type in types)
        {
            SerializedFields.Of(type);
            if (typeof(Behaviour).IsAssignableFrom(type))
            {
                PhaseMasks.Of(type);
            }
            AssetUseScanner.Prepare(type);
        }
    }

    // The table is replaced whole and never changed after, so readers without the lock see a complete one.
    private static Dictionary<string, List<Type>> Refresh()
    {
        lock (Gate)
        {
            // Cleared before listing: an assembly loading during the rebuild marks the new table stale again.
            Stale = false;
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            // A newly loaded assembly may bring components; rescan only then.
            if (assemblies.Length != AssemblyCount)
            {
                Rebuild();
            }
            return ByName;
        }
    }

    private static void Rebuild()
    {
        var engine = typeof(Component).Assembly;
        string engineName = engine.GetName().Name!;
        if (!ShippedLoaded)
        {
            // What ships beside the app does not change while it runs: once loaded, they stay loaded.
            EnsureShippedAssembliesLoaded(engineName);
            ShippedLoaded = true;
        }
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        HashSet<string>? listed = ListedAssemblies();
        Dictionary<string, List<Type>>? map = null;
        foreach (var assembly in assemblies)
        {
            if (!Scanned.Add(assembly) || (assembly != engine && !(listed?.Contains(assembly.GetName().Name ?? "") ?? References(assembly, engineName))))
            {
                continue;
            }
            // The published table is never changed, so the new one starts as a copy.
            map ??= Copy(ByName);
            foreach (var t in TypesOf(assembly))
            {
                if (t is null || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t))
                {
                    continue;
                }
                Add(map, t.Name, t);
                if (t.FullName is { } full)
                {
                    Add(map, full, t);
                }
            }
        }
        if (map is not null)
        {
            foreach (var list in map.Values)
            {
                // A stable order keeps the ambiguity message the same from run to run.
                list.Sort(static (x, y) => string.CompareOrdinal(x.FullName, y.FullName));
            }
            ByName = map;
        }
        AssemblyCount = assemblies.Length;
    }

    private static Dictionary<string, List<Type>> Copy(Dictionary<string, List<Type>> table)
    {
        var copy = new Dictionary<string, List<Type>>(table.Count, StringComparer.Ordinal);
        foreach (var (key, list) in table)
        {
            copy[key] = [.. list];
        }
        return copy;
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list))
        {
            map[key] = list = [];
        }
        if (!list.Contains(t))
        {
            list.Add(t);
        }
    }

    private static HashSet<string>? ListedAssemblies() => AppContext.GetData(AssembliesSetting) is string { Length: > 0 } names
        ? new HashSet<string>(names.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), StringComparer.Ordinal)
        : null;

    private static bool References(Assembly assembly, string engineName)
    {
        if (assembly.IsDefined(typeof(ComponentAssemblyAttribute), inherit: false))
        {
            return true;
        }
        if (ReferencesUnreadable)
        {
            return false;
        }
        AssemblyName[] references;
        try
        {
            references = assembly.GetReferencedAssemblies();
        }
        catch (PlatformNotSupportedException)
        {
            // A natively compiled executable keeps no references: only the marked assemblies count there.
            ReferencesUnreadable = true;
            return false;
        }
        foreach (var name in references)
        {
            if (name.Name == engineName)
            {
                return true;
            }
        }
        return false;
    }

    private static Type?[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types;
        }
    }

    // The game's assembly may not be loaded yet when the first scene loads (nothing has touched its
    // types, so not even the entry assembly lists it). Load every assembly shipped beside the app that
    // references the engine, reading references from metadata so unrelated libraries stay unloaded.
    private static void EnsureShippedAssembliesLoaded(string engineName)
    {
        var loaded = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (a.GetName().Name is { } n)
            {
                loaded.Add(n);
            }
        }
        string[] files;
        try
        {
            files = Directory.GetFiles(AppContext.BaseDirectory, "*.dll");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var file in files)
        {
            if (loaded.Contains(Path.GetFileNameWithoutExtension(file)) || !ReferencesByMetadata(file, engineName, out var name))
            {
                continue;
            }
            try
            {
                Assembly.Load(name!);
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                // Not ours to fix here; a component from it will be reported unknown.
            }
        }
    }

    private static bool ReferencesByMetadata(string file, string engineName, out AssemblyName? name)
    {
        name = null;
        try
        {
            using var stream = File.OpenRead(file);
            using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
            if (!pe.HasMetadata)
            {
                return false;
            }
            var md = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
            if (!md.IsAssembly)
            {
                return false;
            }
            foreach (var handle in md.AssemblyReferences)
            {
                if (md.GetString(md.GetAssemblyReference(handle).Name) == engineName)
                {
                    name = md.GetAssemblyDefinition().GetAssemblyName();
                    return true;
                }
            }
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException)
        {
            return false;
        }
    }
}
