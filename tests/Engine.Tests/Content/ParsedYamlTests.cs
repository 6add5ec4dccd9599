/*
 * Compares the ParsedYaml cache with DepthLimitedParser, which parses the same text directly and
 * serves as the reference. Dump flattens both trees to text so that content, styles and positions
 * are compared at once. The counters TextParses, DiskReads and Prepared show which route served a
 * load, and ForgetInMemory between two loads forces the second one past the memory cache. The
 * cache state is static, so the constructor points it at a private folder and Dispose puts the
 * former folder back.
 */
using System.Text;
using Halvane.Engine;
using Halvane.Testing;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;
using Xunit;

namespace Halvane.Engine.Tests.Content;

/// <summary>The parse cache: the tree it hands back is the tree the text parses to, positions included, from memory or from disk.</summary>
public sealed class ParsedYamlTests : IDisposable
{
    // Block and flow styles, quoted and plain scalars, an anchor and its alias, a tag, a multi-line text and an empty value.
    private const string Sample = """
        objects:
          - name: Root
            position: [1, 2.5, -3]
            components:
              Probe: { label: "quoted: text", count: 3, mood: Happy }
            children:
              - &base
                name: 'Child one'
                tag: !custom tagged
                note: |
                  first line
                  second line
              - *base
              - name: Empty
                value:
        """;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "halvane-parsed-yaml-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the folder in use before
    /// the constructor replaces it.
    /// </summary>
    private readonly string? savedFolder = ParsedYaml.Folder;

    public ParsedYamlTests()
    {
        ParsedYaml.Folder = folder;
        // Without this, a text loaded earlier in the same process could be answered from memory,
        // and the parse counts below would not move.
        ParsedYaml.ForgetInMemory();
    }

