using Halvane.Core;
using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>Reads a persisted record, creating it on the first run. A stored text that cannot be read
/// is copied to recovered/ in the data folder before a fresh record replaces it, so nothing the player
/// had is thrown away unseen.</summary>
public sealed class RecordReader
{
    private readonly string dataFolder;
    private readonly TimeProvider clock;

    public RecordReader(string dataFolder, TimeProvider clock)
    {
        this.dataFolder = dataFolder;
        this.clock = clock;
    }

    /// <summary>The stored record under <paramref name="key"/>, or <paramref name="fresh"/> (written at once)
    /// when there is none or it cannot be read. Members the text lacks keep the fresh record's values.</summary>
    public T Read<T>(string key, bool stored, string text, T fresh, Action<string> write) where T : class
    {
        if (!stored)
        {
            write(JsonFields.ToJson(fresh));
            return fresh;
        }
        try
        {
            JsonFields.Overwrite(text, fresh);
            return fresh;
        }
        catch (FormatException e)
        {
            Recover(key, text, e.Message);
            // Overwrite leaves the target untouched on failure, so fresh still holds the initial values.
            write(JsonFields.ToJson(fresh));
            return fresh;
        }
    }

    private void Recover(string key, string text, string reason)
    {
        try
        {
            string file = RecoveredFiles.KeepText(dataFolder, key, ".json", text, clock);
            LogEvenWhenSwitchedOff("Stored record " + key + " could not be read (" + reason + "); kept as " + file + " and started afresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The copy failed: the log is the last place the text survives.
            LogEvenWhenSwitchedOff("Stored record " + key + " could not be read (" + reason + ") nor copied aside (" + e.Message + "); its text was: " + text);
        }
    }

    // The game switches logging off before it reads the records; losing a player's record must still
    // leave a line in the log.
    private static void LogEvenWhenSwitchedOff(string text) => VexoLogger.LogErrorEvenWhenSwitchedOff(text);
}
