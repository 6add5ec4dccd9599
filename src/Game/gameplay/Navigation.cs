namespace Halvane.Caddow;

/// <summary>What a caller of the interstitial test has pending; <see cref="NoWhere"/> means nothing.</summary>
public enum Navigation
{
    NoWhere = 0,
    RestartLevel = 1,
    ContinueStage = 2,
    NextLevel = 3,
    NextStage = 4,
}
