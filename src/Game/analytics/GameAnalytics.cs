using System.Globalization;
using Halvane.Caddow;

namespace Halvane.Analytics;

/// <summary>The level and advertising funnel. The attribution events go out at any time; the four
/// analytics-service operations send nothing until the service was found usable.</summary>
public static class GameAnalytics
{
    public const string AF_EVENT_INTERS_AD_ELIGIBLE = "af_inters_ad_eligible";
    public const string AF_EVENT_INTERS_API_CALLED = "af_inters_api_called";
    public const string AF_EVENT_INTERS_AD_DISPLAYED = "af_inters_ad_displayed";
    public const string AF_EVENT_REWARDED_AD_NEEDED = "af_rewarded_ad_needed";
    public const string AF_EVENT_REWARDED_AD_AVAILABLE = "af_rewarded_ad_available";
    public const string AF_EVENT_REWARDED_API_CALLED = "af_rewarded_api_called";
    public const string AF_EVENT_REWARDED_AD_DISPLAYED = "af_rewarded_ad_displayed";
    public const string AF_EVENT_LEVEL_COMPLETE = "af_completed_level";
    public const string AF_EVENT_OPTION_CHOOSING = "af_option_choosing";
    public const string AF_EVENT_FAIL_POPUP_SHOWING = "af_fail_popup";
    public const string AF_PARAM_LEVEL_ID = "level_id";
    public const string AF_PARAM_STAGE_INDEX = "stage_index";
    public const string AF_PARAM_SUCCESS = "success";
    public const string AF_PARAM_FAILURE = "failure";
    public const string EVENT_NEXT_STAGE_NEW = "next_stage";
    public const string EVENT_LEVEL_COMPLETE = "completed_level_";
    public const string EVENT_STAGE_COMPLETION = "stage_completion_android";
    public const string PARAM_STAGE = "CurStage";
    public const string PARAM_STAGE_INDEX = "StageIndexAnd";
    public const string USER_PROPERTY_LASTSTAGE = "LastStage";

    [ThreadStatic]
    private static Dictionary<string, string>? EventValues;
    private static readonly string[] Numbers = MakeNumbers(1024);

    public static void SendIntersAdEligibleToAppsFlyer() => SendWithLevel(AF_EVENT_INTERS_AD_ELIGIBLE);

    public static void SendIntersApiCalledToAppsFlyer() => SendWithLevel(AF_EVENT_INTERS_API_CALLED);

    public static void SendIntersAdDisplayedToAppsFlyer() => SendWithLevel(AF_EVENT_INTERS_AD_DISPLAYED);

    public static void SendRewaredAdNeededToAppsFlyer() => SendWithLevel(AF_EVENT_REWARDED_AD_NEEDED);

    public static void SendRewaredAdAvailableToAppsFlyer() => SendWithLevel(AF_EVENT_REWARDED_AD_AVAILABLE);

    public static void SendRewaredApiCalledToAppsFlyer() => SendWithLevel(AF_EVENT_REWARDED_API_CALLED);

    public static void SendRewaredAdDisplayedToAppsFlyer() => SendWithLevel(AF_EVENT_REWARDED_AD_DISPLAYED);

    public static void SendFailPopupShowToAppsFlyer() => SendWithLevel(AF_EVENT_FAIL_POPUP_SHOWING);

    /// <summary>A level was completed; <paramref name="levelId"/> is sent as it is given.</summary>
    public static void LogCompleteLevelToAF(int levelId)
        => Send(AF_EVENT_LEVEL_COMPLETE, Values(AF_PARAM_LEVEL_ID, Text(levelId)));

    /// <summary>The first outcome played at a stage index.</summary>
    public static void LogOptionChoosingToAF(int stageIndex, bool isSuccess)
    {
        Dictionary<string, string> values = Values(AF_PARAM_STAGE_INDEX, Text(stageIndex));
        values[AF_PARAM_SUCCESS] = isSuccess ? "1" : "0";
        values[AF_PARAM_FAILURE] = isSuccess ? "0" : "1";
        Send(AF_EVENT_OPTION_CHOOSING, values);
    }

    /// <summary>The user property of the last stage reached.</summary>
    public static void SetUPLastStage(int stageIndex)
    {
        if (AnalyticsEvents.IsReady)
        {
            AnalyticsEvents.SetUserProperty(USER_PROPERTY_LASTSTAGE, Text(stageIndex));
        }
    }

    /// <summary>"next_stage" with the level and stage as "level.stage".</summary>
    public static void LogNextStage(int levelId, int stageId)
    {
        if (AnalyticsEvents.IsReady)
        {
            AnalyticsEvents.Log(EVENT_NEXT_STAGE_NEW, PARAM_STAGE, Text(levelId) + "." + Text(stageId));
        }
    }

    /// <summary>An event named after the level's number (id + 1); nothing for ids below 0.</summary>
    public static void LogCompleteLevel(int levelId)
    {
        int number = GetActualLevelId(levelId);
        if (AnalyticsEvents.IsReady && number > 0)
        {
            AnalyticsEvents.Log(EVENT_LEVEL_COMPLETE + Text(number));
        }
    }

    public static void LogStageCompletion(int stageIndex)
    {
        if (AnalyticsEvents.IsReady)
        {
            AnalyticsEvents.Log(EVENT_STAGE_COMPLETION, PARAM_STAGE_INDEX, Text(stageIndex));
        }
    }

    private static int GetActualLevelId(int levelId) => levelId + 1;

    // The current level number: the persisted record's 0-based current level plus one.
    private static void SendWithLevel(string eventName)
    {
        int current = GameManager.instance?.levelData.Current ?? 0;
        Send(eventName, Values(AF_PARAM_LEVEL_ID, Text(current + 1)));
    }

    // A failing service must not break the game flow that reported to it.
    private static void Send(string eventName, Dictionary<string, string> values)
    {
        try
        {
            PlatformServices.Attribution.SendEvent(eventName, values);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Halvane.Core.VexoLogger.LogWarning("Attribution event " + eventName + " was dropped: " + e.Message);
        }
    }

    // One table of values per thread refilled for every event (a world's events come from its own thread): the
    // attribution service copies what it keeps.
    private static Dictionary<string, string> Values(string name, string value)
    {
        Dictionary<string, string> values = EventValues ??= new Dictionary<string, string>(StringComparer.Ordinal);
        values.Clear();
        values[name] = value;
        return values;
    }

    // Level ids and stage indices are small: their texts are made once, so an event allocates nothing.
    private static string Text(int value)
        => (uint)value < (uint)Numbers.Length ? Numbers[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeNumbers(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++)
        {
            numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return numbers;
    }
}
