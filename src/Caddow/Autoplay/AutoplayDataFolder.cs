using System.Globalization;
using Halvane.Engine;
using Microsoft.Extensions.Logging;

namespace Halvane.Caddow.App;

/// <summary>
/// The data folder of an autoplay run: a fresh temporary one unless --data-dir names one, with the
/// level record set so that the game's own start-up resumes at the first level asked for.
/// </summary>
public sealed class AutoplayDataFolder : IDisposable
{
    // The preference key of the level record (the game's settings store keeps the same name).
    private const string LevelRecordKey = "DataLevelNormal";

    private readonly bool owned;
    private readonly DataFolderLock @lock;

    private AutoplayDataFolder(string path, bool owned, DataFolderLock folderLock)
    {
        Path = path;
        this.owned = owned;
        @lock = folderLock;
    }

    /// <summary>The folder in use.</summary>
    public string Path { get; }

    /// <summary>The folder asked for, or a new temporary one that is removed on dispose, locked for this run;
    /// null, with <paramref name="problem"/> in one line, when the folder cannot be used or another run holds it.</summary>
    public static AutoplayDataFolder? Open(string? requested, out string? problem)
    {
        if (requested is { Length: > 0 })
        {
            if (!DataFolder.TryResolve(requested, out string folder, out problem))
            {
                return null;
            }
            var folderLock = DataFolderLock.Acquire(folder, out problem);
            if (problem is not null)
            {
                folderLock.Dispose();
                return null;
            }
            return new AutoplayDataFolder(folder, owned: false, folderLock);
        }
        problem = null;
        string temp = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "caddow-autoplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        return new AutoplayDataFolder(temp, owned: true, DataFolderLock.Acquire(temp, out _));
    }

    /// <summary>
    /// Makes the stored progress resume at <paramref name="levelNumber"/> (1-based): the level in progress
    /// is that one and every level before it is won. A fresh folder asked to start at level 1 is left
    /// alone, so the game creates its records itself. Returns a note when it changed stored progress.
    /// </summary>
    public string? ResumeAt(int levelNumber, ILogger logger)
    {
        if (levelNumber == 1 && !File.Exists(System.IO.Path.Combine(Path, SqlitePrefs.FileName)))
        {
            // Nothing can be stored without the file; opening the store here would only make the game's own open wait for a second one.
            return null;
        }
        using SqlitePrefs prefs = SqlitePrefs.Open(Path, logger);
        bool stored = prefs.HasKey(LevelRecordKey);
        if (!stored && levelNumber == 1)
        {
            return null;
        }
        var record = new LevelData();
        if (stored)
        {
            try
            {
                JsonFields.Overwrite(prefs.GetString(LevelRecordKey), record);
            }
            catch (FormatException e)
            {
                // Kept in recovered/ as the game's own start-up would, before the fresh one replaces it.
                string text = prefs.GetString(LevelRecordKey);
                try
                {
                    string kept = RecoveredFiles.KeepText(Path, LevelRecordKey, ".json", text, TimeProvider.System);
                    logger.LogWarning("Stored record {Key} could not be read ({Reason}); kept as {Kept} and started afresh", LevelRecordKey, e.Message, kept);
                }
                catch (Exception io) when (io is IOException or UnauthorizedAccessException)
                {
                    logger.LogError("Stored record {Key} could not be read ({Reason}) nor copied aside ({Problem}); its text was: {Text}", LevelRecordKey, e.Message, io.Message, text);
                }
                record = new LevelData();
            }
        }
        int id = levelNumber - 1;
        if (stored && record.LastProcessing == id && record.Current == id)
        {
            return null;
        }
        if (!stored)
        {
            // Only the progress fields: the game fills in the rest (the level count) from its configuration.
            prefs.SetString(LevelRecordKey, string.Create(CultureInfo.InvariantCulture,
                $"{{\"LastProcessing\":{id},\"Current\":{id},\"LastWin\":{id - 1}}}"));
            return null;
        }
        record.LastProcessing = id;
        record.Current = id;
        record.LastWin = id - 1;
        prefs.SetString(LevelRecordKey, JsonFields.ToJson(record));
        return $"the stored progress was moved to level {levelNumber}";
    }

    /// <summary>Removes the folder when it was a temporary one.</summary>
    public void Dispose()
    {
        @lock.Dispose();
        if (!owned)
        {
            return;
        }
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the system's temp cleaning.
        }
    }
}
