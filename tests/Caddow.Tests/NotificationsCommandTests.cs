/*
 * Runs the `notifications` command in process and reads what it prints. One test lets
 * DesktopNotifications write a schedule into a temporary folder, disposes the service, then
 * compares the table from NotificationsCommand.Run word by word. The other runs the command over
 * an empty folder and then over cut-off JSON. Both use the folder made for the test instance,
 * which Dispose deletes.
 */
using Halvane.Caddow;
using Halvane.Services;
using Microsoft.Extensions.Logging.Abstractions;
using Xunit;

namespace Halvane.Caddow.App.Tests;

/// <summary>The <c>notifications</c> subcommand over a schedule the desktop service wrote.</summary>
public sealed class NotificationsCommandTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("caddow-notify-cli").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void It_lists_id_channel_local_due_time_title_body_and_badge_earliest_first()
    {
        Assert.Equal("notifications", CommandLine.Parse(["notifications", "--data-dir", data], out _)!.Command);
        // A zone two hours ahead with no daylight saving, so the printed times depend on the
        // argument and not on where the test runs.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");
        using (var service = new DesktopNotifications(data, NullLogger.Instance, () => null))
        {
            // The later reminder goes in first, so a listing in order of insertion would fail.
            service.Schedule(new OsNotification { Title = "Later", Text = "Fighting!", FireTime = new DateTime(2026, 3, 9, 20, 15, 0), Number = -1 }, "notification_channel", 40);
            service.Schedule(new OsNotification { Title = "Soon", Text = "Line\nbreak", FireTime = new DateTime(2026, 3, 3, 20, 15, 0), Number = 1 }, "notification_channel", 7);
        }
        var output = new StringWriter();

        Assert.Equal(0, NotificationsCommand.Run(data, output, zone));

        // Three lines are the header and two rows; the line break inside the first body would make
        // a fourth if it were printed raw.
        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("id", lines[0], StringComparison.Ordinal);
        // Shown gives two words, date and time, so a row has seven. The line break in the body
        // comes out as a middle dot, and a Number of -1 as a dash in the row below.
        Assert.Equal(["7", "notification_channel", .. Shown(new DateTime(2026, 3, 3, 20, 15, 0), zone), "Soon", "Line·break", "1"], lines[1].Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(["40", "notification_channel", .. Shown(new DateTime(2026, 3, 9, 20, 15, 0), zone), "Later", "Fighting!", "-"], lines[2].Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }

    // Scheduled outside a world, the local time is the machine's; listed, it is shown in the given zone.
    private static string[] Shown(DateTime machineLocal, TimeZoneInfo zone)
    {
        // The offset is looked up for that very date, so daylight saving on the machine counts. On
        // a machine at UTC, 20:15 becomes 22:15 in the test zone.
        var instant = new DateTimeOffset(machineLocal, TimeProvider.System.LocalTimeZone.GetUtcOffset(machineLocal));
        return TimeZoneInfo.ConvertTime(instant, zone).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture).Split(' ');
    }

    [Fact]
    public void No_schedule_is_said_plainly_and_a_damaged_one_is_an_error()
    {
        var output = new StringWriter();
        Assert.Equal(0, NotificationsCommand.Run(data, output));
        Assert.Contains("No reminders are scheduled", output.ToString(), StringComparison.Ordinal);

        // An array that stops after its first element is not valid JSON, and must not pass for an
        // empty schedule.
        File.WriteAllText(Path.Combine(data, NotificationSchedule.FileName), "[1,");
        output = new StringWriter();
        Assert.Equal(1, NotificationsCommand.Run(data, output));
        Assert.StartsWith("error:", output.ToString(), StringComparison.Ordinal);
    }
}
