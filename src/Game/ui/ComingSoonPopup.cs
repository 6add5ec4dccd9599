namespace Halvane.Caddow;

/// <summary>Shown when a level has no scene yet.</summary>
public class ComingSoonPopup : Popup
{
}
