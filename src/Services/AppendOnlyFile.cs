using System.Runtime.InteropServices;

namespace Halvane.Services;

/// <summary>
/// Appends bytes with the OS's append flag (O_APPEND): the kernel puts each write at the end of the file
/// as it is then, so records of two processes never overwrite each other. A FileStream opened with
/// FileMode.Append only seeks to the end once and then writes at the offset it remembers.
/// </summary>
internal static partial class AppendOnlyFile
{
    // Linux values (the same on x86-64 and arm64).
    private const int WriteOnly = 0x1;
    private const int Create = 0x40;
    private const int Append = 0x400;
    private const int CloseOnExec = 0x80000;
    private const int Interrupted = 4;
    private const int PermissionDenied = 13;

    /// <summary>Appends <paramref name="bytes"/> to <paramref name="path"/> in one write, creating the file when absent.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        if (!OperatingSystem.IsLinux())
        {
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(bytes);
            return;
        }
        int fd = Open(path, WriteOnly | Create | Append | CloseOnExec, Convert.ToInt32("644", 8));
        if (fd < 0)
        {
            throw Failure(path);
        }
        try
        {
            while (!bytes.IsEmpty)
            {
                nint written = WriteBytes(fd, ref MemoryMarshal.GetReference(bytes), bytes.Length);
                if (written < 0)
                {
                    if (Marshal.GetLastPInvokeError() == Interrupted)
                    {
                        continue;
                    }
                    throw Failure(path);
                }
                bytes = bytes[(int)written..];
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    private static Exception Failure(string path)
    {
        int errno = Marshal.GetLastPInvokeError();
        string message = $"{path}: {Marshal.GetPInvokeErrorMessage(errno)}";
        return errno == PermissionDenied ? new UnauthorizedAccessException(message) : new IOException(message);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint WriteBytes(int fd, ref byte buffer, nint count);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
