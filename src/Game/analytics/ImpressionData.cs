#pragma warning disable CA1050 // a plain record of the global namespace, beside AdFormat
/// <summary>One paid impression as the revenue reports need it.</summary>
public class ImpressionData
{
    /// <summary>The country the mediation SDK detected.</summary>
    public string CountryCode = "";
    public string NetworkName = "";
    public string AdUnitIdentifier = "";
    public string Placement = "";
    /// <summary>Revenue of this impression in US dollars.</summary>
    public double Revenue;
    /// <summary>"interstitial" or "video_reward".</summary>
    public string AdFormat = "";
}
