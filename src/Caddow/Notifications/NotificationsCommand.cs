using System.Globalization;
using System.Text.Json;
using Halvane.Services;

namespace Halvane.Caddow.App;

/// <summary>The <c>notifications</c> subcommand: lists the reminders the desktop notification service holds
/// in the data folder (id, channel, due time in local time, title, body, badge), earliest first.</summary>
public static class NotificationsCommand
{
    /// <summary>Lists the schedule in <paramref name="dataFolder"/> on <paramref name="output"/>; returns 0, or 1 when the file cannot be read.</summary>
    public static int Run(string dataFolder, TextWriter output, TimeZoneInfo? zone = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        zone ??= TimeProvider.System.LocalTimeZone;
        string path = Path.Combine(dataFolder, NotificationSchedule.FileName);
        if (!File.Exists(path))
        {
            output.WriteLine($"No reminders are scheduled ({path} does not exist).");
            return 0;
        }
        NotificationSchedule schedule;
        try
        {
            schedule = NotificationSchedule.Read(path);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"error: {path} cannot be read: {e.Message}");
            return 1;
        }
        if (schedule.Scheduled.Count == 0)
        {
            output.WriteLine("No reminders are scheduled.");
            return 0;
        }
        var rows = new List<string[]> { new[] { "id", "channel", "due (local)", "title", "body", "badge" } };
        foreach (ScheduledNotification n in schedule.Scheduled.OrderBy(n => n.DueUtc))
        {
            rows.Add(
            [
                n.Id.ToString(CultureInfo.InvariantCulture),
                n.Channel,
                TimeZoneInfo.ConvertTime(n.DueUtc, zone).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
                OneLine(n.Title),
                OneLine(n.Body),
                n.Number >= 0 ? n.Number.ToString(CultureInfo.InvariantCulture) : "-",
            ]);
        }
        int[] widths = new int[6];
        foreach (string[] row in rows)
        {
            for (int i = 0; i < row.Length; i++)
            {
                widths[i] = Math.Max(widths[i], row[i].Length);
            }
        }
        foreach (string[] row in rows)
        {
            output.WriteLine(string.Join("  ", row.Select((cell, i) => i == row.Length - 1 ? cell : cell.PadRight(widths[i]))).TrimEnd());
        }
        return 0;
    }

    // A title or body from the file is shown on one line, control characters made visible.
    private static string OneLine(string? text)
        => string.Concat((text ?? "").Select(c => char.IsControl(c) ? '·' : c));
}
