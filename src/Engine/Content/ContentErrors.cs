using YamlDotNet.RepresentationModel;

namespace Halvane.Engine;

/// <summary>Collects every problem of one load, so a file is judged in a single pass.</summary>
internal sealed class ContentErrors
{
    private readonly List<ContentError> errors = [];
    private readonly List<ContentError> warnings = [];

    /// <summary>Errors refuse the file.</summary>
    public IReadOnlyList<ContentError> Errors => errors;

    /// <summary>Warnings are reported but the file still loads (a missing sprite, say).</summary>
    public IReadOnlyList<ContentError> Warnings => warnings;

    public bool HasErrors => errors.Count > 0;

    public void Add(string file, YamlNode? node, string objectPath, string message) =>
        errors.Add(new ContentError(file, YamlNodes.Line(node), objectPath, message));

    public void AddAt(string file, int line, string objectPath, string message) =>
        errors.Add(new ContentError(file, line, objectPath, message));

    public void Warn(string file, YamlNode? node, string objectPath, string message) =>
        warnings.Add(new ContentError(file, YamlNodes.Line(node), objectPath, message));

    /// <summary>Takes over another load's findings (a nested template's own errors).</summary>
    public void AddRange(IReadOnlyList<ContentError> errors, IReadOnlyList<ContentError> warnings)
    {
        this.errors.AddRange(errors);
        this.warnings.AddRange(warnings);
    }
}
