using Halvane.Engine;
using Halvane.Engine.Raylib;
using Xunit;

namespace Halvane.Desktop.Tests;

public sealed class MouseButtonTrackerTests
{
    // One frame: raw edges ("d" press, "u" release; "-" for no raw source), raylib's pressed/released, press inside the game.
    private sealed record Frame(string Raw, bool Pressed = false, bool Released = false, bool Inside = true);

    private static string Run(params Frame[] frames)
    {
        var tracker = new MouseButtonTracker();
        var output = new PointerAction[8];
        var seen = new List<string>();
        foreach (Frame f in frames)
        {
            bool hasRaw = f.Raw != "-";
            bool[] edges = hasRaw ? f.Raw.Select(c => c == 'd').ToArray() : [];
            int n = tracker.Update(edges, hasRaw, f.Pressed, f.Released, f.Inside, output);
            seen.Add(string.Concat(output.Take(n).Select(a => a == PointerAction.Down ? "D" : "U")));
        }
        return string.Join("|", seen);
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_gives_a_down_then_an_up()
    {
        // raylib saw nothing at all: the state was up at both polls.
        Assert.Equal("DU|", Run(new Frame("du"), new Frame("")));
        // Two quick clicks in one slow frame.
        Assert.Equal("DUDU", Run(new Frame("dudu")));
    }

    [Fact]
    public void Raw_events_win_over_raylib_edges_without_doubling_them()
    {
        Assert.Equal("D||U", Run(new Frame("d", Pressed: true), new Frame(""), new Frame("u", Released: true)));
        // The raw press came a frame before raylib noticed it.
        Assert.Equal("D||U", Run(new Frame("d"), new Frame("", Pressed: true), new Frame("u", Released: true)));
    }

    [Fact]
    public void A_press_off_the_game_is_ignored_with_its_release()
    {
        Assert.Equal("||DU", Run(new Frame("d", Inside: false), new Frame("u"), new Frame("du")));
    }

    [Fact]
    public void Without_raw_events_or_once_they_prove_silent_raylib_edges_are_used()
    {
        Assert.Equal("D|U", Run(new Frame("-", Pressed: true), new Frame("-", Released: true)));
        // A source that reports nothing: the first press raylib saw is lost, from the second on raylib's edges count.
        Assert.Equal("||D|U|D", Run(new Frame("", Pressed: true), new Frame("", Released: true), new Frame("", Pressed: true),
            new Frame("", Released: true), new Frame("", Pressed: true)));
    }
}
