/*
 * Tests DesktopServiceOptions.Parse, which turns command-line switches into options, or returns
 * null and an error naming the switch when a value is bad.
 */
using Xunit;

namespace Halvane.Services.Tests;

public class SwitchTests
{
    [Fact]
    public void Switches_set_their_options_and_leave_others_alone()
    {
        // --level-skip is passed over without an error, --ads-display-fail followed by another
        // switch means a rate of 1, and the country is upper-cased.
        var o = DesktopServiceOptions.Parse(new[] { "--ads-fill", "0.25", "--level-skip", "--ads-latency", "3", "--ads-display-fail", "--ads-country", "vn", "--inters-start", "0" }, offline: true, out string? error);
        Assert.Null(error);
        Assert.Equal((0.25, 3.0, 1.0, "VN", 0, true), (o!.FillRate, o.LoadLatencySeconds, o.DisplayFailRate, o.CountryCode, o.InterstitialStartDelay, o.Offline));
        Assert.Equal(0.5, DesktopServiceOptions.Parse(new[] { "--ads-display-fail", "0.5" }, false, out _)!.DisplayFailRate);
        // Null means the switch was not given, which differs from the explicit 0 above.
        Assert.Null(DesktopServiceOptions.Parse(Array.Empty<string>(), false, out _)!.InterstitialStartDelay);
    }

    [Theory]
    [InlineData("--ads-fill", "1.5")]
    [InlineData("--ads-fill", null)]
    [InlineData("--ads-latency", "-1")]
    [InlineData("--ads-display-fail", "often")]
    [InlineData("--ads-country", "USA")]
    [InlineData("--inters-start", "-3")]
    public void Bad_values_are_refused_with_a_message(string name, string? value)
    {
        // A null value leaves the switch last, with nothing after it to read.
        string[] args = value is null ? new[] { name } : new[] { name, value };
        Assert.Null(DesktopServiceOptions.Parse(args, false, out string? error));
        Assert.Contains(name, error, StringComparison.Ordinal);
    }
}
