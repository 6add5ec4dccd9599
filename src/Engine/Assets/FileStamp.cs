namespace Halvane.Engine;

/// <summary>A file's length and last write time when it was read, to tell later whether it was edited since. It keeps the
/// file's <see cref="FileInfo"/>, made where the file was read (the thread pool for a build ahead), so asking again on the
/// frames' thread only reads the file's status afresh and allocates nothing.</summary>
internal readonly record struct FileStamp(FileInfo Info, long Length, DateTime Written)
{
    /// <summary>The file as it is now (length -1 when it cannot be read).</summary>
    public static FileStamp Of(string file)
    {
        var info = new FileInfo(file);
        return Read(info, out long length, out DateTime written) ? new FileStamp(info, length, written) : new FileStamp(info, -1, default);
    }

    /// <summary>True when the file still has the length and write time it had.</summary>
    public bool Unchanged()
    {
        if (Length < 0)
        {
            return false;
        }
        try
        {
            Info.Refresh();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        return Read(Info, out long length, out DateTime written) && length == Length && written == Written;
    }

    private static bool Read(FileInfo info, out long length, out DateTime written)
    {
        try
        {
            if (info.Exists)
            {
                length = info.Length;
                written = info.LastWriteTimeUtc;
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Counted as unreadable below.
        }
        length = -1;
        written = default;
        return false;
    }
}
