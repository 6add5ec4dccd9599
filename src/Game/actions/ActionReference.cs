namespace Halvane.Caddow;

/// <summary>The reference of an <see cref="ActionController"/> that an action kind acts on.</summary>
public enum ActionReference
{
    /// <summary>The kind acts on nothing of the scene's.</summary>
    None = 0,

    /// <summary><c>goTarget</c>: the objects moved, shown, sorted or posed.</summary>
    Targets,

    /// <summary><c>LstSprite</c>: the sprites faded.</summary>
    Sprites,

    /// <summary><c>animationGO</c>: the skeleton played.</summary>
    Skeleton,

    /// <summary><c>currentCamera</c>: the camera zoomed.</summary>
    Camera,

    /// <summary><c>goCamera</c>: the object shaken, or the container of a looping background's tiles.</summary>
    Container,

    /// <summary><c>targetAction</c>: the action stopped or reset.</summary>
    TargetAction,

    /// <summary><c>audioClip</c>: the sound played.</summary>
    AudioClip,
}
