namespace Halvane.Tweening;

/// <summary>What a tween does when one loop ends and another begins. Numbers are stable (content stores them).</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value (the default).</summary>
    Restart = 0,
    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo = 1,
    /// <summary>Each loop carries on from where the previous one ended, adding the same change again.</summary>
    Incremental = 2,
}
