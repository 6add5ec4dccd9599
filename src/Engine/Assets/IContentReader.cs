using Microsoft.Extensions.Logging;

namespace Halvane.Engine;

/// <summary>Reads authored data files (templates and data assets) for <see cref="ResourceStore"/>.</summary>
public interface IContentReader
{
    /// <summary>Reads a template file; null when it cannot be read (the reason goes to <paramref name="log"/>).</summary>
    Template? ReadTemplate(string file, ILogger log);

    /// <summary>Reads a data file onto a new instance of <paramref name="type"/>; null when it cannot be read.</summary>
    object? ReadAsset(Type type, string file, ILogger log);
}
