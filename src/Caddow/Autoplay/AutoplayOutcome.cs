namespace Halvane.Caddow.App;

/// <summary>How a level asked for ended.</summary>
public enum AutoplayOutcome
{
    /// <summary>Still being played (or never reached).</summary>
    Playing,

    /// <summary>The level was won.</summary>
    Won,

    /// <summary>Nothing ended the level within the game-time limit.</summary>
    Stuck,

    /// <summary>The game has no such level (or went elsewhere instead).</summary>
    Missing,

    /// <summary>The run stopped before the level ended (the window was closed).</summary>
    Interrupted,
}
