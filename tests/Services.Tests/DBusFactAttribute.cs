using Halvane.Testing;
using Xunit;

namespace Halvane.Services.Tests;

/// <summary>A test that needs a private D-Bus session bus: skipped, with the reason, when dbus-daemon is missing.</summary>
public sealed class DBusFactAttribute : FactAttribute
{
    public DBusFactAttribute()
    {
        if (PrivateSessionBus.UnavailableReason() is { } reason)
        {
            Skip = reason;
        }
    }
}
