namespace Halvane.Caddow;

/// <summary>The win popup. For now it only knows which level it offers next and whose caption it shows.</summary>
public class WinPopup : Popup
{
    public int nextLevelId;
    public bool isHim = true;
}
