using System.Numerics;
using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>
/// Hands the option pictures of a loaded level to the backend as the option panel will show them (each at its
/// native size on a card), so their rasters are made while the level loads rather than when the panel first grows.
/// </summary>
public static class LevelOptionArt
{
    /// <summary>The most options any stage of the level offers at once: the buttons its option panel needs.</summary>
    public static int MostOptions(Template level)
    {
        var stages = new List<StageController>();
        level.Root.GetComponentsInChildren(stages, includeInactive: true);
        int most = 0;
        foreach (StageController stage in stages)
            most = Math.Max(most, stage.lstChooseItem.Count);
        return most;
    }

    /// <summary>Tells the current world's asset backend about every option picture of the level's stages.</summary>
    public static void Plan(Template level)
    {
        if (World.Current is not { } world)
            return;
        var stages = new List<StageController>();
        level.Root.GetComponentsInChildren(stages, includeInactive: true);
        SceneObject? cards = null;
        foreach (StageController stage in stages)
        {
            foreach (ChooseItem? item in stage.lstChooseItem)
            {
                if (item?.spriteItem is not { } sprite)
                    continue;
                cards ??= new SceneObject("OptionCards", true);
                var card = new SceneObject("Card", true);
                card.Transform.SetParent(cards.Transform, false);
                card.AddComponent<Image>().Sprite = sprite;
                // As the button's SetNativeSize sizes it under the game's canvas (100 reference pixels per unit).
                float k = 100f / (sprite.PixelsPerUnit > 0f ? sprite.PixelsPerUnit : 100f);
                card.RectTransform!.SizeDelta = new Vector2(sprite.Width * k, sprite.Height * k);
            }
        }
        if (cards is not null)
            world.Resources.Assets.Prepare(cards);
    }
}
