/*
 * Feeds the scene loader text meant to exhaust or confuse it, and checks that each file ends in a
 * failed result with a readable error rather than an exception or a dead process. Each test writes
 * one scene under a temporary content folder, opens a TestHost on it and calls TryLoadScene. The
 * nesting tests cover both sides of DepthLimitedParser.MaxDepth; the others cover broken syntax
 * and numbers too large for their field.
 */
using System.Text;
using Halvane.Testing;
using Xunit;

namespace Halvane.Engine.Tests.Content;

/// <summary>Scene files written to hurt: deep nesting and numbers that overflow their field are refused with a located error.</summary>
public sealed class HostileContentTests : IDisposable
{
    /// <summary>
    /// The last folder is named content because error messages begin with that name. Dispose
    /// deletes its parent, the folder named by the GUID, and leaves the halvane-tests folder that
    /// other tests share.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "halvane-tests", Guid.NewGuid().ToString("N"), "content");

    public HostileContentTests() => Directory.CreateDirectory(Path.Combine(root, "Scenes"));

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);

    /// <summary>
    /// The flow values fit 50,000 levels on one line. Block nesting indents each level by two more
    /// spaces, so its 5,000 levels already come to about 25 million spaces.
    /// </summary>
    public static TheoryData<string, string> DeepValues => new()
    {
        { "flow sequences", new string('[', 50_000) + new string(']', 50_000) },
        { "flow mappings", Repeat("{a: ", 50_000) + "1" + new string('}', 50_000) },
        { "block mappings", string.Concat(Enumerable.Range(0, 5_000).Select(i => "\n" + new string(' ', 2 * (i + 3)) + "a:")) + " 1" },
    };

    [Theory]
    [MemberData(nameof(DeepValues))]
    public void Nesting_beyond_the_limit_is_refused_before_the_parser_recurses(string kind, string value)
    {
        Write("Scenes/Deep.yaml", "objects:\n  - name: A\n    components:\n      Probe:\n        names: " + value + "\n");
        using var host = TestHost.Create(root);

        var result = host.TryLoadScene("Scenes/Deep");

        Assert.False(result.Ok, kind);
        var error = Assert.Single(result.Errors);
        Assert.Equal($"content/Scenes/Deep.yaml:{error.Line}: nesting deeper than {DepthLimitedParser.MaxDepth}", error.ToString());
        Assert.True(error.Line >= 5, error.ToString());
    }

    // Inputs the fuzz campaign found crashing the YAML library with an ArgumentException.
    [Theory]
    [InlineData("objects:\n  - name: A\n    sizeDelta: [700, 400]*a\n    components:\n")]
    [InlineData("objects:\n  - name: A\n    components:\n     !![[\n")]
    public void Malformed_yaml_the_parser_throws_on_is_a_located_syntax_error(string text)
    {
        Write("Scenes/Odd.yaml", text);
        using var host = TestHost.Create(root);

        var result = host.TryLoadScene("Scenes/Odd");

        Assert.False(result.Ok);
        var error = Assert.Single(result.Errors);
        Assert.StartsWith("content/Scenes/Odd.yaml:", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("YAML syntax error", error.Message, StringComparison.Ordinal);
        Assert.True(error.Line > 0);
    }

    [Fact]
    public void Nesting_at_the_limit_still_parses()
    {
        // objects (1) / item (2) / components (3) / Probe (4) / names (5): the rest of the depth is the value's.
        int inner = DepthLimitedParser.MaxDepth - 5;
        // The value adds MaxDepth - 5 levels to the five around it, which lands exactly on the
        // limit.
        Write("Scenes/Deep.yaml", "objects:\n  - name: A\n    components:\n      Probe:\n        names: " + new string('[', inner) + new string(']', inner) + "\n");
        using var host = TestHost.Create(root);

        var result = host.TryLoadScene("Scenes/Deep");

        // Nested lists are not valid names, so other errors may be present; only one about nesting
        // would be wrong here.
        Assert.DoesNotContain(result.Errors, e => e.Message.Contains("nesting", StringComparison.Ordinal));
    }

    /// <summary>
    /// A float ends near 3.4e38, so 1e39 and -3.5e38 overflow it though a double holds them, while
    /// 1e309 is too large even for a double. 3000000000 is above Int32's 2147483647, and 300 is
    /// above a byte's 255.
    /// </summary>
    [Theory]
    [InlineData("speed: 1e39", "Probe.speed: expected a number, got '1e39'")]
    [InlineData("speed: -3.5e38", "Probe.speed: expected a number, got '-3.5e38'")]
    [InlineData("speed: 1e309", "Probe.speed: expected a number, got '1e309'")]
    [InlineData("speed: .inf", "Probe.speed: expected a number, got '.inf'")]
    [InlineData("speed: NaN", "Probe.speed: expected a number, got 'NaN'")]
    [InlineData("offset: [1e39, 0]", "Probe.offset")]
    [InlineData("count: 3000000000", "Probe.count: expected a whole number (Int32), got '3000000000'")]
    [InlineData("small: 300", "Probe.small: expected a whole number (Byte), got '300'")]
    [InlineData("onFire:\n          - call: A#ProbeTarget.Add\n            arg: 1e39", "onFire[0].arg: 1e39 is out of range for a number")]
    public void A_number_out_of_its_fields_range_is_refused_at_load(string field, string fragment)
    {
        Write("Scenes/Numbers.yaml", "objects:\n  - name: A\n    components:\n      ProbeTarget: {}\n      Probe:\n        " + field + "\n");
        using var host = TestHost.Create(root);

        var result = host.TryLoadScene("Scenes/Numbers");

        Assert.False(result.Ok);
        Assert.Contains(result.Errors, e => e.Line >= 6 && e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    private void Write(string relative, string text) => File.WriteAllText(Path.Combine(root, relative), text);

    /// <summary>
    /// Insert with a count repeats the text inside a buffer already made to the final size, so
    /// 50,000 copies need no regrowth.
    /// </summary>
    private static string Repeat(string text, int times) => new StringBuilder(text.Length * times).Insert(0, text, times).ToString();
}
