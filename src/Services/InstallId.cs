using Microsoft.Extensions.Logging;

namespace Halvane.Services;

/// <summary>An identifier a simulated service keeps for this installation in a file of the data folder.</summary>
public static class InstallId
{
    /// <summary>The id in <paramref name="file"/>, made and kept on first use; one for this run only when the folder cannot be used.</summary>
    public static string Load(string file, ILogger logger)
    {
        try
        {
            if (File.Exists(file))
            {
                string text = File.ReadAllText(file).Trim();
                if (Guid.TryParse(text, out _))
                {
                    return text;
                }
                string kept = Halvane.Engine.RecoveredFiles.KeepFile(Path.GetDirectoryName(file)!, file, TimeProvider.System);
                logger.LogWarning("{File} is damaged; kept it as {Kept} and made a new id", file, kept);
            }
            string made = Guid.NewGuid().ToString("D");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, made);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("Cannot keep {File}: {Reason}; using an id for this run only", file, e.Message);
            return Guid.NewGuid().ToString("D");
        }
    }
}
