using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>A test that needs a real window: skipped, with the reason, when there is neither a display nor xvfb-run (nor xdotool, when asked).</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute(bool needsXdotool = false, bool needsDBus = false)
    {
        if (DisplayServer.UnavailableReason() is { } reason)
            Skip = reason;
        else if (needsXdotool && !DisplayServer.OnPath("xdotool"))
            Skip = "xdotool is not installed, so no real clicks can be sent";
        else if (needsDBus && Halvane.Testing.PrivateSessionBus.UnavailableReason() is { } noBus)
            Skip = noBus;
    }
}
