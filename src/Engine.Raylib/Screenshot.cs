using Microsoft.Extensions.Logging;

namespace Halvane.Engine.Raylib;

/// <summary>Saves the viewport's pixels as a PNG; call after drawing and before the frame is presented.</summary>
public static class Screenshot
{
    /// <summary>Writes the viewport part of the back buffer to a PNG file; false (logged) when it fails.</summary>
    public static bool Save(string file, ViewportLayout viewport, ILogger logger)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            // Screen pixels can be denser than window units on scaled displays.
            float sx = (float)image.Width / Math.Max(1, Raylib_cs.Raylib.GetScreenWidth());
            float sy = (float)image.Height / Math.Max(1, Raylib_cs.Raylib.GetScreenHeight());
            var crop = new Raylib_cs.Rectangle(viewport.X * sx, viewport.Y * sy, viewport.Width * sx, viewport.Height * sy);
            Raylib_cs.Raylib.ImageCrop(ref image, crop);
            string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (folder is not null)
                Directory.CreateDirectory(folder);
            if (!Raylib_cs.Raylib.ExportImage(image, file))
            {
                logger.LogWarning("Screenshot {File} could not be written", file);
                return false;
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("Screenshot {File} could not be written: {Reason}", file, ex.Message);
            return false;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
