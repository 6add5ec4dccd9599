namespace Halvane.Engine;

/// <summary>Application services of the current world (<see cref="World.Current"/>).</summary>
public static class App
{
    private static AppServices Services => World.RequireCurrent().App;

    /// <summary>Frames per second the host aims for.</summary>
    public static int TargetFrameRate
    {
        get => Services.TargetFrameRate;
        set => Services.TargetFrameRate = value;
    }

    /// <summary>Whether frames keep running while unfocused.</summary>
    public static bool RunInBackground
    {
        get => Services.RunInBackground;
        set => Services.RunInBackground = value;
    }

    /// <summary>Folder for persistent data.</summary>
    public static string DataFolder => Services.DataFolder;

    /// <summary>Whether the network is reachable.</summary>
    public static bool NetworkReachable
    {
        get => Services.NetworkReachable;
        set => Services.NetworkReachable = value;
    }

    /// <summary>This installation's GUID.</summary>
    public static string DeviceId => Services.DeviceId;

    /// <summary>The logger switch.</summary>
    public static bool LoggerEnabled
    {
        get => Services.LoggerEnabled;
        set => Services.LoggerEnabled = value;
    }

    /// <summary>The preferences store.</summary>
    public static Prefs Prefs => Services.Prefs;

    /// <summary>Raised when the app goes to or returns from the background.</summary>
    public static event Action<bool>? Paused
    {
        add => Services.Paused += value;
        remove => Services.Paused -= value;
    }

    /// <summary>Raised when the app gains or loses focus.</summary>
    public static event Action<bool>? Focused
    {
        add => Services.Focused += value;
        remove => Services.Focused -= value;
    }
}