    public void Dispose()
    {
        ParsedYaml.Folder = savedFolder;
        ParsedYaml.ForgetInMemory();
        // Tests that write no cache file, such as those with text that does not parse, may leave
        // no folder to delete.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_text_parsed_once_is_replayed_from_memory_and_from_disk_as_the_same_tree()
    {
        string expected = Dump(DepthLimitedParser.Load(new StringReader(Sample)));
        // The counters run on across tests, so only the difference from a reading taken in the
        // same test means anything.
        long parses = ParsedYaml.TextParses;

        Assert.Equal(expected, Dump(ParsedYaml.Load(Sample)));
        Assert.Equal(parses + 1, ParsedYaml.TextParses);
        Assert.Single(CacheFiles());

        // Still in memory: the parse count checked further down stays at one more than the start
        // for this load and the next together.
        Assert.Equal(expected, Dump(ParsedYaml.Load(Sample)));
        ParsedYaml.ForgetInMemory();
        // Read after the memory hit, so the one extra disk read can only belong to the load that
        // follows.
        long reads = ParsedYaml.DiskReads;
        Assert.Equal(expected, Dump(ParsedYaml.Load(Sample)));
        Assert.Equal(parses + 1, ParsedYaml.TextParses);
        Assert.Equal(reads + 1, ParsedYaml.DiskReads);
    }

    [Fact]
    public void A_changed_text_is_parsed_afresh_and_kept_beside_the_old_one()
    {
        ParsedYaml.Load(Sample);
        string changed = Sample.Replace("count: 3", "count: 4", StringComparison.Ordinal);
        ParsedYaml.ForgetInMemory();
        long parses = ParsedYaml.TextParses;

        YamlStream stream = ParsedYaml.Load(changed);

        Assert.Equal(parses + 1, ParsedYaml.TextParses);
        Assert.Equal(Dump(DepthLimitedParser.Load(new StringReader(changed))), Dump(stream));
        // The changed text gets a file of its own and the old one stays, so switching back would
        // not need a new parse.
        Assert.Equal(2, CacheFiles().Length);
    }

    public static TheoryData<string> Damage => new() { "truncated", "flipped", "garbage", "empty", "other version" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cache_file_is_passed_over_and_written_again(string damage)
    {
        string expected = Dump(DepthLimitedParser.Load(new StringReader(Sample)));
        ParsedYaml.Load(Sample);
        // Single also makes sure that the file about to be damaged is the one that belongs to
        // Sample.
        string file = Assert.Single(CacheFiles());
        byte[] bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "truncated":
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case "flipped":
                // A byte inside the payload: the scalars' text, past the header.
                bytes[bytes.Length / 2] ^= 0x20;
                break;
            case "garbage":
                bytes = Encoding.UTF8.GetBytes("not a cache file at all");
                break;
            case "empty":
                bytes = [];
                break;
            case "other version":
                // XOR with a mask other than zero is certain to change the byte, whatever value it
                // held.
                bytes[4] ^= 0x7F;
                break;
        }
        File.WriteAllBytes(file, bytes);
        // With the tree still in memory the damaged file would not be opened at all, and the test
        // would prove nothing.
        ParsedYaml.ForgetInMemory();
        long parses = ParsedYaml.TextParses;
        long reads = ParsedYaml.DiskReads;

        Assert.Equal(expected, Dump(ParsedYaml.Load(Sample)));
        Assert.Equal(parses + 1, ParsedYaml.TextParses);
        // A file that is opened but rejected does not count as a disk read; the counter stands for
        // trees that really came from disk.
        Assert.Equal(reads, ParsedYaml.DiskReads);

        // The rewritten file is whole again and serves the next process.
        ParsedYaml.ForgetInMemory();
        Assert.Equal(expected, Dump(ParsedYaml.Load(Sample)));
        // One more disk read shows that the load above replaced the damaged file.
        Assert.Equal(reads + 1, ParsedYaml.DiskReads);
    }

    [Fact]
    public void Every_shipped_content_file_comes_back_from_memory_and_from_its_cache_file_as_the_tree_its_text_parses_to()
    {
        string[] files = Directory.GetFiles(RepoContent.Find(), "*.yaml", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        // The first pass fills memory and disk, so the counters read after it should not see
        // another parse.
        foreach (string file in files)
        {
            string text = File.ReadAllText(file);
            ParsedYaml.Load(text);
        }
        long parses = ParsedYaml.TextParses;
        long reads = ParsedYaml.DiskReads;
        foreach (string file in files)
        {
            string text = File.ReadAllText(file);
            // Comparing inside Assert.True, rather than with Assert.Equal, lets a failure name the
            // file that caused it.
            Assert.True(Dump(DepthLimitedParser.Load(new StringReader(text))) == Dump(ParsedYaml.Load(text)), "from memory: " + file);
        }
        // Neither counter has moved, so the whole pass was served from memory. The direct
        // DepthLimitedParser calls do not raise TextParses.
        Assert.Equal((parses, reads), (ParsedYaml.TextParses, ParsedYaml.DiskReads));
        ParsedYaml.ForgetInMemory();
        foreach (string file in files)
        {
            string text = File.ReadAllText(file);
            Assert.True(Dump(DepthLimitedParser.Load(new StringReader(text))) == Dump(ParsedYaml.Load(text)), "from disk: " + file);
        }
        // Only the parse count is fixed here: files with equal text could share one disk read.
        Assert.Equal(parses, ParsedYaml.TextParses);
    }

    /// <summary>
    /// A flow sequence left open, a mapping indented under a plain value, and an alias without its
    /// anchor.
    /// </summary>
    [Theory]
    [InlineData("a: [1, 2")]
    [InlineData("a: b\n c: d\n")]
    [InlineData("key: *missing")]
    public void Text_that_does_not_parse_fails_as_the_parser_does_and_leaves_no_cache(string text)
    {
        Exception expected = Record.Exception(() => DepthLimitedParser.Load(new StringReader(text)))!;
        // Record.Exception returns null when nothing is thrown, and the ! above only quiets the
        // compiler, so this is the real check.
        Assert.NotNull(expected);

        // The second round shows that a failure is not remembered as a result: the same text must
        // fail again in the same way.
        for (int i = 0; i < 2; i++)
        {
            Exception actual = Record.Exception(() => ParsedYaml.Load(text))!;
            Assert.IsType(expected.GetType(), actual);
            Assert.Equal(expected.Message, actual.Message);
        }
        Assert.Empty(CacheFiles());
    }

    [Fact]
    public void A_tree_made_ahead_is_handed_to_one_load_of_the_same_text_only()
    {
        string expected = Dump(DepthLimitedParser.Load(new StringReader(Sample)));
        string other = Sample.Replace("count: 3", "count: 5", StringComparison.Ordinal);

        ParsedYaml.Prepare(Sample);
        // Preparing the same text twice keeps one tree waiting, not two.
        ParsedYaml.Prepare(Sample);
        Assert.Equal(1, ParsedYaml.Prepared);

        ParsedYaml.Load(other);
        // A load of another text must not use up the tree that waits for Sample.
        Assert.Equal(1, ParsedYaml.Prepared);
        // A reader that only looks leaves it to the load it was made for, and gets a tree of its own.
        YamlStream look = ParsedYaml.LoadApart(Sample);
        // LoadApart has not taken the waiting tree, so the count is still 1.
        Assert.Equal(1, ParsedYaml.Prepared);
        YamlStream first = ParsedYaml.Load(Sample);
        // Load takes the waiting tree away, which is why the next load of the same text has to get
        // its tree by another route.
        Assert.Equal(0, ParsedYaml.Prepared);
        YamlStream second = ParsedYaml.Load(Sample);

        Assert.Equal(expected, Dump(first));
        Assert.Equal(expected, Dump(second));
        Assert.Equal(expected, Dump(look));
        // A node tree can be changed by whoever holds it, so no two loads share one.
        Assert.NotSame(first.Documents[0].RootNode, second.Documents[0].RootNode);
        Assert.NotSame(look.Documents[0].RootNode, first.Documents[0].RootNode);
    }

    [Theory]
    [InlineData("a: [1, 2")]
    [InlineData("key: *missing")]
    public void Text_made_ahead_that_does_not_parse_fails_at_its_load_as_the_parser_does(string text)
    {
        Exception expected = Record.Exception(() => DepthLimitedParser.Load(new StringReader(text)))!;

        // Prepare does not throw for bad text; the error has to wait for the Load that asks for
        // the tree.
        ParsedYaml.Prepare(text);
        Exception actual = Record.Exception(() => ParsedYaml.Load(text))!;

        Assert.IsType(expected.GetType(), actual);
        Assert.Equal(expected.Message, actual.Message);
        // The failed entry is used up as well, so it does not go on holding a place among the
        // prepared trees.
        Assert.Equal(0, ParsedYaml.Prepared);
    }

    [Fact]
    public void Trees_made_ahead_and_never_taken_stop_at_a_few()
    {
        // Fifty different texts, "n: 0" to "n: 49", far more than may wait at once.
        string[] texts = [.. Enumerable.Range(0, 50).Select(i => "n: " + i.ToString(System.Globalization.CultureInfo.InvariantCulture))];
        foreach (string text in texts)
        {
            ParsedYaml.Prepare(text);
        }

        // The lower bound shows that preparing does happen, the upper one that trees nobody takes
        // cannot pile up.
        Assert.InRange(ParsedYaml.Prepared, 1, 8);
        // Each load still gives its own text's tree, made ahead or not (and waits for what is still being made).
        foreach (string text in texts)
        {
            // Rebuilds the text from the tree: for "n: 7" the root mapping's first value is "7",
            // which gives "n: 7" again. A tree handed to the wrong text would differ in the
            // number.
            Assert.Equal("n: " + ((YamlScalarNode)((YamlMappingNode)ParsedYaml.Load(text).Documents[0].RootNode).Children[0].Value).Value, text);
        }
        Assert.Equal(0, ParsedYaml.Prepared);
    }

    [Fact]
    public void Nesting_past_the_limit_is_still_refused()
    {
        // The brackets balance, so the text is well formed and depth is the one thing left to
        // refuse.
        string deep = new string('[', DepthLimitedParser.MaxDepth + 5) + new string(']', DepthLimitedParser.MaxDepth + 5);
        Assert.Throws<NestingTooDeepException>(() => ParsedYaml.Load(deep));
    }

    [Fact]
    public void A_folder_that_cannot_be_used_only_costs_the_cache()
    {
        // A file at this path keeps a folder from being created there, so the cache can be neither
        // written nor read.
        string file = Path.Combine(Path.GetTempPath(), "halvane-parsed-yaml-file-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "a file where the folder should be");
        try
        {
            ParsedYaml.Folder = file;
            Assert.Equal(Dump(DepthLimitedParser.Load(new StringReader(Sample))), Dump(ParsedYaml.Load(Sample)));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// A missing folder counts as no files, since GetFiles would throw for it.
    /// </summary>
    private string[] CacheFiles() => Directory.Exists(folder) ? Directory.GetFiles(folder, "*.yev") : [];

    private static string Dump(YamlStream stream)
    {
        var text = new StringBuilder();
        foreach (YamlDocument document in stream.Documents)
        {
            Dump(document.RootNode, text, 0);
        }
        return text.ToString();
    }

    /// <summary>
    /// Writes one line per node, indented two spaces per level, then its children. Start and End
    /// are included, so a replayed tree with the right values but wrong positions still differs.
    /// </summary>
    private static void Dump(YamlNode node, StringBuilder text, int depth)
    {
        // YamlDotNet throws when Value is read from an empty tag or anchor, so IsEmpty is asked
        // first.
        text.Append(' ', depth * 2).Append(node.NodeType).Append(' ').Append(node.Start).Append('-').Append(node.End)
            .Append(" tag=").Append(node.Tag.IsEmpty ? "" : node.Tag.Value)
            .Append(" anchor=").Append(node.Anchor.IsEmpty ? "" : node.Anchor.Value);
        switch (node)
        {
            case YamlScalarNode scalar:
                // A null value is spelled out, so it cannot pass for an empty string.
                text.Append(" style=").Append(scalar.Style).Append(" value=").Append(scalar.Value ?? "<null>").Append('\n');
                break;
            case YamlSequenceNode sequence:
                text.Append(" style=").Append(sequence.Style).Append('\n');
                foreach (YamlNode child in sequence.Children)
                {
                    Dump(child, text, depth + 1);
                }
                break;
            case YamlMappingNode mapping:
                text.Append(" style=").Append(mapping.Style).Append('\n');
                foreach (var pair in mapping.Children)
                {
                    Dump(pair.Key, text, depth + 1);
                    // One level deeper than its key, so the dump shows which value belongs to
                    // which key.
                    Dump(pair.Value, text, depth + 2);
                }
                break;
            default:
                text.Append('\n');
                break;
        }
    }
}
