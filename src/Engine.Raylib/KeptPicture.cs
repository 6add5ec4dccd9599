using Raylib_cs;

namespace Halvane.Engine.Raylib;

/// <summary>The render texture a frame is drawn into and shown again while nothing changes: colour only.</summary>
internal static class KeptPicture
{
    /// <summary>
    /// A width × height RGBA render texture without the depth buffer raylib's own adds: 2D drawing never tests
    /// depth, and under a software GL that buffer would be as big as the picture, in the process.
    /// </summary>
    public static RenderTexture2D Load(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
            return Raylib_cs.Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(framebuffer);
        unsafe
        {
            uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            var texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            bool complete = Rlgl.FramebufferComplete(framebuffer);
            Rlgl.DisableFramebuffer();
            var target = new RenderTexture2D { Id = framebuffer, Texture = texture };
            if (complete)
                return target;
            Raylib_cs.Raylib.UnloadRenderTexture(target);
            return Raylib_cs.Raylib.LoadRenderTexture(width, height);
        }
    }
}
