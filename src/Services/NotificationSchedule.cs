using System.Globalization;
using System.Text.Json;
using Halvane.Caddow;
using Microsoft.Extensions.Logging;

namespace Halvane.Services;

/// <summary>What the desktop notification service keeps in the data folder so it outlives the process:
/// the registered channels, the scheduled notifications and the next id to hand out. The file is
/// replaced whole (written beside it, then renamed); one that cannot be read is moved aside.</summary>
public sealed class NotificationSchedule
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "notification-schedule.json";

    public int NextId { get; set; } = 1;

    public List<OsNotificationChannel> Channels { get; set; } = [];

    public List<ScheduledNotification> Scheduled { get; set; } = [];

    /// <summary>Writes and reads back a schedule in memory (any thread), so the serializer's first use, in the game's
    /// first frame, finds its types described and its code ready.</summary>
    public static void PrepareSerializer()
    {
        var sample = new NotificationSchedule
        {
            Channels = [new OsNotificationChannel("", "", "", 0, false, false, false, false, [0], 0)],
            Scheduled = [new ScheduledNotification()],
        };
        using var buffer = new MemoryStream();
        JsonSerializer.Serialize(buffer, sample, NotificationScheduleJson.Default.NotificationSchedule);
        buffer.Position = 0;
        JsonSerializer.Deserialize(buffer, NotificationScheduleJson.Default.NotificationSchedule);
    }

    /// <summary>Reads the schedule at <paramref name="path"/>: empty when there is none; a damaged one is
    /// moved to <c>path.corrupt-yyyyMMddTHHmmssZ</c> (said in the log) and an empty one starts.</summary>
    public static NotificationSchedule Load(string path, TimeProvider clock, ILogger logger)
    {
        if (!File.Exists(path))
        {
            return new NotificationSchedule();
        }
        try
        {
            return Read(path);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            string stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            string aside = path + ".corrupt-" + stamp;
            try
            {
                File.Move(path, aside, overwrite: true);
                logger.LogError("The notification schedule {Path} could not be read ({Reason}); kept as {Aside}, starting with an empty one", path, e.Message, aside);
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                logger.LogError("The notification schedule {Path} could not be read ({Reason}) nor moved aside ({Move}); starting with an empty one", path, e.Message, move.Message);
            }
            return new NotificationSchedule();
        }
    }

    /// <summary>Reads the schedule at <paramref name="path"/>; throws when it is missing or damaged.</summary>
    public static NotificationSchedule Read(string path)
    {
        using FileStream file = File.OpenRead(path);
        NotificationSchedule schedule = JsonSerializer.Deserialize(file, NotificationScheduleJson.Default.NotificationSchedule) ?? throw new JsonException("the file holds null");
        schedule.Channels ??= [];
        schedule.Scheduled ??= [];
        schedule.Scheduled.RemoveAll(s => s is null);
        schedule.Channels.RemoveAll(c => c is null);
        return schedule;
    }

    /// <summary>Replaces the file at <paramref name="path"/> with this schedule.</summary>
    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(file, this, NotificationScheduleJson.Default.NotificationSchedule);
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
