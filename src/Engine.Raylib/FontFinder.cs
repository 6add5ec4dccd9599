using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Halvane.Engine.Raylib;

/// <summary>Finds a TTF/OTF font on this machine: the CADDOW_FONT setting, then fontconfig, then common paths.</summary>
internal sealed class FontFinder
{
    /// <summary>Environment variable naming a font file to use.</summary>
    public const string SettingName = "CADDOW_FONT";

    private static readonly string[] CommonPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    ];

    private readonly Func<string, string?> environment;
    private readonly Func<string, string?> fontconfig;
    private readonly ILogger logger;

    /// <summary>Uses the process environment and the system's fc-match.</summary>
    public FontFinder(ILogger logger)
        : this(Environment.GetEnvironmentVariable, QueryFontconfig, logger)
    {
    }

    /// <summary>Uses the given environment lookup and fontconfig query (pattern → file or null).</summary>
    public FontFinder(Func<string, string?> environment, Func<string, string?> fontconfig, ILogger logger)
    {
        this.environment = environment;
        this.fontconfig = fontconfig;
        this.logger = logger;
    }

    /// <summary>The path of a usable font file, or null when none is found (the caller falls back to the built-in font).</summary>
    public string? Find()
    {
        string? setting = environment(SettingName);
        if (!string.IsNullOrWhiteSpace(setting))
        {
            if (IsFontFile(setting))
                return setting;
            logger.LogWarning("{Setting}={Path} is not a readable TTF/OTF font; looking elsewhere", SettingName, setting);
        }

        foreach (string pattern in (ReadOnlySpan<string>)["sans:bold", "sans"])
        {
            string? found = fontconfig(pattern);
            if (found is not null && IsFontFile(found))
                return found;
        }

        foreach (string path in CommonPaths)
        {
            if (IsFontFile(path))
                return path;
        }
        return null;
    }

    /// <summary>True when the file exists and starts like a TrueType or OpenType font.</summary>
    public static bool IsFontFile(string path)
    {
        try
        {
            if (!File.Exists(path))
                return false;
            Span<byte> head = stackalloc byte[4];
            using FileStream stream = File.OpenRead(path);
            if (stream.Read(head) != 4)
                return false;
            uint tag = (uint)(head[0] << 24 | head[1] << 16 | head[2] << 8 | head[3]);
            // 0x00010000 TrueType, 'OTTO' CFF OpenType, 'true' old Apple TrueType.
            return tag is 0x00010000 or 0x4F54544F or 0x74727565;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string? QueryFontconfig(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Arguments go as a list so a pattern never reaches a shell.
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using Process? process = Process.Start(info);
            if (process is null)
                return null;
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
