using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>One option of a stage: the clip it plays and its picture on the option button.</summary>
[Serializable]
public class ChooseItem
{
    public ClipController? clipControl;
    public Sprite? spriteItem;
}
