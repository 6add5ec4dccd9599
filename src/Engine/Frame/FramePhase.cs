namespace Halvane.Engine;

/// <summary>Points in the frame where registered <see cref="IFrameSystem"/>s run.</summary>
public enum FramePhase
{
    /// <summary>After input is read for the frame.</summary>
    Input,
    /// <summary>Pointer dispatch, after fixed steps and before OnUpdate.</summary>
    Pointer,
    /// <summary>After delayed calls and routines, before OnLateUpdate.</summary>
    Tweens,
    /// <summary>After end-of-frame destruction, just before the frame returns.</summary>
    EndOfFrame,
}
