using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Halvane.Engine;

/// <summary>
/// Passes the events of a depth-limited parse through unchanged and keeps each one, so that a stream
/// that parsed cleanly can be replayed later without scanning its text again.
/// </summary>
internal sealed class YamlEventRecorder : IParser
{
    private readonly DepthLimitedParser inner;

    public YamlEventRecorder(TextReader text) => inner = new DepthLimitedParser(text);

    /// <summary>The events read so far, in order.</summary>
    public List<ParsingEvent> Events { get; } = new(256);

    /// <summary>False once an event came that the compact form does not keep (a comment); such a stream is not kept.</summary>
    public bool Keepable { get; private set; } = true;

    /// <inheritdoc/>
    public ParsingEvent? Current => inner.Current;

    /// <inheritdoc/>
    public bool MoveNext()
    {
        if (!inner.MoveNext())
        {
            return false;
        }
        if (inner.Current is { } current)
        {
            Keepable &= current is not Comment;
            Events.Add(current);
        }
        return true;
    }
}
