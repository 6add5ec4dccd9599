namespace Halvane.Engine;

/// <summary>
/// Marks a hidden part of a scene whose pictures and text sizes the window makes ahead, while the scene loads,
/// rather than when it first shows: a screen that comes on its own at a moment where a slow frame would show (the
/// main menu after a level's intro, the option panel, the win and fail popups) or one tap away on the menu (the
/// settings). Hidden parts without it (a popup the player may never see) get their pictures when first shown.
/// </summary>
public sealed class WarmAhead : Behaviour
{
}
