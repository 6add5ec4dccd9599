using System.Globalization;
using Halvane.Engine;
using Halvane.Testing;
using Halvane.Tweening;
using Xunit;

namespace Halvane.Caddow.Tests.Content;

/// <summary>Level 1 played to the win with the right options: once the main menu is up, every frame in which no tween
/// started and no content was read allocates nothing. Input frames (the taps) start tweens of their own and are not
/// measured, nor is the start-up before the menu (the scene's start, the reminders queued a second in, the preload).</summary>
public sealed class Level1AllocationTests
{
    [Fact]
    public void Frames_without_an_action_start_or_a_load_allocate_nothing()
    {
        // The first play warms the process (first calls, pools grown to their size); the second is measured.
        Play(measure: false);
        var allocating = Play(measure: true);

        Assert.True(allocating.Count == 0, "frames allocating without a tween start or a load:" + Environment.NewLine + string.Join(Environment.NewLine, allocating));
    }

    [Fact]
    public void Releasing_unused_art_again_keeps_the_scan_tables_and_reads_no_tween_handle()
    {
        using GameScene scene = GameScene.Load();
        scene.Host.World.Instantiate(Utils.LoadLevelPrefab(1)!, null);
        Resources.UnloadUnused();

        long before = GC.GetAllocatedBytesForCurrentThread();
        Resources.UnloadUnused();
        long again = GC.GetAllocatedBytesForCurrentThread() - before;

        // A scan that made its sets afresh, or boxed every action's tween and sequence handles, allocates hundreds of
        // kilobytes here; one that enumerated the skeletons' dictionaries through IDictionary, or read the audio voices
        // and draw items by reflection, some kilobytes.
        Assert.Equal(0, again);
    }

    [Fact]
    public void The_scan_for_unused_art_passes_over_pending_reminders_records()
    {
        using GameScene scene = GameScene.Load();
        var holder = new SceneObject("Reminders").AddComponent<ReminderHolder>();
        holder.pending.Add(new Halvane.Notifications.Android.AndroidGameNotification(new OsNotification { Title = "Come back", FireTime = DateTime.UnixEpoch }, 7, "daily"));
        scene.Host.World.AddRoot(holder.SceneObject);
        Resources.UnloadUnused();

        long before = GC.GetAllocatedBytesForCurrentThread();
        Resources.UnloadUnused();
        // Reading each record by reflection boxed it, every scan.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class ReminderHolder : Behaviour
    {
        public List<Halvane.Notifications.Android.AndroidGameNotification> pending = new();
    }

    private static List<string> Play(bool measure)
    {
        bool measuring = false;
        var allocating = new List<string>();
        using var host = TestHost.Create();
        host.LoadScene(GameScene.ScenePath);
        // The first frame starts the whole scene: start-up, not play.
        host.Step();
        TweenRunner tweens = Tweens.For(host.World);
        int wins = 0;
        Action<bool> onWin = _ => wins++;
        Signals.Get<WinEvent>().AddListener(onWin);
        try
        {
            var menu = host.Get<Caddow.Menu>("Canvas");
            RunUntil(() => menu.UIMenu!.ActiveSelf, 15f, "the main menu");
            measuring = measure;
            RunUntil(() => false, 1.5f, null);
            host.Click("Canvas/UIMenu/TapArea");
            for (int stage = 0; stage < 3; stage++)
            {
                RunUntil(() => menu.selectStagePopup!.SceneObject.ActiveSelf && !menu.selectStagePopup.isClick, 25f, "the options of stage " + stage);
                RunUntil(() => false, 0.6f, null);
                ChoosePass(host, menu);
            }
            RunUntil(() => wins > 0, 20f, "the win");
            RunUntil(() => false, 2f, null);
        }
        finally
        {
            Signals.Get<WinEvent>().RemoveListener(onWin);
        }
        return allocating;

        void RunUntil(Func<bool> done, float seconds, string? what)
        {
            int frames = (int)Math.Ceiling(seconds / TestHost.FrameSeconds);
            for (int i = 0; i < frames && !done(); i++)
            {
                long started = tweens.StartedCount;
                long reads = host.World.Resources.Reads;
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (measuring && bytes > 0 && tweens.StartedCount == started && host.World.Resources.Reads == reads)
                {
                    allocating.Add(string.Format(CultureInfo.InvariantCulture, "  {0:0.00} s: {1} B", host.World.Time.TimeAsDouble, bytes));
                }
            }
            Assert.True(what is null || done(), "waited in vain for " + what);
        }
    }

    // Names the buttons after their clips so the click goes through the real pointer path.
    private static void ChoosePass(TestHost host, Caddow.Menu menu)
    {
        ItemChooseButton? pick = null;
        foreach (var button in menu.selectStagePopup!.lstItemChoose)
        {
            var clip = button.chooseItem!.clipControl!;
            button.SceneObject.Name = "Option_" + clip.SceneObject.Name;
            if (clip.clipType == ClipType.Pass)
            {
                pick = button;
            }
        }
        Assert.NotNull(pick);
        host.Click("Canvas/ChooseStagePopup/" + pick.SceneObject.Name);
        Assert.True(menu.selectStagePopup.isClick, "the option was not chosen");
    }
}
