namespace Halvane.Engine;

/// <summary>
/// Marks a hidden part of a scene whose pictures and text sizes the window makes ahead, while the scene loads,
/// rather than when it first shows: a screen that comes on its own at a moment where a slow frame would show (the
/// main menu after a level's intro, the option panel, the win and fail popups). Hidden parts without it (a settings
/// or rating popup the player may never open) get their pictures when they are first shown.
/// </summary>
public sealed class WarmAhead : Behaviour
{
}
