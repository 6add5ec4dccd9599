/*
 * Plays scripted window states into WindowLifecycle, one Update per frame, and compares the pause
 * and focus notices that the app raises in each frame.
 */
using Halvane.Engine;
using Halvane.Engine.Raylib;
using Halvane.Testing;
using Xunit;

namespace Halvane.Desktop.Tests;

public sealed class WindowLifecycleTests
{
    // Frames of window state ("f" focused, "m" minimised) and the notices they give: "P+" pause, "P-" resume, "F+"/"F-" focus.
    [Theory]
    [InlineData("f|f|f", "P-||")]
    [InlineData("f|fm|f|fm|f", "P-|P+|P-|P+|P-")]
    [InlineData("m|m|f", "F-||F+ P-")]
    [InlineData("|f|", "F- P-|F+|F-")]
    public void A_launch_resumes_once_and_minimise_and_restore_pause_and_resume(string frames, string expected)
    {
        using TestHost host = TestHost.Create();
        var heard = new List<string>();
        host.World.App.Paused += paused => heard.Add(paused ? "P+" : "P-");
        host.World.App.Focused += focused => heard.Add(focused ? "F+" : "F-");
        var lifecycle = new WindowLifecycle();
        var seen = new List<string>();
        foreach (string frame in frames.Split('|'))
        {
            // Cleared per frame, so a quiet frame adds an empty entry: "P-||" means a resume in
            // the first frame and nothing in the next two.
            heard.Clear();
            lifecycle.Update(host.World, frame.Contains('f', StringComparison.Ordinal), frame.Contains('m', StringComparison.Ordinal));
            // Sorting makes the text independent of the order in which notices arrive within a
            // frame.
            seen.Add(string.Join(" ", heard.Order(StringComparer.Ordinal)));
        }
        Assert.Equal(expected, string.Join("|", seen));
    }
}
