using System.Runtime.InteropServices;

namespace Halvane.Engine.Raylib;

/// <summary>
/// Tunes the C allocator that Mesa, Skia and raylib share with us, so memory they free goes back to the system.
/// glibc's defaults suit servers, not a game that makes and drops big pixel buffers: each thread that
/// rasterises gets an arena of its own that keeps what it freed, and after the first big block is freed the
/// threshold for mapping blocks of their own climbs to that size, so later textures and rasters come from those
/// arenas and stay resident after they are freed. Elsewhere (another C library, another system) this does nothing.
/// </summary>
public static partial class NativeHeap
{
    // mallopt parameters of glibc's malloc.h.
    private const int ArenaMax = -8;
    private const int MmapThreshold = -3;
    private const int TrimThreshold = -1;

    /// <summary>Blocks at least this big are mapped on their own and unmapped when freed.</summary>
    public const int OwnMappingFrom = 256 * 1024;

    /// <summary>
    /// Free memory at the top of the main heap is given back to the system only past this much. Setting the mapping
    /// threshold fixes this one at glibc's 128 KiB, and then the GL's per-frame working blocks (its command bins, about a
    /// megabyte a frame) were given back and faulted in again every frame, a cost of its own on an idle screen.
    /// </summary>
    public const int KeepAtTop = 4 * 1024 * 1024;

    /// <summary>Arenas at most: the main one and one more for the worker threads.</summary>
    public const int Arenas = 2;

    /// <summary>
    /// Applies the settings (again is harmless); false when the C library is not glibc (nothing changed). The arena
    /// cap holds only if set before more than eight arenas exist (glibc fixes its limit then), so the executable calls
    /// this first thing, before its worker threads start.
    /// </summary>
    public static bool Configure()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return mallopt(ArenaMax, Arenas) == 1 & mallopt(MmapThreshold, OwnMappingFrom) == 1 & mallopt(TrimThreshold, KeepAtTop) == 1;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int param, int value);
}
