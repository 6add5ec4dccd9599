using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Halvane.Engine;

/// <summary>Hands recorded parse events to the YAML representation model as if a parser read them from the text.</summary>
internal sealed class YamlEventReplay : IParser
{
    private readonly ParsingEvent[] events;
    private int next;

    public YamlEventReplay(ParsingEvent[] events) => this.events = events;

    /// <inheritdoc/>
    public ParsingEvent? Current { get; private set; }

    /// <inheritdoc/>
    public bool MoveNext()
    {
        if (next >= events.Length)
        {
            Current = null;
            return false;
        }
        Current = events[next++];
        return true;
    }
}
