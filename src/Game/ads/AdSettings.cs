using Halvane.Core;
using Halvane.Engine;

namespace Halvane.Ads;

/// <summary>The advertising build settings, read from a data asset at start-up. The field values are
/// the built-in ones, used when the asset or one of its entries is missing.</summary>
public class AdSettings
{
    public const string PATH = "0GameConfig/AdSettings";

    public string sdkKey = "9v7OLmYWtpn39loqAB1ohLa1eagFDYxdy5uHdbcZAB8HhvYRrpE5vb4p3MTQkpCAauJec9iA3f8r9GI82vHasR";
    public string interstitialAdUnitId = "31033de575b1d39b";
    public string rewardedAdUnitId = "52d42168470e0367";
    public string bannerAdUnitId = "04b018a65e4d6a63";
    public string appOpenAdUnitId = "hv-app-pub-8773319413424381/8320594164";
    public string testDeviceId = "589D565197E877E937E45245C79E0AA2";

    /// <summary>Loads the asset; a missing or broken one is logged and the built-in values stand in,
    /// as do the built-in values of entries left empty.</summary>
    public static AdSettings Load()
    {
        AdSettings? loaded = World.Current is null ? null : Resources.Load<AdSettings>(PATH);
        if (loaded is null)
        {
            VexoLogger.LogWarning("Advertising settings " + PATH + " are missing or unreadable; using the built-in values");
            return new AdSettings();
        }
        var builtIn = new AdSettings();
        loaded.sdkKey = OrDefault(loaded.sdkKey, builtIn.sdkKey);
        loaded.interstitialAdUnitId = OrDefault(loaded.interstitialAdUnitId, builtIn.interstitialAdUnitId);
        loaded.rewardedAdUnitId = OrDefault(loaded.rewardedAdUnitId, builtIn.rewardedAdUnitId);
        loaded.bannerAdUnitId = OrDefault(loaded.bannerAdUnitId, builtIn.bannerAdUnitId);
        loaded.appOpenAdUnitId = OrDefault(loaded.appOpenAdUnitId, builtIn.appOpenAdUnitId);
        loaded.testDeviceId = OrDefault(loaded.testDeviceId, builtIn.testDeviceId);
        return loaded;
    }

    private static string OrDefault(string? value, string builtIn) => string.IsNullOrWhiteSpace(value) ? builtIn : value;
}
