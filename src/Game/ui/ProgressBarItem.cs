using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>One cell of the in-game stage progress bar; <see cref="id"/> is the id of the stage it stands for.</summary>
public class ProgressBarItem : Behaviour
{
    public Sprite? imageNormal;
    public Sprite? imagePass;
    public Sprite? imageFail;
    public Image? image;
    public int id;

    /// <summary>Shows the sprite of <paramref name="type"/>: normal, passed or failed.</summary>
    public void OnChangeValue(ProgressBarItemType type)
    {
        image ??= GetComponent<Image>();
        if (image == null)
        {
            return;
        }
        image.Sprite = type switch
        {
            ProgressBarItemType.Pass => imagePass,
            ProgressBarItemType.Fail => imageFail,
            _ => imageNormal,
        };
    }
}
