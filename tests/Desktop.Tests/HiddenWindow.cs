using System.Runtime.InteropServices;
using Raylib_cs;
using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>A hidden raylib window of this test process on the test display, so the test has a GL context; closed on dispose.</summary>
internal sealed partial class HiddenWindow : IDisposable
{
    private HiddenWindow()
    {
    }

    public static HiddenWindow Open(int width, int height, string title)
    {
        // glfw reads the display from the native environment, which Environment.SetEnvironmentVariable does not reach.
        _ = SetEnv("DISPLAY", DisplayServer.Display, 1);
        if (DisplayServer.AuthorityFile is { Length: > 0 } authority)
            _ = SetEnv("XAUTHORITY", authority, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        Assert.True(Raylib.IsWindowReady(), "no window could be opened on " + DisplayServer.Display);
        return new HiddenWindow();
    }

    public void Dispose() => Raylib.CloseWindow();

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
