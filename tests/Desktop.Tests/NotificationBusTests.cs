using System.Diagnostics;
using System.Text.Json;
using Halvane.Testing;
using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>
/// Reminders through the real desktop notification path: the game in a real window on a private session
/// bus with a recording notification server, the shipped start scene with a reminder a few seconds out.
/// Sent to the background (focus taken away), the game hands the reminder to the OS service, which shows
/// it on the bus with its title, body and icon; a reminder due while the game was closed is recorded as
/// missed at the next launch.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class NotificationBusTests : IDisposable
{
    // 8.64 and 17.28 seconds after the gateway schedules, one second into the game.
    private const string Days = "0.0001, 0.0002";

    private static readonly string[] Titles = ["Tobiah is in danger.", "Tobiah now needs your help.", "Mission is possible!", "We are too close to the destination!", "We are almost there!"];
    private static readonly string[] Bodies = ["Please!", "Come back and take your action!", "Let's go!", "Fighting!"];

    private readonly string dir = Directory.CreateTempSubdirectory("game-notify").FullName;

    private string Data => Path.Combine(dir, "data");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [DesktopFact(needsXdotool: true, needsDBus: true)]
    public async Task A_reminder_reaches_the_desktop_in_the_background_and_one_due_while_closed_is_missed_next_launch()
    {
        using var bus = PrivateSessionBus.Start();
        using var server = await RecordingNotificationServer.StartAsync(bus.Address);
        string content = ContentWithReminderDays(Days);
        var env = new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address };
        Directory.CreateDirectory(Data);

        string rects = Path.Combine(dir, "rects.txt");
        using (var game = GameProcess.Start(Data, env, "--content", content, "--dump-rects", rects, "--exit-after", "120"))
        {
            string window = Xdo.WaitForWindow("Caddow", game);
            Focus(window);
            // The gateway schedules one second of game time into the start scene: once the game's clock is past
            // that, the first reminder is due within 8.64 s, however slowly a loaded machine brought the game up.
            Assert.True(SpinWait.SpinUntil(() => GameSeconds(rects) >= 1.25, 60000), "the game's clock never passed the reminders' scheduling; game output:\n" + game.Output);
            DateTime firstDueBy = DateTime.UtcNow.AddSeconds(8.64);
            // In front past the first reminder's time: it is held, never shown, and expires.
            Thread.Sleep(Until(firstDueBy.AddSeconds(1.5)));
            Assert.Empty(server.Calls);

            Xdo.Run("windowfocus", RootWindow());

            Assert.True(server.WaitForCalls(1, TimeSpan.FromSeconds(30)), "no reminder reached the notification server; game output:\n" + game.Output);
            RecordingNotificationServer.NotifyCall call = server.Calls[0];
            Assert.Equal("Caddow", call.AppName);
            Assert.Contains(call.Summary, Titles);
            Assert.Contains(call.Body, Bodies);
            Assert.Equal((byte)1, call.Urgency);
            Assert.Equal(Path.Combine(content, "Art", "Notifications", "small_icon.png"), new Uri(call.AppIcon).LocalPath);
            Assert.Equal(Path.Combine(content, "Art", "Notifications", "large_icon.png"), new Uri(call.ImagePath!).LocalPath);
            Assert.True(File.Exists(new Uri(call.AppIcon).LocalPath));
            Assert.True(SpinWait.SpinUntil(() => Records("delivered").Count == 1, 20000), "the delivery was not recorded");
            Assert.Equal(call.Summary, Records("delivered")[0].GetProperty("title").GetString());
            Thread.Sleep(1000);
            Assert.Single(server.Calls);
        }

        // A launch that ends soon after the gateway has scheduled (two seconds of game time, long before the first
        // reminder even on a slow machine): the reminders go to the OS service, and fall due while it is closed.
        using (var game = GameProcess.Start(Data, env, "--content", content, "--exit-after", "2.5"))
        {
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        }
        string listed = ListSchedule();
        Assert.Contains("notification_channel", listed, StringComparison.Ordinal);
        Assert.Contains(Titles, t => listed.Contains(t, StringComparison.Ordinal));
        List<DateTimeOffset> due = ScheduledDueTimes();
        Assert.Equal(2, due.Count);
        // Both fall due before the next launch, so it finds both missed and has none of them left to show.
        Thread.Sleep(Until(due.Max().UtcDateTime.AddSeconds(1)));

        using (var game = GameProcess.Start(Data, env, "--content", content, "--exit-after", "120"))
        {
            Xdo.WaitForWindow("Caddow", game);
            Assert.True(SpinWait.SpinUntil(() => Records("missed").Count == 2, 20000), "the reminders were not recorded as missed; game output:\n" + game.Output);
            Assert.All(Records("missed"), r => Assert.Contains(r.GetProperty("title").GetString(), Titles));
            Assert.True(SpinWait.SpinUntil(() => game.Output.Contains("while the game was closed", StringComparison.Ordinal), 10000), "no log line for the missed reminder");
        }
        Assert.Single(server.Calls);
    }

    // Game seconds of the game's latest screen dump (-1 before the first).
    private static double GameSeconds(string rects)
    {
        try
        {
            return GameScreen.Parse(File.ReadAllText(rects))?.GameTime ?? -1;
        }
        catch (IOException)
        {
            return -1;
        }
    }

    private static TimeSpan Until(DateTime utc)
    {
        TimeSpan left = utc - DateTime.UtcNow;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    // When the reminders the OS service holds fall due.
    private List<DateTimeOffset> ScheduledDueTimes()
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "notification-schedule.json")));
        var due = new List<DateTimeOffset>();
        foreach (JsonElement n in doc.RootElement.GetProperty("Scheduled").EnumerateArray())
            due.Add(n.GetProperty("DueUtc").GetDateTimeOffset());
        return due;
    }

    private List<JsonElement> Records(string kind)
    {
        string path = Path.Combine(Data, "logs", "notifications.jsonl");
        var records = new List<JsonElement>();
        try
        {
            foreach (string line in File.ReadAllLines(path))
            {
                using JsonDocument doc = JsonDocument.Parse(line);
                if (doc.RootElement.GetProperty("event").GetString() == kind)
                    records.Add(doc.RootElement.Clone());
            }
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            // Not written yet, or a line being written.
        }
        return records;
    }

    private string ListSchedule()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in new[] { Paths.GameDll, "notifications", "--data-dir", Data })
            info.ArgumentList.Add(a);
        using Process p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    // The window is found by name before it is mapped, and cannot take the focus until then.
    private static void Focus(string window)
    {
        for (int i = 0; ; i++)
        {
            try
            {
                Xdo.Run("windowfocus", window);
                return;
            }
            catch (InvalidOperationException) when (i < 100)
            {
                Thread.Sleep(100);
            }
        }
    }

    private static string RootWindow() => Xdo.Run("search", "--maxdepth", "0", "--name", "").Split('\n')[0].Trim();

    // The shipped content copied entry by entry, with the start scene's reminder days replaced.
    private string ContentWithReminderDays(string days)
    {
        string shipped = Path.Combine(Paths.Repo, "content");
        string root = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        foreach (string entry in Directory.EnumerateFileSystemEntries(shipped))
        {
            if (Path.GetFileName(entry) != "Scenes")
                Halvane.Testing.FolderCopy.Tree(entry, Path.Combine(root, Path.GetFileName(entry)));
        }
        foreach (string file in Directory.EnumerateFiles(Path.Combine(shipped, "Scenes")))
        {
            if (Path.GetFileName(file) != "Main.yaml")
                File.Copy(file, Path.Combine(root, "Scenes", Path.GetFileName(file)));
        }
        string main = File.ReadAllText(Path.Combine(shipped, "Scenes", "Main.yaml"));
        Assert.Contains("notificationDays: [1, 3, 7]", main, StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(root, "Scenes", "Main.yaml"), main.Replace("notificationDays: [1, 3, 7]", "notificationDays: [" + days + "]", StringComparison.Ordinal));
        return root;
    }
}
