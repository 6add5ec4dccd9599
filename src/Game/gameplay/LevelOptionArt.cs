using System.Numerics;
using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>
/// Hands the option pictures of a loaded level to the backend as the option panel will show them (each at its
/// native size on a card), so their rasters are made while the level loads rather than when the panel first grows.
/// </summary>
public static class LevelOptionArt
{
    // Kept between levels, per thread (worlds run side by side in tests): planning the next level makes no list and no
    // card. The cards stay out of any world; a card a level does not need keeps no sprite, so nothing is made for it.
    [ThreadStatic]
    private static List<StageController>? Stages;
    [ThreadStatic]
    private static SceneObject? Cards;
    [ThreadStatic]
    private static List<Image>? CardImages;

    /// <summary>The most options any stage of the level offers at once: the buttons its option panel needs.</summary>
    public static int MostOptions(Template level)
    {
        List<StageController> stages = StagesOf(level);
        int most = 0;
        foreach (StageController stage in stages)
            most = Math.Max(most, stage.lstChooseItem.Count);
        stages.Clear();
        return most;
    }

    /// <summary>Tells the current world's asset backend about every option picture of the level's stages.</summary>
    public static void Plan(Template level)
    {
        if (World.Current is not { } world)
            return;
        List<StageController> stages = StagesOf(level);
        List<Image> images = CardImages ??= new List<Image>(16);
        int used = 0;
        foreach (StageController stage in stages)
        {
            foreach (ChooseItem? item in stage.lstChooseItem)
            {
                if (item?.spriteItem is not { } sprite)
                    continue;
                Cards ??= new SceneObject("OptionCards", true);
                if (used == images.Count)
                {
                    var card = new SceneObject("Card", true);
                    card.Transform.SetParent(Cards.Transform, false);
                    images.Add(card.AddComponent<Image>());
                }
                Image image = images[used++];
                image.Sprite = sprite;
                // As the button's SetNativeSize sizes it under the game's canvas (100 reference pixels per unit).
                float k = 100f / (sprite.PixelsPerUnit > 0f ? sprite.PixelsPerUnit : 100f);
                image.RectTransform!.SizeDelta = new Vector2(sprite.Width * k, sprite.Height * k);
            }
        }
        stages.Clear();
        for (int i = used; i < images.Count; i++)
            images[i].Sprite = null;
        if (used > 0)
            world.Resources.Assets.Prepare(Cards!);
    }

    private static List<StageController> StagesOf(Template level)
    {
        List<StageController> stages = Stages ??= new List<StageController>(32);
        stages.Clear();
        level.Root.GetComponentsInChildren(stages, includeInactive: true);
        return stages;
    }
}
