using System.Globalization;
using Halvane.Engine;
using Microsoft.Extensions.Logging;

namespace Halvane.Core;

/// <summary>The game's logging facade over the engine's log (which the game switches off in shipped runs).</summary>
public static class VexoLogger
{
    public static void Log(string text) => Write(LogLevel.Information, text);

    public static void LogWarning(string text) => Write(LogLevel.Warning, text);

    public static void LogError(string text) => Write(LogLevel.Error, text);

    public static void LogFormat(string format, params object?[] args)
        => Write(LogLevel.Information, string.Format(CultureInfo.InvariantCulture, format, args));

    /// <summary>Logs an error even while the game has the log switched off: for losses a player could meet (a record or file that was set aside).</summary>
    public static void LogErrorEvenWhenSwitchedOff(string text)
    {
        World? world = World.Current;
        if (world is null)
        {
            return;
        }
        bool wasEnabled = world.App.LoggerEnabled;
        world.App.LoggerEnabled = true;
        try
        {
            LogError(text);
        }
        finally
        {
            world.App.LoggerEnabled = wasEnabled;
        }
    }

    private static void Write(LogLevel level, string text)
    {
        ILogger? logger = World.Current?.Logger;
#pragma warning disable CA1848, CA2254 // the text is the game's own, already composed
        logger?.Log(level, "{Text}", text);
#pragma warning restore CA1848, CA2254
    }
}
