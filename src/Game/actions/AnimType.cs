namespace Halvane.Caddow;

/// <summary>How Anim and MoveCombo play their animation.</summary>
public enum AnimType
{
    /// <summary>Loop it; the action lasts its timeAction.</summary>
    Loop = 0,

    /// <summary>Play it once; the action lasts as long as the animation.</summary>
    End = 1,
}
