namespace Halvane.Skeleton;

/// <summary>Raised when a skeleton is asked for an animation, skin, bone or slot it does not have, or a file cannot be read.</summary>
public sealed class SkeletonException : Exception
{
    /// <summary>Creates the error with a message that names what was missing and where.</summary>
    public SkeletonException(string message) : base(message) { }

    /// <summary>Creates the error, keeping the underlying cause.</summary>
    public SkeletonException(string message, Exception inner) : base(message, inner) { }

    public SkeletonException() { }
}
