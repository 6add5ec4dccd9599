using System.Globalization;
using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>The one place that knows the game's preference keys, their types and their defaults.</summary>
public static class SectionSettings
{
    private const string UserDataKey = "Data";
    private const string LevelDataKey = "DataLevelNormal";
    private const string SoundKey = "SoundEnable";
    private const string MusicKey = "MusicEnable";
    private const string CurrentLanguageKey = "CurrentLanguageKey";
    private const string RateKey = "RateKey";
    private const string StoryIntroKey = "StoryIntro_";
    private const string OptionPosYKey = "OptionPosY";

    /// <summary>The key under which the user record is stored.</summary>
    internal static string UserDataStoreKey => UserDataKey;

    /// <summary>The key under which the level record is stored.</summary>
    internal static string LevelDataStoreKey => LevelDataKey;

    public static bool HasUserData() => App.Prefs.HasKey(UserDataKey);

    public static string UserData
    {
        get => App.Prefs.GetString(UserDataKey, string.Empty);
        set => App.Prefs.SetString(UserDataKey, value);
    }

    public static bool HasLevelData() => App.Prefs.HasKey(LevelDataKey);

    /// <summary>Stores the JSON of <paramref name="record"/> as the user record, without allocating once warm.</summary>
    public static void StoreUserData(UserData record) => JsonFields.Store(App.Prefs, UserDataKey, record);

    /// <summary>Stores the JSON of <paramref name="record"/> as the level record, without allocating once warm.</summary>
    public static void StoreLevelData(LevelData record) => JsonFields.Store(App.Prefs, LevelDataKey, record);

    public static string LevelData
    {
        get => App.Prefs.GetString(LevelDataKey, string.Empty);
        set => App.Prefs.SetString(LevelDataKey, value);
    }

    public static bool HasRate
    {
        get => App.Prefs.GetInt(RateKey, 0) == 1;
        set => PrefsUtil.SetBool(RateKey, value);
    }

    public static string CurrentLanguage
    {
        get => App.Prefs.GetString(CurrentLanguageKey, "English");
        set => App.Prefs.SetString(CurrentLanguageKey, value);
    }

    public static bool SoundEnable
    {
        get => App.Prefs.GetInt(SoundKey, 1) == 1;
        set => PrefsUtil.SetBool(SoundKey, value);
    }

    public static bool MusicEnable
    {
        get => App.Prefs.GetInt(MusicKey, 1) == 1;
        set => PrefsUtil.SetBool(MusicKey, value);
    }

    public static float OptionPosY
    {
        get => App.Prefs.GetFloat(OptionPosYKey, Utils.CHOOSE_STAGE_OPTION_POS_Y);
        set => App.Prefs.SetFloat(OptionPosYKey, value);
    }

    public static bool HasWatchedStory(int levelId) => App.Prefs.GetInt(StoryKey(levelId), 0) == 1;

    /// <summary>Records the level's story as seen; a record already set is not written again.</summary>
    public static void SetWatchedStory(int levelId)
    {
        if (!HasWatchedStory(levelId))
        {
            PrefsUtil.SetBool(StoryKey(levelId), true);
        }
    }

    // Keys are built once per level id and kept (main thread only, as preferences are), so the end of a story writes
    // no new string each time.
    private static readonly Dictionary<int, string> StoryKeys = new();

    private static string StoryKey(int levelId)
    {
        if (!StoryKeys.TryGetValue(levelId, out string? key))
        {
            key = StoryIntroKey + levelId.ToString(CultureInfo.InvariantCulture);
            StoryKeys[levelId] = key;
        }
        return key;
    }
}
