using System.Numerics;
using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>What one script line does.</summary>
public enum InputScriptAction
{
    /// <summary>Press and release on the target.</summary>
    Click,
    /// <summary>Press on the target, move by an offset over a duration, release.</summary>
    Drag,
    /// <summary>Press and release a key.</summary>
    Key,
}

/// <summary>One timed line of an input script: at <see cref="Time"/> game seconds, act on an object path (or a screen point).</summary>
public sealed record InputScriptStep(
    double Time,
    InputScriptAction Action,
    string? Path,
    Vector2? Point,
    Vector2 Offset,
    float Duration,
    Key Key,
    int Line);
