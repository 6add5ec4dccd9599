namespace Halvane.Caddow.App;

/// <summary>
/// One game per data folder: <c>run.lock</c> in the folder is held open with no sharing for the life of
/// the run. The lock belongs to the open file (flock on Unix), so the OS drops it when the process ends
/// in any way, a kill included, and a killed game never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Name of the lock file inside the data folder.</summary>
    public const string FileName = "run.lock";

    private readonly FileStream? file;

    private DataFolderLock(FileStream? file) => this.file = file;

    /// <summary>
    /// Takes the folder's lock. <paramref name="problem"/> is set when another run holds it. A folder where
    /// no lock file can be made (read-only) is not locked: this run writes nothing there anyway.
    /// </summary>
    public static DataFolderLock Acquire(string dataFolder, out string? problem)
    {
        problem = null;
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return ReadOnly(path, ref problem);
        }
        catch (IOException) when (File.Exists(path))
        {
            problem = $"the data folder {dataFolder} is in use by another run of the game";
            return new DataFolderLock(null);
        }
        catch (IOException)
        {
            return new DataFolderLock(null);
        }
    }

    /// <summary>Lets the folder go.</summary>
    public void Dispose() => file?.Dispose();

    // A read-only folder still takes the lock through an existing lock file, so a second run there is told too.
    private static DataFolderLock ReadOnly(string path, ref string? problem)
    {
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (IOException) when (File.Exists(path) && CanRead(path))
        {
            problem = $"the data folder {Path.GetDirectoryName(path)} is in use by another run of the game";
            return new DataFolderLock(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
    }

    private static bool CanRead(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
