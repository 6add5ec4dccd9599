using System.Runtime.InteropServices;

namespace Halvane.Engine.Raylib;

/// <summary>
/// What the window's back buffer holds when a frame starts. The kept picture can live there, and a frame then only
/// draws its damaged rectangles into the window, when the back buffer still holds the picture the last swap showed:
/// the GL says so through GLX_EXT_buffer_age (an age of 1), or it is Mesa's software rasterizer on GLX, whose back
/// buffer is its own image, copied to the window at every swap and kept. Anything else (no GLX, a GPU driver that
/// hands buffers round without telling their age) keeps the picture in a texture instead.
/// </summary>
internal static partial class WindowBackBuffer
{
    private const string Gl = "libGL.so.1";
    private const uint Renderer = 0x1F01, Bgra = 0x80E1, UnsignedByte = 0x1401;
    private const int BackBufferAge = 0x20F4;

    /// <summary>True when the current GL context's window keeps its back buffer across swaps (see the type); reads the GL once per call.</summary>
    public static bool Kept(out bool tellsAge)
    {
        tellsAge = false;
        try
        {
            IntPtr display = GlxGetCurrentDisplay();
            if (display == IntPtr.Zero || GlxGetCurrentDrawable() == 0)
                return false;
            string extensions = Marshal.PtrToStringUTF8(GlxQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (HasWord(extensions, "GLX_EXT_buffer_age"))
            {
                tellsAge = true;
                return true;
            }
            string renderer = Marshal.PtrToStringUTF8(GlGetString(Renderer)) ?? "";
            return renderer.StartsWith("llvmpipe", StringComparison.Ordinal) || renderer.StartsWith("softpipe", StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The current back buffer's age: 1 when it holds the last frame shown, 0 when its content is unknown.</summary>
    public static uint Age()
    {
        IntPtr display = GlxGetCurrentDisplay();
        nuint drawable = GlxGetCurrentDrawable();
        if (display == IntPtr.Zero || drawable == 0)
            return 0;
        GlxQueryDrawable(display, drawable, BackBufferAge, out uint age);
        return age;
    }

    /// <summary>One pixel of the bound framebuffer (x from the left, y from the top of a framebuffer <paramref name="height"/> tall), as the window stores it.</summary>
    public static unsafe uint Pixel(int x, int y, int height)
    {
        uint value = 0;
        GlReadPixels(x, height - 1 - y, 1, 1, Bgra, UnsignedByte, &value);
        return value;
    }

    private static bool HasWord(string list, string word)
    {
        foreach (Range r in list.AsSpan().Split(' '))
        {
            if (list.AsSpan()[r].SequenceEqual(word))
                return true;
        }
        return false;
    }

    [LibraryImport(Gl, EntryPoint = "glXGetCurrentDisplay")]
    private static partial IntPtr GlxGetCurrentDisplay();

    [LibraryImport(Gl, EntryPoint = "glXGetCurrentDrawable")]
    private static partial nuint GlxGetCurrentDrawable();

    [LibraryImport(Gl, EntryPoint = "glXQueryExtensionsString")]
    private static partial IntPtr GlxQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport(Gl, EntryPoint = "glXQueryDrawable")]
    private static partial void GlxQueryDrawable(IntPtr display, nuint drawable, int attribute, out uint value);

    [LibraryImport(Gl, EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);

    [LibraryImport(Gl, EntryPoint = "glReadPixels")]
    private static unsafe partial void GlReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);

    [LibraryImport("libX11.so.6", EntryPoint = "XDefaultScreen")]
    private static partial int XDefaultScreen(IntPtr display);
}
