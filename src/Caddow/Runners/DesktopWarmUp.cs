using Halvane.Engine;
using Microsoft.Extensions.Logging;

namespace Halvane.Caddow.App;

/// <summary>
/// One-time start-up costs paid on the thread pool while the window opens and the world is built beside it:
/// the table of component types and the YAML parser's set-up (the build needs both soon after it has opened the
/// preferences), and what the first frame would otherwise pay on the main thread (the serializers of the
/// notification schedule and of the stored records). Only thread-safe, world-free work.
/// </summary>
public static class DesktopWarmUp
{
    /// <summary>Starts the warm-up; the returned task never faults (a failure only costs the time saved).</summary>
    public static Task Start(ILogger logger)
    {
        return Task.Run(() =>
        {
            try
            {
                Run();
            }
#pragma warning disable CA1031 // Whatever goes wrong here shows again, and is reported, when the world is really built.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                logger.LogDebug("Start-up warm-up stopped early: {Reason}", ex.Message);
            }
        });
    }

    private static void Run()
    {
        // Two at once: the build needs the first soon, the first frame the second.
        Task records = Task.Run(() =>
        {
            Halvane.Services.NotificationSchedule.PrepareSerializer();
            JsonFields.ToJson(new UserData());
            JsonFields.ToJson(new LevelData());
        });
        ComponentTypes.TryFind(nameof(Camera), out _, out _);
        using (var reader = new StringReader("a: [1, {b: c}]\n"))
        {
            DepthLimitedParser.Load(reader);
        }
        records.Wait();
    }
}
