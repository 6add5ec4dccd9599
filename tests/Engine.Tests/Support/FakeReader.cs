/*
 * Builds results straight from a file's trimmed text, which becomes a template's root name or a
 * SharedAsset's integer value.
 */
using Microsoft.Extensions.Logging;

namespace Halvane.Engine.Tests.Core;

/// <summary>A content reader that counts reads and makes trivial templates and assets.</summary>
public sealed class FakeReader : IContentReader
{
    public List<string> Reads { get; } = new();

    public Template? ReadTemplate(string file, ILogger log)
    {
        // Recorded before the file is opened, so a failing read is counted too.
        Reads.Add(file);
        return new Template(new SceneObject(File.ReadAllText(file).Trim()), file);
    }

    public object? ReadAsset(Type type, string file, ILogger log)
    {
        Reads.Add(file);
        // Types other than SharedAsset give null without opening the file.
        return type == typeof(SharedAsset) ? new SharedAsset { Value = int.Parse(File.ReadAllText(file).Trim(), System.Globalization.CultureInfo.InvariantCulture) } : null;
    }
}
