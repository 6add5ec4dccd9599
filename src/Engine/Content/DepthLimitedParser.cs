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

    private readonly Parser _inner;
    private int _depth;

    /// <summary>A parser over <paramref name="text"/>.</summary>
    public DepthLimitedParser(TextReader text) => _inner = new Parser(text);

    /// <inheritdoc/>
    public ParsingEvent? Current => _inner.Current;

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
        if (!_inner.MoveNext())
        {
            return false;
        }
        switch (_inner.Current)
        {
            case MappingStart or SequenceStart:
                if (++_depth > MaxDepth)
                {
                    throw new NestingTooDeepException(_inner.Current.Start, _inner.Current.End);
                }
                break;
            case MappingEnd or SequenceEnd:
                _depth--;
                break;
        }
        return true;
    }
}
