using Microsoft.Extensions.Logging;

namespace Halvane.Engine;

/// <summary>Application-wide settings and notifications of one world: frame rate, background running,
/// data folder, network reachability, device id, logger switch, pause and focus events.</summary>
public sealed class AppServices
{
    /// <summary>Name of the file in the data folder that keeps the device id.</summary>
    public const string DeviceIdFile = "device-id";

    private readonly Lock gate = new();
    private string? deviceId;

    internal AppServices(string dataFolder, Prefs prefs)
    {
        DataFolder = dataFolder;
        Prefs = prefs;
    }

    /// <summary>Frames per second the host aims for (60 unless set; values below 1 mean "as fast as possible").</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the host keeps running frames while the window is unfocused.</summary>
    public bool RunInBackground { get; set; }

    /// <summary>Folder for persistent data (preferences, device id).</summary>
    public string DataFolder { get; }

    /// <summary>Whether the network is reachable; true unless a host or test says otherwise.</summary>
    public bool NetworkReachable { get; set; } = true;

    /// <summary>When false, <see cref="World.Logger"/> drops every entry.</summary>
    public bool LoggerEnabled { get; set; } = true;

    /// <summary>The preferences store.</summary>
    public Prefs Prefs { get; private set; }

    /// <summary>Raised by <see cref="World.NotifyPause"/>; the argument is true when the app goes to the background.</summary>
    public event Action<bool>? Paused;

    /// <summary>Raised by <see cref="World.NotifyFocus"/>; the argument is true when the app gains focus.</summary>
    public event Action<bool>? Focused;

    /// <summary>Raised by <see cref="World.NotifyQuit"/>: the run is ending (the window was closed), the world still whole.</summary>
    public event Action? Quitting;

    internal void UsePrefs(Prefs prefs) => Prefs = prefs;

    internal ILogger Log { get; set; } = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    /// <summary>A GUID identifying this installation, kept in the file "device-id" in the data folder and made once.</summary>
    public string DeviceId
    {
        get
        {
            lock (gate)
            {
                return deviceId ??= LoadOrCreateDeviceId();
            }
        }
    }

    internal void RaisePaused(bool paused) => Paused?.Invoke(paused);

    internal void RaiseFocused(bool focused) => Focused?.Invoke(focused);

    internal void RaiseQuitting()
    {
        if (Quitting is not { } handlers)
        {
            return;
        }
        // Each handler keeps something of its own; one that fails must not cost the others theirs.
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.LogError(e, "A handler of the quit notice failed");
            }
        }
    }

    private string LoadOrCreateDeviceId()
    {
        if (string.IsNullOrEmpty(DataFolder))
        {
            Log.LogWarning("No data folder: the device id lives only as long as this run");
            return Guid.NewGuid().ToString("D");
        }
        var file = Path.Combine(DataFolder, DeviceIdFile);
        try
        {
            if (File.Exists(file) && Guid.TryParse(File.ReadAllText(file).Trim(), out var existing))
            {
                return existing.ToString("D");
            }
            if (File.Exists(file))
            {
                string kept = RecoveredFiles.KeepFile(DataFolder, file, TimeProvider.System);
                Log.LogWarning("The device id file {File} is damaged; kept it as {Kept} and made a new id", file, kept);
            }
            var id = Guid.NewGuid().ToString("D");
            Directory.CreateDirectory(DataFolder);
            // Written beside and moved in, so a crash never leaves a half-written id.
            var temp = file + ".tmp";
            File.WriteAllText(temp, id);
            File.Move(temp, file, overwrite: true);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.LogError(e, "Cannot keep the device id in {Folder}; using one for this run only", DataFolder);
            return Guid.NewGuid().ToString("D");
        }
    }
}
