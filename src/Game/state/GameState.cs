/*
 * Lists the session's phases; GameManager sets SessionStart when it is created.
 */
namespace Halvane.Caddow;

/// <summary>The game phase.</summary>
public enum GameState
{
    SessionStart = 0,
    StoryIntro = 1,
    LevelIntro = 2,
    GamePlay = 3,
}
