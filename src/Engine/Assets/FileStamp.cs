namespace Halvane.Engine;

/// <summary>A file's length and last write time when it was read, to tell later whether it was edited since.</summary>
internal readonly record struct FileStamp(string File, long Length, DateTime Written)
{
    /// <summary>The file as it is now (length -1 when it cannot be read).</summary>
    public static FileStamp Of(string file)
    {
        try
        {
            var info = new FileInfo(file);
            return info.Exists ? new FileStamp(file, info.Length, info.LastWriteTimeUtc) : new FileStamp(file, -1, default);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileStamp(file, -1, default);
        }
    }

    /// <summary>True when the file still has the length and write time it had.</summary>
    public bool Unchanged() => Length >= 0 && Of(File) == this;
}
