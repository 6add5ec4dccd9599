/*
 * Compile-time strings shared by name: tags have to equal those authored in scenes, while the
 * level prefix is only the start of a path.
 */
namespace Halvane.Caddow;

/// <summary>The tag names scenes are authored with, and the resources prefix of level scenes.</summary>
public static class ObjTag
{
    public const string Respawn = "Respawn";
    public const string Finish = "Finish";
    public const string EditorOnly = "EditorOnly";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";
    public const string GameController = "GameController";
    public const string ScrollRectTag = "ScrollRectTag";
    public const string _TagUICamera = "_TagUICamera";
    public const string _TagCanvas = "_TagCanvas";
    public const string ScrollButtonTag = "ScrollButtonTag";
    public const string Guard = "Guard";
    /// <summary>
    /// Ends without a slash, so appended text continues the last segment: adding 7 gives
    /// LevelNormal/Level7.
    /// </summary>
    public const string LevelPath = "LevelNormal/Level";
    public const string PATHImageLevel = "";
}
