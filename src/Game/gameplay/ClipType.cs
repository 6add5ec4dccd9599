namespace Halvane.Caddow;

/// <summary>What a clip is for; it decides what starting and ending the clip does.</summary>
public enum ClipType
{
    StageIntro = 0,
    Pass = 1,
    Fail = 2,
    LevelIntro = 3,
    StoryIntro = 4,
    StoryAction = 5,
}
