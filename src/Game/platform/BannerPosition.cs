namespace Halvane.Caddow;

/// <summary>Where the mediation SDK places a banner on screen.</summary>
public enum BannerPosition
{
    BottomCenter = 0,
    TopCenter = 1,
}
