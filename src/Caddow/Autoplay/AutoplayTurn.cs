using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>
/// What the bot's deciders see in one step and what they say back. One instance is reused for every
/// step, so looking at the screen each frame allocates nothing.
/// </summary>
public sealed class AutoplayTurn
{
    /// <summary>The world as the last frame left it.</summary>
    public World World { get; private set; } = null!;

    /// <summary>The game's menu, or null before it exists.</summary>
    public Menu? Menu { get; private set; }

    /// <summary>The level being played, or null once every level asked for has ended.</summary>
    public AutoplayLevelRecord? Record { get; private set; }

    /// <summary>Game time of this step.</summary>
    public double Now { get; private set; }

    /// <summary>What the tap a decider returns is meant to do.</summary>
    public AutoplayTapKind Kind { get; set; }

    /// <summary>Set by a decider whose screen is open: no decider after it is asked, even when it has nothing to tap yet.</summary>
    public bool Holds { get; set; }

    /// <summary>Set by a decider that made a decision this step (a choice, a coin), which counts as the bot acting.</summary>
    public bool Decided { get; set; }

    /// <summary>Starts a new step; keeps <see cref="Decided"/> from earlier in the step.</summary>
    public void Begin(World world, AutoplayLevelRecord? record, double now)
    {
        World = world;
        Menu = Menu.instance;
        Record = record;
        Now = now;
        Kind = AutoplayTapKind.TapToStart;
        Holds = false;
    }
}
