namespace Halvane.Caddow.Check;

/// <summary>
/// The checks <c>caddow check</c> runs, in this order, over every content folder it is given.
/// To add one: write a class implementing <see cref="IGameCheck"/> in src/Game/check/ (its own file), then add
/// one line below. Nothing else needs to change: the command, its output and its exit code pick it up.
/// </summary>
public static class GameChecks
{
    /// <summary>Every check, in the order they run.</summary>
    public static IReadOnlyList<IGameCheck> All { get; } =
    [
        new LevelRulesCheck(),
        new BackdropCheck(),
        new LevelPopupRulesCheck(),
        new ArtReferencesCheck(),
    ];
}
