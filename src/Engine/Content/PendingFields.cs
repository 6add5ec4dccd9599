using YamlDotNet.RepresentationModel;

namespace Halvane.Engine;

/// <summary>A component made by the first pass whose field values are written once the whole tree exists.</summary>
internal readonly record struct PendingFields(Component Component, YamlNode Values, string ObjectPath, string TypeName);
