namespace Halvane.Engine;

/// <summary>Work a library hooks into a world's frame at a <see cref="FramePhase"/> (tweens, pointer dispatch).</summary>
public interface IFrameSystem
{
    /// <summary>Runs once per frame at the phase it was registered for.</summary>
    void Run(World world);
}
