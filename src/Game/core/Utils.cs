using System.Globalization;
using Halvane.Ads;
using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>The game's layout constants and small stateless helpers: screen aspect, rounding, camera
/// size, banner gap, shuffling, and loading a level's scene template.</summary>
public static class Utils
{
    public const float ASPECT_RATIO_FULL_HD = 0.56f;
    public const float ASPECT_RATIO_LONG_DEVICE = 0.5f;
    public const float MIN_SUPPORT_RATIO = 0.47368422f;
    public const int MAX_BACKGROUND_WIDTH = 1080;
    public const int MAX_BACKGROUND_HEIGHT = 2280;
    public const float CHOOSE_STAGE_OPTION_POS_Y = 180f;
    public const float START_TEXT_POS_Y = 300f;
    public const float CHOOSE_STAGE_OPTION_GAP_Y_BOLD = 20f;
    public const float CHOOSE_STAGE_OPTION_GAP_Y_HD = 30f;
    public const float CHOOSE_STAGE_OPTION_GAP_Y_LONG = 50f;
    public const float CHOOSE_STAGE_OPTION_GAP_Y_SUPER_LONG = 80f;
    public const int STORY_STAGE_ID = 99;
    public const int INIT_STAGE_ID = -1;
    public const float LOADING_TIME = 2.8f;
    public const float CHOOSE_OPTION_SMALL_COEFFICIENT = 0.92f;
    public const float CHOOSE_OPTION_BIG_COEFFICIENT = 1.07f;

    /// <summary>The screen's width over its height, rounded to two decimals. The main camera covers
    /// the whole viewport, so its aspect is the screen's.</summary>
    public static float GetCurrentScreenAspect()
    {
        int height = Screen.Height;
        return height <= 0 ? 0f : Round(Screen.Width / (float)height, 2);
    }

    /// <summary>Rounds in single precision to <paramref name="digits"/> decimals, exact ties to even.</summary>
    public static float Round(float value, int digits)
    {
        float p = MathF.Pow(10f, digits);
        float v = value * p;
        return MathF.Round(v, MidpointRounding.ToEven) / p;
    }

    /// <summary>Orthographic size that makes the artwork span the screen's width, capped at its height.</summary>
    public static float CalculateOrthographicSize(float screenAspect, float ppu)
        => MathF.Min(MAX_BACKGROUND_WIDTH / (2f * ppu * screenAspect), MAX_BACKGROUND_HEIGHT / (2f * ppu));

    /// <summary>Gap between the option panel and the banner for the current screen.</summary>
    public static float GetBannerOptionsGapY() => GetBannerOptionsGapY(GetCurrentScreenAspect());

    /// <summary>Gap between the option panel and the banner for a screen aspect rounded to two decimals.</summary>
    public static float GetBannerOptionsGapY(float aspect)
    {
        if (aspect <= ASPECT_RATIO_LONG_DEVICE)
        {
            return CHOOSE_STAGE_OPTION_GAP_Y_SUPER_LONG;
        }
        if (aspect < ASPECT_RATIO_FULL_HD)
        {
            return CHOOSE_STAGE_OPTION_GAP_Y_LONG;
        }
        // Exact: the aspect is itself rounded to two decimals in single precision.
        return aspect == ASPECT_RATIO_FULL_HD ? CHOOSE_STAGE_OPTION_GAP_Y_HD : CHOOSE_STAGE_OPTION_GAP_Y_BOLD;
    }

    /// <summary>Reorders the list in place so that every entry leaves its position (one single cycle).</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i >= 1; i--)
        {
            // j stays below i, which is what makes the result a single cycle.
            int j = Rng.Range(0, i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>The entries that are present; destroyed scene objects and components count as absent.</summary>
    public static IEnumerable<T> NoNulls<T>(IEnumerable<T?> sequence) where T : class
    {
        foreach (T? item in sequence)
        {
            if (item is null || (item is Component c && c.IsDestroyed) || (item is SceneObject o && o.IsDestroyed))
            {
                continue;
            }
            yield return item;
        }
    }

    /// <summary>Starts reading the level with the given 0-based id on the thread pool, ahead of its
    /// <see cref="LoadLevelPrefab"/>; what that load gives is the same either way.</summary>
    public static void ReadAheadLevel(int levelId)
    {
        if (levelId >= 0 && World.Current is { } world)
        {
            world.Resources.ReadAhead(LevelPath(levelId));
        }
    }

    // The resource paths of the levels the catalogue knows, made when it is built: asking for a level's path in play
    // (its read-ahead, its load) then makes no string. Replaced whole, never changed in place, so any thread may read it.
    private static string[] KnownLevelPaths = [];

    /// <summary>Makes the resource paths of levels 0 to <paramref name="count"/> - 1 ahead, once.</summary>
    public static void PrepareLevelPaths(int count)
    {
        string[] known = KnownLevelPaths;
        if (count <= known.Length)
        {
            return;
        }
        string[] paths = new string[count];
        known.CopyTo(paths, 0);
        for (int i = known.Length; i < count; i++)
        {
            paths[i] = MakeLevelPath(i);
        }
        KnownLevelPaths = paths;
    }

    private static string LevelPath(int levelId)
    {
        string[] known = KnownLevelPaths;
        return (uint)levelId < (uint)known.Length ? known[levelId] : MakeLevelPath(levelId);
    }

    private static string MakeLevelPath(int levelId) => ObjTag.LevelPath + (levelId + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The scene template of the level with the given 0-based id, or none when it is missing
    /// or the loader refused it (the loader logs why). Nothing is instantiated.</summary>
    public static Template? LoadLevelPrefab(int levelId)
    {
        string path = LevelPath(levelId);
        try
        {
            // The loader answers none for a missing or broken file; anything it throws is a fault of
            // its own, and still must not take the game down.
            Template? level = Resources.Load<Template>(path);
            if (level is not null)
            {
                LevelCameraSizes.Plan(level);
                LevelOptionArt.Plan(level);
                Menu.instance?.selectStagePopup?.MakeSpareButtons(LevelOptionArt.MostOptions(level));
            }
            return level;
        }
        catch (Exception e)
        {
            Halvane.Core.VexoLogger.LogError("Level " + path + " could not be loaded: " + e.Message);
            return null;
        }
    }

    /// <summary>A rewarded video can be offered: the device is online and one is loaded.</summary>
    public static bool RewardedAdsAvailable()
        => App.NetworkReachable && AdManagerFactory.GetAdManager().IsRewardedVideoAvailable();

    public static bool IsIOS145AndAbove() => false;
}
