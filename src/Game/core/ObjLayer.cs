/*
 * Plain compile-time strings with no link to the scenes, so each value has to stay equal to the
 * authored layer name; renaming one side alone raises no compile error.
 */
namespace Halvane.Caddow;

/// <summary>The layer names scenes are authored with.</summary>
public static class ObjLayer
{
    public const string PostProcessing = "PostProcessing";
    public const string Ground = "Ground";
    public const string Character = "Character";
    public const string Editor = "Editor";
    public const string EndGame = "EndGame";
    public const string Prop = "Prop";
    public const string Item = "Item";
    public const string Decorate = "Decorate";
    public const string Guard = "Guard";
    public const string Boss = "Boss";
    public const string BlowerEditor = "BlowerEditor";
}
