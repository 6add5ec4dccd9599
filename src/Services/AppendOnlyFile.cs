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
    private const int NoSuchFile = 2;
    private const int Interrupted = 4;
    private const int SeekEnd = 2;
    private const int PermissionDenied = 13;
    private const int ReadWrite = 0x2;
    private const int LockShared = 1;
    private const int LockExclusive = 2;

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
            LockWhole(fd, LockShared);
            WriteAll(fd, path, bytes);
        }
        finally
        {
            _ = Close(fd);
        }
    }

    /// <summary>
    /// Appends <paramref name="bytes"/> to <paramref name="path"/> in one write, as <see cref="Write"/> does, unless the
    /// file already holds something and would grow past <paramref name="rotateAt"/>: then nothing is written and the
    /// answer is false. The size is the file's as it is opened, so another process's records count. Allocates nothing on
    /// Linux; a missing folder throws <see cref="DirectoryNotFoundException"/>.
    /// </summary>
    public static bool TryAppend(string path, ReadOnlySpan<byte> bytes, long rotateAt)
    {
        if (!OperatingSystem.IsLinux())
        {
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            if (stream.Length > 0 && stream.Length + bytes.Length > rotateAt)
            {
                return false;
            }
            stream.Write(bytes);
            return true;
        }
        int fd = Open(path, WriteOnly | Create | Append | CloseOnExec, Convert.ToInt32("644", 8));
        if (fd < 0)
        {
            throw Failure(path);
        }
        try
        {
            LockWhole(fd, LockShared);
            long size = Seek(fd, 0, SeekEnd);
            if (size < 0)
            {
                throw Failure(path);
            }
            if (size > 0 && size + bytes.Length > rotateAt)
            {
                return false;
            }
            WriteAll(fd, path, bytes);
            return true;
        }
        finally
        {
            _ = Close(fd);
        }
    }

    /// <summary>
    /// Ends the file with a line break when its last byte is not one (a line an earlier crash cut short), and answers
    /// whether it had to. Every append holds a shared lock on the file while it writes and this holds an exclusive one,
    /// so a record another process is writing at that moment is never taken for a cut line.
    /// </summary>
    public static bool CloseCutLine(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
            if (stream.Length == 0)
            {
                return false;
            }
            stream.Seek(-1, SeekOrigin.End);
            if (stream.ReadByte() == '\n')
            {
                return false;
            }
            stream.Seek(0, SeekOrigin.End);
            stream.WriteByte((byte)'\n');
            return true;
        }
        int fd = Open(path, ReadWrite | Create | Append | CloseOnExec, Convert.ToInt32("644", 8));
        if (fd < 0)
        {
            throw Failure(path);
        }
        try
        {
            LockWhole(fd, LockExclusive);
            long size = Seek(fd, 0, SeekEnd);
            if (size < 0)
            {
                throw Failure(path);
            }
            if (size == 0)
            {
                return false;
            }
            byte last = 0;
            if (ReadAt(fd, ref last, 1, size - 1) != 1)
            {
                throw Failure(path);
            }
            if (last == (byte)'\n')
            {
                return false;
            }
            WriteAll(fd, path, "\n"u8);
            return true;
        }
        finally
        {
            _ = Close(fd);
        }
    }

    // An advisory lock on the whole file, released when the descriptor is closed.
    private static void LockWhole(int fd, int operation)
    {
        while (FileLock(fd, operation) != 0)
        {
            if (Marshal.GetLastPInvokeError() != Interrupted)
            {
                // A file system without locks: write without one, as before.
                return;
            }
        }
    }

    private static void WriteAll(int fd, string path, ReadOnlySpan<byte> bytes)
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

    private static Exception Failure(string path)
    {
        int errno = Marshal.GetLastPInvokeError();
        string message = $"{path}: {Marshal.GetPInvokeErrorMessage(errno)}";
        return errno switch
        {
            PermissionDenied => new UnauthorizedAccessException(message),
            NoSuchFile => new DirectoryNotFoundException(message),
            _ => new IOException(message),
        };
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint WriteBytes(int fd, ref byte buffer, nint count);

    [LibraryImport("libc", EntryPoint = "lseek", SetLastError = true)]
    private static partial long Seek(int fd, long offset, int whence);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int FileLock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "pread", SetLastError = true)]
    private static partial nint ReadAt(int fd, ref byte buffer, nint count, long offset);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
