/*
 * Checks how a window of a given size gets a centred 9:16 viewport, and how points convert between
 * window coordinates, where y runs down, and viewport pixels, where y runs up.
 */
using System.Numerics;
using Halvane.Engine.Raylib;
using Xunit;

namespace Halvane.Desktop.Tests;

public class ViewportLayoutTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // default window: the viewport is the window
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // wide: pillarboxed
    [InlineData(540, 2000, 0, 520, 540, 960)]   // tall: letterboxed
    [InlineData(10000, 480, 4865, 0, 270, 480)] // very wide
    [InlineData(3, 2, 1, 0, 1, 2)]              // tiny
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, 0, 0, 0, 1, 1)]              // minimised windows report zero
    [InlineData(-5, 100, 0, 49, 1, 2)]
    public void Fits_the_largest_portrait_rect_centred(int ww, int wh, int x, int y, int w, int h)
    {
        ViewportLayout v = ViewportLayout.Fit(ww, wh);
        Assert.Equal((x, y, w, h), (v.X, v.Y, v.Width, v.Height));
        // Max keeps the range valid for windows with no area: at width -5 it is 1 to 1, as the
        // viewport still gets one pixel.
        Assert.InRange(v.Width, 1, Math.Max(1, ww));
        Assert.InRange(v.Height, 1, Math.Max(1, wh));
    }

    [Fact]
    public void Window_points_map_to_y_up_viewport_pixels_and_back()
    {
        // 1080 * 9 / 16 = 607.5 rounds to 608, so each bar is (1920 - 608) / 2 = 656 wide and the
        // viewport ends at 1264.
        ViewportLayout v = ViewportLayout.Fit(1920, 1080);
        Assert.Equal(new Vector2(0, 0), v.WindowToScreen(new Vector2(656, 1080)));    // bottom-left of the viewport
        Assert.Equal(new Vector2(608, 1080), v.WindowToScreen(new Vector2(1264, 0))); // top-right
        var p = new Vector2(700, 300);
        Assert.Equal(p, v.ScreenToWindow(v.WindowToScreen(p)));
        Assert.False(v.Contains(new Vector2(100, 500)));  // in the bars
        Assert.True(v.Contains(new Vector2(960, 540)));
    }
}
