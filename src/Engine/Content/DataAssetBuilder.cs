namespace Halvane.Engine;

/// <summary>Reads a data file: its top-level mapping is written onto a new instance's serialized fields.</summary>
internal static class DataAssetBuilder
{
    /// <summary>A new <paramref name="type"/> filled from <paramref name="fullPath"/>, or null; problems go to the session's errors.</summary>
    public static object? Build(LoadSession session, Type type, string fullPath)
    {
        string file = session.Paths.Display(fullPath);
        if (type.IsAbstract || type.IsInterface || (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null))
        {
            session.Errors.AddAt(file, 0, "", $"{type.Name} cannot be made from a data file (it needs a parameterless constructor)");
            return null;
        }
        var root = YamlSource.Parse(fullPath, file, session.Errors);
        if (root is null)
        {
            return null;
        }
        var target = Activator.CreateInstance(type)!;
        int before = session.Errors.Errors.Count;
        new ValueReader(session, file, tree: null).WriteFields(target, root, "", type.Name);
        return session.Errors.Errors.Count > before ? null : target;
    }
}
