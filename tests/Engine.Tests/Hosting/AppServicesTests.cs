/*
 * Exercises a world's app-wide services through the static App facade and through World.App, which
 * must agree. It covers the device id file, the settings, the logger switch and the pause, focus
 * and quit notices. xUnit builds a new instance of the class for each test, so tests that pass the
 * temporary folder as DataFolder do not see each other's files.
 */
using Microsoft.Extensions.Logging;
using Xunit;

namespace Halvane.Engine.Tests.Core;

public sealed class AppServicesTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void The_device_id_is_a_guid_made_once_and_kept_in_the_data_folder()
    {
        string first;
        using (var t = new TestWorld(o => o.DataFolder = dir.Path))
        {
            first = App.DeviceId;
            Assert.True(Guid.TryParse(first, out _));
            Assert.Equal(first, t.World.App.DeviceId);
        }
        Assert.Equal(first, File.ReadAllText(Path.Combine(dir.Path, "device-id")).Trim());
        // The first world has ended, so the second has to pick the id up from the file in the
        // shared folder.
        using (var t = new TestWorld(o => o.DataFolder = dir.Path))
        {
            Assert.Equal(first, t.World.App.DeviceId);
        }
    }

    [Fact]
    public void A_damaged_device_id_file_is_replaced_and_reported()
    {
        dir.Write("device-id", "not a guid");
        using var t = new TestWorld(o => o.DataFolder = dir.Path);
        var id = t.World.App.DeviceId;
        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, File.ReadAllText(Path.Combine(dir.Path, "device-id")));
        Assert.True(t.Log.Contains("damaged", LogLevel.Warning));
        // The damaged text is kept under "recovered" in a file whose name starts with the original
        // one, while device-id itself now holds the new id.
        string kept = Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "recovered"), "device-id-*"));
        Assert.Equal("not a guid", File.ReadAllText(kept));
    }

    [Fact]
    public void Settings_have_their_defaults_and_can_be_changed()
    {
        using var t = new TestWorld(o => o.DataFolder = dir.Path);
        Assert.True(App.NetworkReachable);
        Assert.True(App.LoggerEnabled);
        Assert.Equal(60, App.TargetFrameRate);
        Assert.False(App.RunInBackground);
        Assert.Equal(dir.Path, App.DataFolder);
        Assert.Same(t.World.Prefs, App.Prefs);
        // Written through the facade and read back from the world, which shows that both reach the
        // same state.
        App.NetworkReachable = false;
        App.TargetFrameRate = 30;
        App.RunInBackground = true;
        Assert.False(t.World.App.NetworkReachable);
        Assert.Equal(30, t.World.App.TargetFrameRate);
        Assert.True(t.World.App.RunInBackground);
    }

    [Fact]
    public void The_logger_switch_silences_the_world_logger()
    {
        using var t = new TestWorld();
        t.World.Logger.LogInformation("one");
        App.LoggerEnabled = false;
        t.World.Logger.LogInformation("two");
        // Even Error counts as disabled while the switch is off. The message "two" is dropped, not
        // held back until logging is on again.
        Assert.False(t.World.Logger.IsEnabled(LogLevel.Error));
        App.LoggerEnabled = true;
        t.World.Logger.LogInformation("three");
        Assert.Equal(["one", "three"], t.Log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Pause_and_focus_raise_events_and_reach_active_behaviours_only()
    {
        using var t = new TestWorld();
        var journal = new Journal();
        var on = t.Root("On").AddComponent<LifecycleProbe>();
        on.Journal = journal;
        var off = t.Root("Off").AddComponent<LifecycleProbe>();
        off.Journal = journal;
        // One probe sits on an inactive object and another is itself disabled. Neither may journal
        // a notice, while the App events are raised once per notice whatever the state of the
        // scene.
        off.SceneObject.SetActive(false);
        var disabled = t.Root("Disabled").AddComponent<LifecycleProbe>();
        disabled.Journal = journal;
        disabled.Enabled = false;
        var events = new List<string>();
        App.Paused += p => events.Add("paused " + p);
        App.Focused += f => events.Add("focused " + f);
        // Drops what building the scene wrote, so the comparison below sees the notices alone.
        journal.Clear();

        t.World.NotifyPause(true);
        t.World.NotifyFocus(false);
        Assert.Equal(["paused True", "focused False"], events);
        Assert.Equal(["On.Pause True", "On.Focus False"], journal.Lines);
    }

    [Fact]
    public void The_quit_notice_reaches_every_handler_even_after_one_fails()
    {
        using var t = new TestWorld();
        var heard = new List<string>();
        // The failing handler is subscribed first on purpose. A plain multicast call would end at
        // its exception, so hearing "second" shows that each handler is called under its own
        // guard.
        t.World.App.Quitting += () => throw new InvalidOperationException("boom");
        t.World.App.Quitting += () => heard.Add("second");

        t.World.NotifyQuit();

        Assert.Equal(["second"], heard);
        Assert.Contains(t.Log.Entries, e => e.Message.Contains("quit notice", StringComparison.Ordinal));
    }
}
