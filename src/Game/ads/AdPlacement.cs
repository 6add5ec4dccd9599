using System.Globalization;

namespace Halvane.Ads;

/// <summary>What a granted reward was for: the placement it was shown under and the SDK's reward.</summary>
public class AdPlacement : EventArgs
{
    public string rewardName;
    public int rewardAmount;
    public string? placementName;

    public AdPlacement(string? placementName, string rewardName, int rewardAmount)
    {
        this.rewardName = rewardName;
        this.rewardAmount = rewardAmount;
        this.placementName = placementName;
    }

    public string GetRewardName() => rewardName;

    public int GetRewardAmount() => rewardAmount;

    public string? GetPlacementName() => placementName;

    public override string ToString()
        => placementName + " : " + rewardName + " : " + rewardAmount.ToString(CultureInfo.InvariantCulture);
}
