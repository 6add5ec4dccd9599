using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Halvane.Engine;

/// <summary>
/// A YAML event parser that refuses nesting beyond <see cref="MaxDepth"/> before the node tree is built:
/// the representation model recurses once per level, so a file of 50,000 <c>[</c> would otherwise run the
/// stack out. Every reader of YAML that comes from outside the code goes through <see cref="Load"/>.
/// </summary>
public sealed class DepthLimitedParser : IParser
{
    /// <summary>The deepest nesting of mappings and sequences any of our files may use; real content stays under 30.</summary>
    public const int MaxDepth = 200;

    private readonly Parser inner;
    private int depth;

    /// <summary>A parser over <paramref name="text"/>.</summary>
    public DepthLimitedParser(TextReader text) => inner = new Parser(text);

    /// <inheritdoc/>
    public ParsingEvent? Current => inner.Current;

    /// <summary>Reads one YAML stream whole; throws <see cref="NestingTooDeepException"/> (a <see cref="YamlException"/>) for nesting beyond <see cref="MaxDepth"/>.</summary>
    public static YamlStream Load(TextReader text)
    {
        var stream = new YamlStream();
        stream.Load(new DepthLimitedParser(text));
        return stream;
    }

    /// <inheritdoc/>
    public bool MoveNext()
    {
        if (!inner.MoveNext())
        {
            return false;
        }
        switch (inner.Current)
        {
            case MappingStart or SequenceStart:
                if (++depth > MaxDepth)
                {
                    throw new NestingTooDeepException(inner.Current.Start, inner.Current.End);
                }
                break;
            case MappingEnd or SequenceEnd:
                depth--;
                break;
        }
        return true;
    }
}
