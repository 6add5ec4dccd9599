using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace Halvane.Engine.Raylib;

/// <summary>
/// The left mouse button's presses and releases in the order they happened, read from the X server's raw
/// input events on a connection of our own. raylib only compares the button's state from one frame to the
/// next, so a click pressed and released between two frames (a quick tap, or any click during a slow frame)
/// never shows there; the raw events still carry both.
/// </summary>
internal sealed unsafe partial class X11RawButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;
    // XEvent is a union of 24 longs; cookie fields sit at fixed offsets on 64-bit Linux.
    private const int EventSize = 192;
    private const int CookieExtension = 32;
    private const int CookieData = 48;
    private const int RawEvType = 36;
    private const int RawDetail = 56;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly byte[] @event = GC.AllocateArray<byte>(EventSize, pinned: true);

    private X11RawButtons(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>
    /// Makes Xlib safe to use from several threads (the window's, our raw input connection's): it must come before any
    /// other Xlib call of the process, so the desktop backend makes it first thing. Nothing on other systems.
    /// </summary>
    public static void InitThreads()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            XInitThreads();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib: no X window either, which the window reports.
        }
    }

    /// <summary>True when an X display can be reached (or the system is not Linux): raylib's window crashes, instead of failing, without one.</summary>
    public static bool DisplayReachable()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return false;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Connects to the X display and asks for raw button events; null (logged at debug level) without X11 or XInput 2.1.</summary>
    public static X11RawButtons? TryOpen(ILogger logger)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return null;
            int major = 2, minor = 1;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0
                || (major, minor) is ( < 2, _) or (2, < 1))
            {
                XCloseDisplay(display);
                logger.LogDebug("No XInput 2.1 on this display; clicks are read once per frame");
                return null;
            }
            byte* bits = stackalloc byte[3];
            bits[0] = 0;
            bits[1] = 1 << (RawButtonPress & 7);
            bits[2] = 1 << (RawButtonRelease & 7);
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 3, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            logger.LogDebug("X11 input libraries not available ({Reason}); clicks are read once per frame", ex.Message);
            return null;
        }
    }

    /// <summary>Reads the left-button changes that arrived since the last call into <paramref name="edges"/> (true: pressed, false: released), oldest first; returns how many. Extra ones beyond the span are dropped.</summary>
    public int Read(Span<bool> edges)
    {
        int n = 0;
        fixed (byte* e = @event)
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, e);
                if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != opcode || XGetEventData(display, e) == 0)
                    continue;
                byte* raw = *(byte**)(e + CookieData);
                int type = *(int*)(raw + RawEvType);
                if (*(int*)(raw + RawDetail) == LeftButton && (type == RawButtonPress || type == RawButtonRelease) && n < edges.Length)
                    edges[n++] = type == RawButtonPress;
                XFreeEventData(display, e);
            }
        }
        return n;
    }

    /// <inheritdoc />
    public void Dispose() => XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11)]
    private static partial int XInitThreads();

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, byte* ev);

    [LibraryImport(X11)]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, EventMask* masks, int count);
}
