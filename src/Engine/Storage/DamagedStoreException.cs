namespace Halvane.Engine;

/// <summary>Raised while opening a preferences file whose content cannot be trusted (not a database, damaged, foreign schema).</summary>
internal sealed class DamagedStoreException : Exception
{
    public DamagedStoreException(string message)
        : base(message)
    {
    }

    public DamagedStoreException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
