namespace Halvane.Engine;

/// <summary>One authored call of a <see cref="ListenerList"/>: a target (object or component), a public method name,
/// and an optional constant argument (bool, int, float, string or an object reference).</summary>
public sealed class ListenerCall
{
    /// <summary>Makes a call without an argument.</summary>
    public ListenerCall(object? target, string method)
    {
        Target = target;
        Method = method ?? string.Empty;
    }

    /// <summary>Makes a call with one constant argument.</summary>
    public ListenerCall(object? target, string method, object? argument)
        : this(target, method)
    {
        Argument = argument;
        HasArgument = true;
    }

    /// <summary>The <see cref="SceneObject"/> or <see cref="Component"/> the method is called on.</summary>
    public object? Target { get; internal set; }

    /// <summary>Name of a public instance method (or property setter) of the target.</summary>
    public string Method { get; }

    /// <summary>The constant argument, when <see cref="HasArgument"/>.</summary>
    public object? Argument { get; internal set; }

    /// <summary>True when the method takes one argument.</summary>
    public bool HasArgument { get; }

    /// <summary>Where the call was authored ("file:line"), for error messages; empty when unknown.</summary>
    public string Source { get; set; } = string.Empty;

    internal Action? Bound { get; set; }

    internal ListenerCall CopyWith(object? target, object? argument)
    {
        var copy = HasArgument ? new ListenerCall(target, Method, argument) : new ListenerCall(target, Method);
        copy.Source = Source;
        return copy;
    }
}
