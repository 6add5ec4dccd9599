using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>How high the stage option panel must sit to clear the bottom banner.</summary>
public static class BannerLayoutRule
{
    /// <summary>The banner's height scaled to the screen's width, plus the gap for the screen's aspect
    /// (width / height, two decimals); NaN when the banner has no width, so nothing is moved.</summary>
    public static float OptionLift(Rect banner, float screenWidth, float aspect)
    {
        if (!(banner.Width > 0f))
        {
            return float.NaN;
        }
        return (banner.Height * (screenWidth / banner.Width)) + Utils.GetBannerOptionsGapY(aspect);
    }
}
