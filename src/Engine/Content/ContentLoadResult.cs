namespace Halvane.Engine;

/// <summary>What a load produced: the value when the file was accepted, and every error and warning found.</summary>
public sealed class ContentLoadResult<T>
    where T : class
{
    internal ContentLoadResult(T? value, IReadOnlyList<ContentError> errors, IReadOnlyList<ContentError> warnings)
    {
        Value = errors.Count == 0 ? value : null;
        Errors = errors;
        Warnings = warnings;
    }

    /// <summary>The loaded value; null when the file was refused.</summary>
    public T? Value { get; }

    /// <summary>True when the file was accepted (no errors; warnings allowed).</summary>
    public bool Ok => Value is not null;

    /// <summary>Problems that refused the file, one per problem, in file order.</summary>
    public IReadOnlyList<ContentError> Errors { get; }

    /// <summary>Problems that did not refuse it (missing pictures or sounds).</summary>
    public IReadOnlyList<ContentError> Warnings { get; }

    /// <summary>Every error, one per line, for logs and test failures.</summary>
    public string Describe() => string.Join(Environment.NewLine, Errors);
}
