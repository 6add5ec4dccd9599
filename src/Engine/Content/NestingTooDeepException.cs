using YamlDotNet.Core;

namespace Halvane.Engine;

/// <summary>A YAML file nests mappings or sequences deeper than <see cref="DepthLimitedParser.MaxDepth"/>; <see cref="YamlException.Start"/> is where it crossed the limit.</summary>
public sealed class NestingTooDeepException : YamlException
{
    /// <summary>The error at the node that went one level too deep.</summary>
    public NestingTooDeepException(Mark start, Mark end)
        : base(start, end, $"nesting deeper than {DepthLimitedParser.MaxDepth}")
    {
    }
}
