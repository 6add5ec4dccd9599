namespace Halvane.Desktop.Tests;

/// <summary>A real-window test too long for the ordinary run: skipped, with the reason, unless <see cref="Setting"/> is set.</summary>
public sealed class GameLongFactAttribute : Xunit.FactAttribute
{
    /// <summary>Environment variable that turns the long real-window tests on.</summary>
    public const string Setting = "CADDOW_DESKTOP_LONG";

    public GameLongFactAttribute()
    {
        if (DisplayServer.UnavailableReason() is { } reason)
            Skip = reason;
        else if (!DisplayServer.OnPath("xdotool"))
            Skip = "xdotool is not installed, so no real clicks can be sent";
        else if (Environment.GetEnvironmentVariable(Setting) is not { Length: > 0 })
            Skip = $"takes about three minutes; set {Setting}=1 to run it";
    }
}
