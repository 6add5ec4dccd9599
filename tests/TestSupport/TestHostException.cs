namespace Halvane.Testing;

/// <summary>Thrown by <see cref="TestHost"/> when a test asks for something that is not there; the test fails with its message.</summary>
public sealed class TestHostException : Exception
{
    /// <summary>Makes the exception with the message the test will show.</summary>
    public TestHostException(string message)
        : base(message)
    {
    }

    /// <summary>Makes the exception with no message.</summary>
    public TestHostException()
    {
    }

    /// <summary>Makes the exception wrapping another.</summary>
    public TestHostException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
