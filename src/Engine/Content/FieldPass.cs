namespace Halvane.Engine;

/// <summary>Second pass: writes every pending component's field values, then binds the listener calls read on the way.</summary>
internal static class FieldPass
{
    public static void Run(ValueReader values, List<PendingFields> pending)
    {
        foreach (var p in pending)
        {
            var component = p.Component;
            values.WriteFields(component, p.Values, p.ObjectPath, p.TypeName, (key, node) =>
            {
                // "enabled" switches a component off without a field of its own.
                if (key != "enabled" || component is not Behaviour behaviour)
                {
                    return false;
                }
                if (values.TryRead(node, typeof(bool), null, p.ObjectPath, p.TypeName + ".enabled", out var on))
                {
                    behaviour.Enabled = (bool)on!;
                }
                return true;
            });
        }
        values.Calls?.BindAll();
    }
}
