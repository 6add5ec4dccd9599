using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Halvane.Engine;

/// <summary>Finds every sprite and clip reachable from the fields of the world's components (inactive objects
/// included) and from the store's extra holders, following plain objects, collections, tuples and the trees of
/// templates they hold, but not other objects or components of the world.</summary>
internal static class AssetUseScanner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    /// <summary>Fills <paramref name="used"/> (emptied first) with what the world and the holders reach. Both sets are the
    /// caller's to keep from scan to scan, so a scan of a world the size of the last one makes no table; <paramref name="seen"/>
    /// is emptied again afterwards, so that it holds on to nothing.</summary>
    public static void Scan(World world, IReadOnlyList<object> holders, HashSet<object> used, HashSet<object> seen)
    {
        used.Clear();
        seen.Clear();
        try
        {
            ScanAll(world, holders, used, seen);
        }
        finally
        {
            seen.Clear();
        }
    }

    private static void ScanAll(World world, IReadOnlyList<object> holders, HashSet<object> used, HashSet<object> seen)
    {
        var roots = world.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            ScanObject(roots[i], used, seen);
        }
        for (var i = 0; i < holders.Count; i++)
        {
            Visit(holders[i], used, seen);
        }
    }

    private static void ScanObject(SceneObject obj, HashSet<object> used, HashSet<object> seen)
    {
        // An object whose destruction is queued goes at the end of this frame, before anything is drawn: what
        // only it holds (the level just replaced) is released now, not one level later.
        if (obj.DestroyQueued || obj.IsDestroyed)
        {
            return;
        }
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is IHoldsAssetsOfItsOwn holder)
            {
                holder.AddAssetsTo(used);
                continue;
            }
            ScanMembers(list[i], used, seen);
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            ScanObject(t.GetChild(i).SceneObject, used, seen);
        }
    }

    private static void ScanMembers(object target, HashSet<object> used, HashSet<object> seen)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            Visit(f.GetValue(target), used, seen);
        }
    }

    private static void Visit(object? value, HashSet<object> used, HashSet<object> seen)
    {
        switch (value)
        {
            // The world (and its store) reaches every loaded asset: a component that keeps the world must not keep them all.
            case null or string or Delegate or SceneObject or Component or Type or World or ResourceStore:
                return;
            case Sprite or AudioClip:
                used.Add(value);
                return;
            case Template template:
                // A template a component keeps (a prefab) is instantiated later: its pictures are still needed.
                if (seen.Add(template))
                {
                    ScanObject(template.Root, used, seen);
                }
                return;
        }
        var type = value.GetType();
        var plan = Plans.GetOrAdd(type, static t => PlanOf(t));
        if (plan.Kind == Kind.Skip || !seen.Add(value))
        {
            return;
        }
        switch (plan.Kind)
        {
            case Kind.Walked:
                plan.Walker!.Walk(value, used, seen);
                return;
            case Kind.Dictionary:
                foreach (DictionaryEntry entry in (IDictionary)value)
                {
                    Visit(entry.Key, used, seen);
                    Visit(entry.Value, used, seen);
                }
                return;
            case Kind.List:
                // Indexed: lists and arrays are walked without an enumerator.
                var items = (IList)value;
                for (var i = 0; i < items.Count; i++)
                {
                    Visit(items[i], used, seen);
                }
                return;
            case Kind.Sequence:
                foreach (var item in (IEnumerable)value)
                {
                    Visit(item, used, seen);
                }
                return;
            default:
                ScanMembers(value, used, seen);
                return;
        }
    }

    private enum Kind
    {
        Skip,
        Members,
        Walked,
        Dictionary,
        List,
        Sequence,
    }

    private sealed record Plan(Kind Kind, Walker? Walker = null);

    // How a value of each type is looked into, decided once per type and kept: asking the type again on every scan (its
    // namespace, its interfaces) re-made the runtime's reflection cache of the type after any collection, a few hundred
    // bytes a type.
    private static readonly ConcurrentDictionary<Type, Plan> Plans = new();

    private static Plan PlanOf(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || HoldsNoAssets(type))
        {
            return new Plan(Kind.Skip);
        }
        if (WalkerOf(type) is { } walker)
        {
            return new Plan(Kind.Walked, walker);
        }
        if (typeof(IDictionary).IsAssignableFrom(type))
        {
            return new Plan(Kind.Dictionary);
        }
        if (typeof(IList).IsAssignableFrom(type))
        {
            return new Plan(Kind.List);
        }
        var ns = type.Namespace ?? "";
        if (typeof(IEnumerable).IsAssignableFrom(type) && ns.StartsWith("System.Collections", StringComparison.Ordinal))
        {
            return new Plan(Kind.Sequence);
        }
        if (typeof(ITuple).IsAssignableFrom(type) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(KeyValuePair<,>)))
        {
            return new Plan(Kind.Members);
        }
        // Framework internals (loggers included) hold no assets of ours.
        return new Plan(ns.StartsWith("System", StringComparison.Ordinal) || ns.StartsWith("Microsoft", StringComparison.Ordinal) ? Kind.Skip : Kind.Members);
    }

    // An array or framework collection of numbers, strings or plain structs (a skeleton's key frames, a list of ids) holds no
    // asset: walking it would only box every element. Decided once per type (in its plan).
    private static bool HoldsNoAssets(Type t)
    {
        if (t.IsArray)
        {
            return IsLeaf(t.GetElementType()!);
        }
        if (!t.IsGenericType || !(t.Namespace ?? "").StartsWith("System.Collections", StringComparison.Ordinal))
        {
            return false;
        }
        foreach (var argument in t.GetGenericArguments())
        {
            if (!IsLeaf(argument))
            {
                return false;
            }
        }
        return true;
    }

    // What the scan never follows is a leaf too: delegates, objects and components of the world, and arrays of leaves.
    private static bool IsLeaf(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t)
        || t == typeof(SceneObject) || (t.IsArray && IsLeaf(t.GetElementType()!)) || IsPlainData(t, 0);

    // The framework collections walked through their own struct enumerators, one walker per closed type: going through
    // IDictionary or IEnumerable made an enumerator, and a DictionaryEntry for every entry, on every scan.
    private static Walker? WalkerOf(Type t)
    {
        if (!t.IsGenericType)
        {
            return null;
        }
        var definition = t.GetGenericTypeDefinition();
        var arguments = t.GetGenericArguments();
        Type? walker = definition == typeof(Dictionary<,>) ? typeof(DictionaryWalker<,>)
            : definition == typeof(Stack<>) ? typeof(StackWalker<>)
            : definition == typeof(Queue<>) ? typeof(QueueWalker<>)
            : definition == typeof(HashSet<>) ? typeof(HashSetWalker<>)
            : null;
        return walker is null ? null : Made<Walker>(walker, arguments);
    }

    // An instance of a walker made for these type arguments at run time, or none where that cannot be done (a natively
    // compiled build has no code for an instantiation it did not see): the collection is then walked the slow way.
    private static T? Made<T>(Type definition, Type[] arguments) where T : class
    {
        try
        {
            return (T?)Activator.CreateInstance(definition.MakeGenericType(arguments));
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or TypeLoadException
                                   or MissingMethodException or TargetInvocationException)
        {
            return null;
        }
    }

    private abstract class Walker
    {
        public abstract void Walk(object collection, HashSet<object> used, HashSet<object> seen);

        // Decides ahead how its elements are visited.
        public abstract void Ready();
    }

    private sealed class DictionaryWalker<TKey, TValue> : Walker
        where TKey : notnull
    {
        public override void Ready()
        {
            _ = Element<TKey>.Of;
            _ = Element<TValue>.Of;
        }

        public override void Walk(object collection, HashSet<object> used, HashSet<object> seen)
        {
            Element<TKey> keys = Element<TKey>.Of;
            Element<TValue> values = Element<TValue>.Of;
            foreach (var (key, value) in (Dictionary<TKey, TValue>)collection)
            {
                keys.Visit(key, used, seen);
                values.Visit(value, used, seen);
            }
        }
    }

    private sealed class StackWalker<T> : Walker
    {
        public override void Ready() => _ = Element<T>.Of;

        public override void Walk(object collection, HashSet<object> used, HashSet<object> seen)
        {
            Element<T> element = Element<T>.Of;
            if (element.Skipped)
            {
                return;
            }
            foreach (var item in (Stack<T>)collection)
            {
                element.Visit(item, used, seen);
            }
        }
    }

    private sealed class QueueWalker<T> : Walker
    {
        public override void Ready() => _ = Element<T>.Of;

        public override void Walk(object collection, HashSet<object> used, HashSet<object> seen)
        {
            Element<T> element = Element<T>.Of;
            if (element.Skipped)
            {
                return;
            }
            foreach (var item in (Queue<T>)collection)
            {
                element.Visit(item, used, seen);
            }
        }
    }

    private sealed class HashSetWalker<T> : Walker
    {
        public override void Ready() => _ = Element<T>.Of;

        public override void Walk(object collection, HashSet<object> used, HashSet<object> seen)
        {
            Element<T> element = Element<T>.Of;
            if (element.Skipped)
            {
                return;
            }
            foreach (var item in (HashSet<T>)collection)
            {
                element.Visit(item, used, seen);
            }
        }
    }

    // How a collection's element of type T is visited, chosen once per type: a leaf not at all (a value type would only
    // be boxed for nothing), a pair (a cache's stamp and data) item by item, anything else as an object.
    private abstract class Element<T>
    {
        public static readonly Element<T> Of = Choose();

        public virtual bool Skipped => false;

        public abstract void Visit(T value, HashSet<object> used, HashSet<object> seen);

        private static Element<T> Choose()
        {
            var type = typeof(T);
            if (IsLeaf(type))
            {
                return new Leaf();
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ValueTuple<,>))
            {
                return Made<Element<T>>(typeof(Pair<,>), type.GetGenericArguments()) ?? new AsObject();
            }
            return new AsObject();
        }

        private sealed class Leaf : Element<T>
        {
            public override bool Skipped => true;

            public override void Visit(T value, HashSet<object> used, HashSet<object> seen)
            {
            }
        }

        private sealed class AsObject : Element<T>
        {
            public override void Visit(T value, HashSet<object> used, HashSet<object> seen) => AssetUseScanner.Visit(value, used, seen);
        }
    }

    private sealed class Pair<T1, T2> : Element<ValueTuple<T1, T2>>
    {
        public Pair()
        {
            _ = Element<T1>.Of;
            _ = Element<T2>.Of;
        }

        public override void Visit(ValueTuple<T1, T2> value, HashSet<object> used, HashSet<object> seen)
        {
            Element<T1>.Of.Visit(value.Item1, used, seen);
            Element<T2>.Of.Visit(value.Item2, used, seen);
        }
    }

    // A struct of numbers only (a vector, a colour, a rect, an optional number) can hold no asset: reading it would only box it.
    private static bool IsPlainData(Type type, int depth)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return inner.IsPrimitive || inner.IsEnum || IsPlainData(inner, depth + 1);
        }
        if (!type.IsValueType || type.IsGenericType || depth > 4)
        {
            return false;
        }
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            if (!(ft.IsPrimitive || ft.IsEnum || (ft.IsValueType && IsPlainData(ft, depth + 1))))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Reads ahead which fields of <paramref name="type"/> a scan looks into, and how it looks into the values of
    /// their types, so a level's first scan decides little (kept per type, thread-safe).</summary>
    internal static void Prepare(Type type)
    {
        foreach (var f in FieldsOf(type))
        {
            PlanAhead(f.FieldType, 0);
        }
    }

    // A field's type is the type of its values unless it is abstract (an interface, a base class): those are planned when
    // first met.
    private static void PlanAhead(Type type, int depth)
    {
        if (depth > 4 || type.IsAbstract || type.IsInterface || type.ContainsGenericParameters || Plans.ContainsKey(type))
        {
            return;
        }
        var plan = Plans.GetOrAdd(type, static t => PlanOf(t));
        plan.Walker?.Ready();
        if (type.IsArray)
        {
            PlanAhead(type.GetElementType()!, depth + 1);
        }
        else if (plan.Kind != Kind.Members && type.IsGenericType)
        {
            foreach (var argument in type.GetGenericArguments())
            {
                PlanAhead(argument, depth + 1);
            }
        }
        else if (plan.Kind == Kind.Members)
        {
            foreach (var f in FieldsOf(type))
            {
                PlanAhead(f.FieldType, depth + 1);
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var result = new List<FieldInfo>();
        for (var c = t; c != null && c != typeof(object); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (!ft.IsPrimitive && !ft.IsEnum && ft != typeof(string) && !ft.IsPointer && !typeof(Delegate).IsAssignableFrom(ft)
                    && !ft.IsByRefLike && !typeof(Component).IsAssignableFrom(ft) && ft != typeof(SceneObject) && !IsPlainData(ft, 0)
                    && !ft.IsDefined(typeof(HoldsNoAssetsAttribute), inherit: false))
                {
                    result.Add(f);
                }
            }
        }
        return result.ToArray();
    });
}
