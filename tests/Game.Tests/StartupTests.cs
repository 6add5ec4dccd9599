/*
 * Checks how the game scene comes up on a preference store: what it writes, what it accepts from
 * an earlier run, and how the running game reacts to pause notices, advertisement events and
 * review requests. GameScene.Load with start: false stops after the creation steps, and the first
 * Host.Step then runs the start, which lets a test look at the state in between. Tests that need
 * to record platform calls replace a service in PlatformServices before loading the scene. Those
 * services are static, so Dispose puts the inactive ones back.
 */
using Halvane.Ads;
using Halvane.Engine;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Halvane.Caddow.Tests;

/// <summary>
/// The test framework makes a new instance for each test case, so the constructor and Dispose
/// surround every case and each gets its own folder.
/// </summary>
public sealed class StartupTests : IDisposable
{
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "caddow-startup-" + Guid.NewGuid().ToString("N"));

    public StartupTests() => Directory.CreateDirectory(dataFolder);

    public void Dispose()
    {
        PlatformServices.SocialSdk = new NoSocialSdk();
        PlatformServices.InAppReview = new NoInAppReviewService();
        // Tests that open a database here close it through using first; an open file can prevent
        // the deletion on some systems.
        Directory.Delete(dataFolder, true);
    }

    // A fresh record carries the configured level count.
    private static string FreshLevelJson(int count) =>
        "{\"LastProcessing\":0,\"Current\":0,\"LastWin\":-1,\"Count\":" + count + ",\"MaxStageIndex\":0,\"playedStageIndex\":0}";

    /// <summary>
    /// Goes through the manager's instance, so call it only after a scene has been loaded.
    /// </summary>
    private static int ConfiguredLevelCount => GameConfigManager.instance!.gameconfig.levelCount;

    [Fact]
    public void First_run_writes_both_records_before_any_play_and_later_runs_read_them_back()
    {
        // The scene is declared after the store and therefore disposed before it, so the store is
        // still open while the scene shuts down.
        using (var prefs = SqlitePrefs.Open(dataFolder, new MemoryLog()))
        using (var scene = GameScene.Load(prefs, dataFolder, start: false))
        {
            // Only the creation steps have run.
            Assert.Equal("{\"failCount\":0,\"appOpenCount\":0}", prefs.GetString("Data"));
            Assert.Equal(FreshLevelJson(ConfiguredLevelCount), prefs.GetString("DataLevelNormal"));
            Assert.Equal(GameState.SessionStart, scene.Game.currentState);
            Assert.False(scene.Host.World.App.LoggerEnabled);
            Assert.Equal(60, scene.Host.World.App.TargetFrameRate);
            Assert.Equal(-1, scene.Game.lastTimeShowInters);
            Assert.False(scene.Game.FirebaseAppIsReady);

            // Runs the start before progress is changed, so the values saved below are those of a
            // started game.
            scene.Host.Step();
            scene.Game.levelData.Current = 2;
            scene.Game.levelData.LastProcessing = 2;
            scene.Game.SaveLevelData();
            // Coming to the foreground raises appOpenCount from 0 to 1; the second run reads that
            // 1 back from disk.
            scene.Host.World.NotifyPause(false);
        }

        using (var prefs = SqlitePrefs.Open(dataFolder, new MemoryLog()))
        using (var scene = GameScene.Load(prefs, dataFolder))
        {
            Assert.Equal(1, scene.Game.userData.appOpenCount);
            Assert.Equal((2, 2), (scene.Game.levelData.Current, scene.Game.levelData.LastProcessing));
            // Current counts from 0 and the level id from 1, so 2 becomes 3.
            Assert.Equal(3, scene.Game.GetCurrentLevelId());
            // No folder of this name means that neither record was taken for damaged.
            Assert.Empty(Directory.GetDirectories(dataFolder, "recovered"));
        }
    }

    [Fact]
    public void Stored_count_is_kept_at_creation_and_reconciled_at_start()
    {
        var prefs = new MemoryPrefs();
        prefs.SetString("DataLevelNormal", "{\"LastProcessing\":9,\"Current\":9,\"LastWin\":8,\"Count\":50,\"MaxStageIndex\":0,\"playedStageIndex\":0}");
        using var scene = GameScene.Load(prefs, start: false);
        // Creation leaves the stored 50 alone; the configured count replaces it only in the start
        // step below.
        Assert.Equal(50, scene.Game.levelData.Count);

        scene.Host.Step();
        int count = ConfiguredLevelCount;
        // Guards the test's own premise: index 9 needs more than ten levels, and a count of 50
        // would hide a missing reconciliation.
        Assert.True(count is > 10 and < 50, "the record's levels lie within the configured count, which differs from the stored one");
        // Only Count changes; the player's progress passes through untouched.
        Assert.Equal((9, 8, count, 9), (scene.Game.levelData.Current, scene.Game.levelData.LastWin, scene.Game.levelData.Count, scene.Game.levelData.LastProcessing));
        Assert.Contains("\"Count\":" + count + ",", prefs.GetString("DataLevelNormal"));
        Assert.Equal(count, scene.Levels.Levels.Count);
    }

    [Fact]
    public void Unreadable_records_are_kept_aside_and_the_game_starts_afresh()
    {
        var prefs = new MemoryPrefs();
        // The text breaks off after the colon and cannot be parsed.
        prefs.SetString("Data", "{\"failCount\":");
        prefs.SetString("DataLevelNormal", "{\"Current\":4}"); // readable, only incomplete
        using var scene = GameScene.Load(prefs);

        Assert.Equal("{\"failCount\":0,\"appOpenCount\":0}", prefs.GetString("Data"));
        // Single proves that the incomplete level record was not set aside along with the broken
        // one.
        string copy = Assert.Single(Directory.GetFiles(Path.Combine(scene.Host.World.App.DataFolder, "recovered")));
        Assert.StartsWith("Data-2025", Path.GetFileName(copy));
        Assert.Equal("{\"failCount\":", File.ReadAllText(copy));
        Assert.Contains(scene.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Data", StringComparison.Ordinal));

        // Current comes from the record, while the absent LastWin and Count fall back to -1 and
        // the configured count.
        Assert.Equal((4, -1, ConfiguredLevelCount), (scene.Game.levelData.Current, scene.Game.levelData.LastWin, scene.Game.levelData.Count));
        Assert.Equal(ConfiguredLevelCount, scene.Levels.Levels.Count);
    }

    [Theory]
    [InlineData(1080, 1920, 9.6f)]
    [InlineData(1080, 2340, 11.4f)]
    [InlineData(1536, 2048, 7.2f)]
    public void Camera_size_follows_the_screen(int width, int height, float expected)
    {
        using var scene = GameScene.Load(width: width, height: height);
        // 1080 by 1920 gives an aspect of 0.56 after rounding, a size of 1080 / 112 = 9.64, and
        // 9.6 after rounding again.
        Assert.Equal(expected, scene.Game.GetMainCameraOrthoSize());
        Assert.Same(scene.Game.GetComponent<ReviewClient>(), scene.Game.reviewClient);
    }

    [Fact]
    public void Foreground_counts_an_open_but_leaves_the_social_sdk_alone_until_the_mediation_service_starts()
    {
        var social = new RecordingSocialSdk();
        PlatformServices.SocialSdk = social;
        using var scene = GameScene.Load();
        Assert.Same(scene.Game, GameManager.instance);

        scene.Host.World.NotifyPause(true); // going to the background does nothing
        Assert.Equal(0, scene.Game.GetAppOpenCount());

        Signals.Get<FullscreenAdsShownEvent>().Dispatch();
        Assert.True(scene.Game.isShowingAds);
        // Returning while an advertisement is showing still counts as an open.
        scene.Host.World.NotifyPause(false);
        Assert.Equal(1, scene.Game.GetAppOpenCount());
        Assert.Contains("\"appOpenCount\":1", scene.Prefs.GetString("Data"));
        Assert.Empty(social.Calls);

        Signals.Get<MAXInitializedEvent>().Dispatch();
        // The recorder calls back from inside Initialize, so the activation follows within the
        // same dispatch and needs no frame.
        Assert.Equal(new[] { "init", "activate" }, social.Calls);
        Signals.Get<MAXInitializedEvent>().Dispatch();
        // The SDK reports itself initialized by now, so a repeated event only activates.
        Assert.Equal(new[] { "init", "activate", "activate" }, social.Calls);

        Signals.Get<FullscreenAdsHiddenEvent>().Dispatch();
        Assert.False(scene.Game.isShowingAds);
    }

    [Fact]
    public void Hub_handlers_follow_the_enabled_state()
    {
        using var scene = GameScene.Load();
        scene.Host.Advance(1f);
        Signals.Get<IntersShowCompletedEvent>().Dispatch();
        Assert.Equal(GameTime.Time, scene.Game.lastTimeShowInters, 5);
        Assert.True(scene.Game.lastTimeShowInters > 0.9);

        // Deactivating the object takes its handlers off the hub, so the event below goes unheard;
        // activating it puts them back.
        scene.Game.SceneObject.SetActive(false);
        Signals.Get<FullscreenAdsShownEvent>().Dispatch();
        Assert.False(scene.Game.isShowingAds);
        scene.Game.SceneObject.SetActive(true);
        Signals.Get<FullscreenAdsShownEvent>().Dispatch();
        Assert.True(scene.Game.isShowingAds);
    }

    [Fact]
    public void Review_request_launches_only_after_an_error_free_answer()
    {
        var review = new RecordingReview();
        PlatformServices.InAppReview = review;
        using var scene = GameScene.Load();
        scene.Game.RequestInAppReview();
        scene.Host.Step(3);
        Assert.Equal(new[] { "request" }, review.Calls); // still waiting for the service's answer

        review.Answer(ReviewErrorCode.NoError);
        scene.Host.Step(2);
        Assert.Equal(new[] { "request", "launch token" }, review.Calls);
        // The information from the answer is dropped once it has been used for a launch.
        Assert.Null(scene.Game.reviewClient!.playReviewInfo);

        review.Calls.Clear();
        scene.Game.RequestInAppReview();
        // Works only because the request above reaches the service at once and makes a new pending
        // task; completing the old one a second time would throw.
        review.Answer(ReviewErrorCode.Failed);
        scene.Host.Step(3);
        Assert.Equal(new[] { "request" }, review.Calls);
    }

    [Fact]
    public void Small_queries()
    {
        using var scene = GameScene.Load();
        Assert.Equal(1, scene.Game.GetCurrentLevelId());
        // Level 3 and stage 2 give 3 * 10 + 2 = 32.
        Assert.Equal(32, scene.Game.GetStageIndex(3, 2));
        scene.Game.HandleUserFailCountChange();
        Assert.Equal("{\"failCount\":1,\"appOpenCount\":0}", scene.Prefs.GetString("Data"));
        scene.Game.SetWatchedStoryIntroOfLevel(3);
        Assert.True(scene.Game.HasWatchedStoryIntroOfLevel(3));
        Assert.False(AdManagerFactory.GetAdManager().IsInitialized());
    }

    private sealed class RecordingSocialSdk : ISocialSdk
    {
        public List<string> Calls { get; } = new();

        public bool IsInitialized { get; private set; }

        public void Initialize(Action onInitialized)
        {
            Calls.Add("init");
            // Set before the callback, so code running in the callback already finds the SDK
            // initialized.
            IsInitialized = true;
            onInitialized();
        }

        public void ActivateApp() => Calls.Add("activate");
    }

    /// <summary>
    /// Plays both service and client, so requests and launches land in one list and their order can
    /// be compared.
    /// </summary>
    private sealed class RecordingReview : IInAppReviewService, IInAppReviewClient
    {
        private TaskCompletionSource<ReviewFlowRequest> pending = new();

        public List<string> Calls { get; } = new();

        public void Answer(ReviewErrorCode error)
            => pending.SetResult(new ReviewFlowRequest(error, error == ReviewErrorCode.NoError ? new ReviewInfo("token") : null));

        public IInAppReviewClient CreateClient() => this;

        public Task<ReviewFlowRequest> RequestReviewFlowAsync()
        {
            Calls.Add("request");
            // A completion source can be completed only once, so each request gets a new one.
            pending = new TaskCompletionSource<ReviewFlowRequest>();
            return pending.Task;
        }

        public Task LaunchReviewFlowAsync(ReviewInfo info)
        {
            Calls.Add("launch " + info.Token);
            return Task.CompletedTask;
        }
    }
}
