namespace Halvane.Caddow;

/// <summary>Status of the level being played.</summary>
public enum GameStatus
{
    Playing = 0,
    Win = 1,
    Lose = 2,
    StageWaiting = 3,
}
