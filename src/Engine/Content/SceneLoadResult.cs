namespace Halvane.Engine;

/// <summary>What loading a scene did: the root objects it added, or the errors that refused it.</summary>
public sealed class SceneLoadResult
{
    internal SceneLoadResult(IReadOnlyList<SceneObject> roots, IReadOnlyList<ContentError> errors, IReadOnlyList<ContentError> warnings)
    {
        Roots = roots;
        Errors = errors;
        Warnings = warnings;
    }

    /// <summary>True when the scene was accepted and its objects are in the world.</summary>
    public bool Ok => Errors.Count == 0;

    /// <summary>The root objects added to the world, in file order; empty when refused.</summary>
    public IReadOnlyList<SceneObject> Roots { get; }

    /// <summary>Problems that refused the scene, one per problem.</summary>
    public IReadOnlyList<ContentError> Errors { get; }

    /// <summary>Problems that did not refuse it (missing pictures or sounds).</summary>
    public IReadOnlyList<ContentError> Warnings { get; }

    /// <summary>Every error, one per line, for logs and test failures.</summary>
    public string Describe() => string.Join(Environment.NewLine, Errors);
}
