using System.Runtime;
using Microsoft.Extensions.Logging;

namespace Halvane.Caddow.App;

/// <summary>
/// What a windowed start compiles before its first frame, remembered in the data folder (<c>cache/jit/</c>) so that
/// the next start has the runtime compile it again on a thread of its own (the runtime's profile-guided start-up,
/// <see cref="ProfileOptimization"/>), while the window opens, instead of on the main thread when first called.
/// ReadyToRun leaves mostly the framework's generic collections over our own value types to the JIT, and the
/// window's thread would otherwise compile about a hundred of them between the window opening and the first frame.
/// Recording stops once the first frame is shown, so the profile holds the start and nothing after it. One game runs
/// per data folder, so one writer per file; the runtime ignores a profile it cannot read or one made by other builds
/// of the assemblies, and a folder that cannot be written only means no profile.
/// </summary>
public static class StartupJitProfile
{
    /// <summary>The folder, under the data folder, holding the profile.</summary>
    public const string FolderName = "cache/jit";

    /// <summary>The profile's file name.</summary>
    public const string FileName = "start.jitprofile";

    private static int Recording;

    /// <summary>Plays back the profile of the last start (if any) and records this one's; call as early as the data folder is known and locked.</summary>
    public static void Start(string dataFolder, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        string folder = Path.Combine(dataFolder, FolderName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogDebug("No start-up profile this run: {Folder} cannot be made ({Reason})", folder, e.Message);
            return;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        Interlocked.Exchange(ref Recording, 1);
    }

    /// <summary>Ends the recording (the runtime writes the profile then) on the thread pool; nothing when none was started.</summary>
    public static void FirstFrameShown()
    {
        if (Interlocked.Exchange(ref Recording, 0) == 1)
            Task.Run(() => ProfileOptimization.StartProfile(null));
    }
}
