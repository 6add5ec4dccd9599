/*
 * Checks the helpers that format a time span, round numbers and derive camera size and banner gap
 * from the screen's aspect. They need no host or scene, as each result depends on the arguments
 * alone.
 */
using Xunit;

namespace Halvane.Caddow.Tests;

public class TextAndMathTests
{
    /// <summary>
    /// Each case carries an extra 999 ms that must be cut off, so 59.999 s stays 59. Seconds keep
    /// two digits, days are not padded.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "00")]
    [InlineData(0, 0, 0, 7, "07")]
    [InlineData(0, 0, 0, 59, "59")]
    [InlineData(0, 0, 5, 7, "05:07")]
    [InlineData(0, 0, 10, 0, "10:00")]
    [InlineData(0, 1, 0, 0, "01:00:00")]
    [InlineData(0, 1, 2, 3, "01:02:03")]
    [InlineData(2, 3, 4, 5, "2:03:04:05")]
    [InlineData(10, 0, 0, 0, "10:00:00:00")]
    public void Seconds_to_string_drops_leading_zero_groups(int d, int h, int m, int s, string expected)
        => Assert.Equal(expected, TaskUtil.SecondsToString(new TimeSpan(d, h, m, s, 999)));

    [Theory]
    [InlineData(9.6428f, 1, 9.6f)]
    [InlineData(0.5625f, 2, 0.56f)]
    [InlineData(0.125f, 2, 0.12f)] // an exact tie goes to even
    [InlineData(0.375f, 2, 0.38f)]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(-2.5f, 0, -2f)]
    [InlineData(11.4f, 1, 11.4f)]
    public void Rounds_in_single_precision_ties_to_even(float value, int digits, float expected)
        => Assert.Equal(expected, Utils.Round(value, digits));

    /// <summary>
    /// The size is 1080 / (2 * 100 * aspect): 0.75 gives 7.2, while 0.46 would give 11.74 and is
    /// held at 11.4.
    /// </summary>
    [Theory]
    [InlineData(0.56f, 9.6f)]
    [InlineData(0.46f, 11.4f)] // capped by the artwork height
    [InlineData(0.75f, 7.2f)]
    public void Camera_size_fits_the_artwork(float aspect, float expected)
        => Assert.Equal(expected, Utils.Round(Utils.CalculateOrthographicSize(aspect, 100f), 1));

    [Fact]
    public void Camera_size_before_rounding()
        => Assert.Equal(1080f / 112f, Utils.CalculateOrthographicSize(0.56f, 100f), 4);

    [Theory]
    [InlineData(0.46f, 80f)]
    [InlineData(0.5f, 80f)]
    [InlineData(0.52f, 50f)]
    [InlineData(0.56f, 30f)]
    [InlineData(0.57f, 20f)]
    [InlineData(0.75f, 20f)]
    public void Banner_gap_follows_the_aspect(float aspect, float expected)
        => Assert.Equal(expected, Utils.GetBannerOptionsGapY(aspect));

    /// <summary>
    /// 1080 / 2340 is 0.4615 and becomes 0.46. The cast matters, since whole-number division would
    /// give 0.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.56f)]
    [InlineData(1080, 2160, 0.5f)]
    [InlineData(1080, 2340, 0.46f)]
    [InlineData(1536, 2048, 0.75f)]
    public void Screen_aspect_rounds_to_two_decimals(int width, int height, float expected)
        => Assert.Equal(expected, Utils.Round(width / (float)height, 2));
}
