using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Halvane.Engine;

/// <summary>
/// The parse events of one YAML text as kept in memory between its loads: the scalars, mappings and sequences (all but
/// a handful of a file's events) as plain records in one array, their texts each stored once, and the few others
/// (stream, document, alias) as the events themselves. A level's file is tens of thousands of events; kept as event
/// objects they were that many more objects for every garbage collection to trace and copy while the level is played,
/// where this is a few arrays. <see cref="Replay"/> makes the events again as a parser would hand them out.
/// </summary>
internal sealed class YamlEventTape
{
    private const byte Other = 0;
    private const byte MappingStartKind = 1;
    private const byte MappingEndKind = 2;
    private const byte SequenceStartKind = 3;
    private const byte SequenceEndKind = 4;
    private const byte ScalarKind = 5;

    private readonly Record[] records;
    private readonly string[] strings;
    private readonly ParsingEvent[] others;

    private YamlEventTape(Record[] records, string[] strings, ParsingEvent[] others)
    {
        this.records = records;
        this.strings = strings;
        this.others = others;
    }

    /// <summary>The tape of <paramref name="events"/>; null when a position does not fit (a text past 2 GB).</summary>
    public static YamlEventTape? Of(IReadOnlyList<ParsingEvent> events)
    {
        var records = new Record[events.Count];
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new List<string>();
        var others = new List<ParsingEvent>();
        for (int i = 0; i < records.Length; i++)
        {
            ParsingEvent e = events[i];
            if (!Fits(e.Start) || !Fits(e.End))
            {
                return null;
            }
            ref Record r = ref records[i];
            r.Start = new Position(e.Start);
            r.End = new Position(e.End);
            switch (e)
            {
                case MappingStart m:
                    r.Kind = MappingStartKind;
                    r.Anchor = Put(m.Anchor.IsEmpty ? null : m.Anchor.Value, index, strings);
                    r.Tag = Put(m.Tag.IsEmpty ? null : m.Tag.Value, index, strings);
                    r.Style = (byte)m.Style;
                    r.Flags = (byte)(m.IsImplicit ? 1 : 0);
                    break;
                case MappingEnd:
                    r.Kind = MappingEndKind;
                    break;
                case SequenceStart s:
                    r.Kind = SequenceStartKind;
                    r.Anchor = Put(s.Anchor.IsEmpty ? null : s.Anchor.Value, index, strings);
                    r.Tag = Put(s.Tag.IsEmpty ? null : s.Tag.Value, index, strings);
                    r.Style = (byte)s.Style;
                    r.Flags = (byte)(s.IsImplicit ? 1 : 0);
                    break;
                case SequenceEnd:
                    r.Kind = SequenceEndKind;
                    break;
                case Scalar s:
                    r.Kind = ScalarKind;
                    r.Anchor = Put(s.Anchor.IsEmpty ? null : s.Anchor.Value, index, strings);
                    r.Tag = Put(s.Tag.IsEmpty ? null : s.Tag.Value, index, strings);
                    r.Value = Put(s.Value, index, strings);
                    r.Style = (byte)s.Style;
                    r.Flags = (byte)((s.IsPlainImplicit ? 1 : 0) | (s.IsQuotedImplicit ? 2 : 0) | (s.IsKey ? 4 : 0));
                    break;
                default:
                    // Events are immutable: the few of other kinds are handed out again as they are.
                    r.Kind = Other;
                    r.Value = others.Count;
                    others.Add(e);
                    break;
            }
        }
        return new YamlEventTape(records, [.. strings], [.. others]);
    }

    /// <summary>A parser that hands out the tape's events in order, as the parser of the text did.</summary>
    public IParser Replay() => new Player(this);

    private ParsingEvent Make(int i)
    {
        ref readonly Record r = ref records[i];
        Mark start = r.Start.ToMark(), end = r.End.ToMark();
        switch (r.Kind)
        {
            case MappingStartKind:
                return new MappingStart(AnchorOf(r.Anchor), TagOf(r.Tag), (r.Flags & 1) != 0, (MappingStyle)r.Style, start, end);
            case MappingEndKind:
                return new MappingEnd(start, end);
            case SequenceStartKind:
                return new SequenceStart(AnchorOf(r.Anchor), TagOf(r.Tag), (r.Flags & 1) != 0, (SequenceStyle)r.Style, start, end);
            case SequenceEndKind:
                return new SequenceEnd(start, end);
            case ScalarKind:
                return new Scalar(AnchorOf(r.Anchor), TagOf(r.Tag), strings[r.Value - 1], (ScalarStyle)r.Style,
                    (r.Flags & 1) != 0, (r.Flags & 2) != 0, start, end, (r.Flags & 4) != 0);
            default:
                return others[r.Value];
        }
    }

    private AnchorName AnchorOf(int s) => s == 0 ? AnchorName.Empty : new AnchorName(strings[s - 1]);

    private TagName TagOf(int s) => s == 0 ? TagName.Empty : new TagName(strings[s - 1]);

    private static bool Fits(Mark m) => m.Index <= int.MaxValue && m.Line <= int.MaxValue && m.Column <= int.MaxValue;

    // 0 for none, else the string's place from 1.
    private static int Put(string? s, Dictionary<string, int> index, List<string> strings)
    {
        if (s is null)
        {
            return 0;
        }
        if (!index.TryGetValue(s, out int at))
        {
            strings.Add(s);
            at = strings.Count;
            index.Add(s, at);
        }
        return at;
    }

    private struct Record
    {
        public Position Start;
        public Position End;
        public int Anchor;
        public int Tag;
        public int Value;
        public byte Kind;
        public byte Style;
        public byte Flags;
    }

    private readonly struct Position(Mark m)
    {
        private readonly int index = (int)m.Index;
        private readonly int line = (int)m.Line;
        private readonly int column = (int)m.Column;

        public Mark ToMark() => new(index, line, column);
    }

    private sealed class Player(YamlEventTape tape) : IParser
    {
        private int next;

        public ParsingEvent? Current { get; private set; }

        public bool MoveNext()
        {
            if (next >= tape.records.Length)
            {
                Current = null;
                return false;
            }
            Current = tape.Make(next++);
            return true;
        }
    }
}
