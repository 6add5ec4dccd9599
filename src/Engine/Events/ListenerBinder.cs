using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Halvane.Engine;

/// <summary>Turns an authored call into a delegate: a public instance method with zero or one parameter,
/// or a property setter, on the target object or component.</summary>
internal static class ListenerBinder
{
    private static readonly MethodInfo BindOneMethod = typeof(ListenerBinder).GetMethod(nameof(BindOne), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>Returns null and a delegate on success, else an error message.</summary>
    public static string? TryBind(ListenerCall call, out Action? action)
    {
        action = null;
        var target = call.Target;
        if (target == null)
        {
            return "no target";
        }
        if (target is SceneObject { IsDestroyed: true } || target is Component { IsDestroyed: true })
        {
            return "the target is destroyed";
        }
        var type = target.GetType();
        var candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public);
        foreach (var m in candidates)
        {
            if (m.Name != call.Method || m.IsGenericMethodDefinition || m.ReturnType.IsByRef)
            {
                continue;
            }
            var ps = m.GetParameters();
            if (!call.HasArgument && ps.Length == 0)
            {
                action = (Action)Delegate.CreateDelegate(typeof(Action), target, m);
                return null;
            }
            if (call.HasArgument && ps.Length == 1 && TryConvert(call.Argument, ps[0].ParameterType, out var value))
            {
                action = BindOneOf(ps[0].ParameterType, target, m, value);
                return null;
            }
        }
        if (call.HasArgument && type.GetProperty(call.Method, BindingFlags.Instance | BindingFlags.Public) is { CanWrite: true } p
            && p.SetMethod is { IsPublic: true } setter && TryConvert(call.Argument, p.PropertyType, out var v))
        {
            action = BindOneOf(p.PropertyType, target, setter, v);
            return null;
        }
        var shape = call.HasArgument ? $"taking one {Describe(call.Argument)}" : "without parameters";
        return string.Create(CultureInfo.InvariantCulture, $"{type.Name} has no public method '{call.Method}' {shape}");
    }

    // A typed delegate where code can be made at run time; a natively compiled build has no code for a
    // generic method over a value type it never saw, so there the call goes through an invoker.
    private static Action BindOneOf(Type parameter, object target, MethodInfo method, object? value)
    {
        if (!RuntimeFeature.IsDynamicCodeSupported && parameter.IsValueType)
        {
            var invoker = MethodInvoker.Create(method);
            return () => invoker.Invoke(target, value);
        }
        return (Action)BindOneMethod.MakeGenericMethod(parameter).Invoke(null, [target, method, value])!;
    }

    private static Action BindOne<T>(object target, MethodInfo method, object? value)
    {
        var call = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), target, method);
        var argument = (T)value!;
        return () => call(argument);
    }

    private static bool TryConvert(object? value, Type type, out object? result)
    {
        result = null;
        if (value == null)
        {
            return !type.IsValueType || Nullable.GetUnderlyingType(type) != null;
        }
        if (type.IsInstanceOfType(value))
        {
            result = value;
            return true;
        }
        // Authored numbers may come as another numeric type (1 for a float parameter).
        if (value is IConvertible && (type == typeof(float) || type == typeof(int) || type == typeof(double) || type == typeof(bool) || type == typeof(long)))
        {
            try
            {
                result = Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
                return true;
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
            {
                return false;
            }
        }
        if (type.IsEnum && value is string s && Enum.TryParse(type, s, ignoreCase: false, out var parsed))
        {
            result = parsed;
            return true;
        }
        if (type == typeof(string))
        {
            result = Convert.ToString(value, CultureInfo.InvariantCulture);
            return true;
        }
        return false;
    }

    private static string Describe(object? value) => value == null ? "reference" : value.GetType().Name;
}
