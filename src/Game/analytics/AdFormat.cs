#pragma warning disable CA1050 // the reported formats live in the global namespace, as the revenue keys name them
/// <summary>The ad formats whose revenue is reported; the member names are part of the stored keys.</summary>
public enum AdFormat
{
    interstitial = 0,
    video_rewarded = 1,
}
