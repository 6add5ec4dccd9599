/*
 * Feeds argument arrays straight to CommandLine.Parse, without starting the program. A good line
 * gives options and a null error; a bad one gives null options and a message.
 */
using Xunit;

namespace Halvane.Caddow.App.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = CommandLine.Parse(
            ["--data-dir", "/d", "--headless", "--exit-after", "2.5", "--level", "3", "--scene", "Scenes/X",
             "--screenshot", "s.png", "--at", "1", "--script", "run.txt", "--frame-times", "frames.txt", "--offline", "--language", "fr", "--ad-fill-rate", "0"], out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("/d", o.DataDir);
        Assert.True(o.Headless);
        Assert.Equal(2.5, o.ExitAfter);
        Assert.Equal(3, o.Level);
        Assert.Equal("Scenes/X", o.Scene);
        Assert.Equal("s.png", o.Screenshot);
        Assert.Equal(1, o.ScreenshotAt);
        Assert.Equal("run.txt", o.Script);
        Assert.Equal("frames.txt", o.FrameTimes);
        Assert.True(o.Offline);
        Assert.Equal("fr", o.Language);
        // An option the parser does not know is kept along with its value, in order, rather than
        // refused.
        Assert.Equal(["--ad-fill-rate", "0"], o.Extra);
    }

    [Fact]
    public void Defaults_play_the_main_scene()
    {
        var o = CommandLine.Parse([], out _)!;

        Assert.Equal("Scenes/Main", o.Scene);
        Assert.False(o.Headless);
        Assert.Null(o.Command);
        // A bare word is accepted here because it is a command; "stray" is refused below.
        Assert.Equal("check", CommandLine.Parse(["check"], out _)!.Command);
    }

    /// <summary>
    /// The rows cover unusable values, missing values and incomplete requests. "--language
    /// --headless" shows that an option's name is not taken as a value, and "--screenshot" is
    /// refused when it stands alone.
    /// </summary>
    [Theory]
    [InlineData("--exit-after", "soon")]
    [InlineData("--exit-after", "-1")]
    [InlineData("--level", "0")]
    [InlineData("--data-dir")]
    [InlineData("--language", "--headless")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--frame-times")]
    [InlineData("stray")]
    public void Mistakes_are_reported_not_thrown(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
