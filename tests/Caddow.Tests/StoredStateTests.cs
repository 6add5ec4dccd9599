/*
 * Runs the game as a child process over a data folder and checks that stored progress survives.
 * One test hashes the preferences database before and after a run that may not write to it; the
 * other plants a cut-off record and looks for its copy in the recovery folder. ReadOnly takes
 * write access away and MakeWritable gives it back, which Dispose needs before it can delete the
 * folder.
 */
using System.Security.Cryptography;
using Halvane.Engine;
using Microsoft.Extensions.Logging.Abstractions;
using Xunit;

namespace Halvane.Caddow.App.Tests;

/// <summary>Stored progress is never thrown away: not by a folder that cannot be written, not by autoplay's own set-up.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StoredStateTests : IDisposable
{
    /// <summary>
    /// Sits one level below a unique folder, and Dispose deletes that parent. Nothing is created
    /// here: the first run or the test itself makes the folder.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "caddow-tests", Guid.NewGuid().ToString("N"), "data");

    public void Dispose()
    {
        // Deleting an entry needs write permission on the folder holding it, so without this step
        // an ordinary user could not clean up after ReadOnly.
        MakeWritable(data);
        Directory.Delete(Path.GetDirectoryName(data)!, recursive: true);
    }

    [Fact]
    public void A_read_only_data_folder_plays_from_the_stored_progress_and_says_once_it_will_not_be_saved()
    {
        // Winning levels 1 and 2 moves the stored progress to level 3, which the second run relies
        // on.
        var setUp = CaddowProcess.Run("autoplay", "--headless", "--levels", "1-2", "--data-dir", data);
        Assert.True(setUp.ExitCode == 0, setUp.Output);
        byte[] before = SHA256.HashData(File.ReadAllBytes(Path.Combine(data, SqlitePrefs.FileName)));

        // ReadOnly runs while the arguments are evaluated, so the folder is locked before the game
        // starts. Its result is the command to run the game behind, empty when mode bits are
        // enough.
        var (code, output) = CaddowProcess.RunBehind(ReadOnly(data), "autoplay", "--headless", "--levels", "3-3", "--data-dir", data);

        // Level 3 is where the stored progress stands; an empty store would have started level 1.
        Assert.True(code == 0, output);
        Assert.Contains("level 3: won", output, StringComparison.Ordinal);
        // Fails when the line is missing as well as when it is repeated.
        Assert.Single(output.Split('\n'), l => l.Contains("progress will not be saved", StringComparison.Ordinal));
        Assert.DoesNotContain("keeping them in memory", output, StringComparison.Ordinal);
        Assert.Equal(before, SHA256.HashData(File.ReadAllBytes(Path.Combine(data, SqlitePrefs.FileName))));
    }

    [Fact]
    public void Autoplay_keeps_an_unreadable_level_record_before_it_writes_its_own()
    {
        Directory.CreateDirectory(data);
        using (var prefs = SqlitePrefs.Open(data, NullLogger.Instance))
        {
            // The text ends inside a property name, so it cannot be parsed. The block closes the
            // store before the game opens it.
            prefs.SetString("DataLevelNormal", "{\"LastProcessing\":4,\"Curr");
        }

        var (code, output) = CaddowProcess.Run("autoplay", "--headless", "--levels", "2-2", "--data-dir", data);

        Assert.True(code == 0, output);
        string kept = Assert.Single(Directory.GetFiles(Path.Combine(data, RecoveredFiles.FolderName), "DataLevelNormal-*.json"));
        Assert.Equal("{\"LastProcessing\":4,\"Curr", File.ReadAllText(kept));
    }

    // As root, permissions do not stop writes: the game then runs as nobody over a folder root owns.
    // Otherwise the folder and its files lose their write bits.
    private static string[] ReadOnly(string folder)
    {
        if (Environment.UserName == "root")
        {
            return ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"];
        }
        foreach (string file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
        {
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        // Locking the files alone would not do: creating one, such as a SQLite journal, depends on
        // the mode of the folder.
        foreach (string dir in Directory.GetDirectories(folder, "*", SearchOption.AllDirectories).Append(folder))
        {
            // Octal 555 lets everyone read and enter the folder and nobody write to it.
            File.SetUnixFileMode(dir, (UnixFileMode)Convert.ToInt32("555", 8));
        }
        return [];
    }

    private static void MakeWritable(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }
        // Folders alone get octal 755 back, since removing a file on Unix depends on its folder's
        // mode and not on its own.
        File.SetUnixFileMode(folder, (UnixFileMode)Convert.ToInt32("755", 8));
        foreach (string dir in Directory.GetDirectories(folder, "*", SearchOption.AllDirectories))
        {
            File.SetUnixFileMode(dir, (UnixFileMode)Convert.ToInt32("755", 8));
        }
    }
}
