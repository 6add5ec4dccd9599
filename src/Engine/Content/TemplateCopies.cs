using Microsoft.Extensions.Logging.Abstractions;

namespace Halvane.Engine;

/// <summary>Copies a template's prototype outside any world, for a template child written in another file.</summary>
internal static class TemplateCopies
{
    /// <summary>A fresh copy of the prototype, references inside it remapped, no lifecycle run.</summary>
    public static SceneObject Detached(Template template) => Cloner.Clone(template.Root, NullLogger.Instance);
}
