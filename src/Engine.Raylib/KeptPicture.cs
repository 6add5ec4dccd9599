namespace Halvane.Engine.Raylib;

/// <summary>
/// The last frame's picture, brought up to each new frame by drawing again only where its draw list differs from
/// the one that made the picture (the damaged rectangles, each replayed scissored over what is there); a frame that
/// changed most of the window, a new size, or atlas pixels that may have moved under unchanged commands draw it
/// whole. Either way the pixels come out as a full replay of the new list makes them. The picture is kept in the
/// window's own back buffer where that buffer keeps its pixels across swaps (<see cref="WindowBackBuffer"/>), so a
/// frame costs only its damage; elsewhere in a render texture the size of the window, copied to the window each frame.
/// A frame that finds the back buffer not holding what the last frame left there (checked on one pixel the last
/// frame drew) moves the picture to the texture for good and draws it whole.
/// </summary>
internal sealed class KeptPicture : IDisposable
{
    // Past this share of the window, one plain replay costs less than a scissored pass per rectangle.
    private const double WholeShare = 0.6;

    // Splitting a part around an occluder goes this many levels deep, and stops once a frame has made this many
    // passes: each pass walks the whole list and flushes the batch at its texture changes.
    private const int MaxSplits = 2;
    private const int MaxPasses = 16;

    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;
    private const int OpenGlEs30 = 6; // raylib's value; this binding has no name for it
    private readonly DamageRects damage = new();
    private readonly bool mayUseWindow;
    private Raylib_cs.RenderTexture2D texture;
    private bool valid;
    private bool decided;
    private bool windowTellsAge;
    private int windowWidth, windowHeight;
    private int probeX, probeY;
    private uint probeValue;

    /// <summary>A picture kept in a render texture (<see cref="Texture"/>), or, when <paramref name="mayUseWindow"/>, in the
    /// window's back buffer if that keeps its pixels (decided at the first <see cref="Update"/>, with the window's context current).</summary>
    public KeptPicture(bool mayUseWindow = false) => this.mayUseWindow = mayUseWindow;

    /// <summary>True while the picture lives in the window's back buffer rather than in <see cref="Texture"/>.</summary>
    public bool InWindow { get; private set; }

    /// <summary>Set when the back buffer was found not holding the last frame and the picture moved to the texture.</summary>
    public bool LeftWindow { get; private set; }

    /// <summary>The render texture holding the picture (stored upside down, as render textures are); none while <see cref="InWindow"/>.</summary>
    public Raylib_cs.RenderTexture2D Texture => texture;

    /// <summary>Quads the last <see cref="Update"/> drew.</summary>
    public int QuadsDrawn { get; private set; }

    /// <summary>Window pixels the last <see cref="Update"/> drew again (the whole window for a full redraw, 0 when unchanged).</summary>
    public long PixelsDrawn { get; private set; }

    /// <summary>Scissored passes the last <see cref="Update"/> made (0 when it drew nothing).</summary>
    public int RectsDrawn { get; private set; }

    /// <summary>
    /// Makes the picture show <paramref name="now"/> at width × height, given that it shows <paramref name="before"/>
    /// (unless <paramref name="redrawAll"/>: something other than the lists changed its pixels). False when the
    /// picture was already right and nothing was drawn. Call inside drawing mode, before anything else is drawn
    /// in the frame, where a texture mode may begin (not inside one).
    /// </summary>
    public bool Update(DrawList now, DrawList before, bool redrawAll, int width, int height)
    {
        (QuadsDrawn, PixelsDrawn, RectsDrawn) = (0, 0, 0);
        Decide();
        if (InWindow && !WindowHoldsPicture(width, height))
        {
            InWindow = false;
            LeftWindow = true;
            valid = false;
        }
        if (InWindow)
        {
            if (windowWidth != width || windowHeight != height)
            {
                (windowWidth, windowHeight) = (width, height);
                valid = false;
            }
        }
        else if (texture.Texture.Width != width || texture.Texture.Height != height)
        {
            Unload();
            texture = LoadColourOnly(width, height);
            TextureMemory.Added(width, height);
            valid = false;
        }
        bool whole = redrawAll || !valid;
        if (!whole)
        {
            now.DamageSince(before, damage);
            if (damage.Count == 0)
                return false;
            whole = damage.Area >= WholeShare * width * height;
        }
        if (!InWindow)
        {
            Raylib_cs.Raylib.BeginTextureMode(texture);
            Raylib_cs.Rlgl.DisableBackfaceCulling();
        }
        var window = new PixelRect(0, 0, width, height);
        if (whole)
        {
            DrawPart(now, window, 0);
        }
        else
        {
            for (int i = 0; i < damage.Count; i++)
                DrawPart(now, damage[i].Intersect(window), 0);
        }
        PixelRect drawn = whole ? window : damage[0].Intersect(window);
        if (InWindow)
            Probe(drawn.IsEmpty ? window : drawn, height);
        else
            Raylib_cs.Raylib.EndTextureMode();
        valid = true;
        return true;
    }

    /// <summary>
    /// Says that the window's back buffer now shows the whole of a list drawn straight into it at width × height (the
    /// first frame), so that the next <see cref="Update"/> draws only what changed since, when the picture lives there.
    /// </summary>
    public void ShownInWindow(int width, int height)
    {
        Decide();
        if (!InWindow)
            return;
        (windowWidth, windowHeight) = (width, height);
        Probe(new PixelRect(0, 0, width, height), height);
        valid = true;
    }

    private void Decide()
    {
        if (decided)
            return;
        decided = true;
        InWindow = mayUseWindow && WindowBackBuffer.Kept(out windowTellsAge);
    }

    // Before this frame draws: the back buffer must hold the last frame, by its age where the GL tells it, and at the
    // pixel the last frame drew and read back. A size change leaves it to the size check (a whole redraw).
    private bool WindowHoldsPicture(int width, int height)
    {
        if (!valid || windowWidth != width || windowHeight != height)
            return true;
        if (windowTellsAge && WindowBackBuffer.Age() != 1)
            return false;
        return WindowBackBuffer.Pixel(probeX, probeY, height) == probeValue;
    }

    // Remembers a pixel this frame drew (the middle of the given part), read back once drawing has finished.
    private void Probe(PixelRect drawn, int height)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        (probeX, probeY) = ((drawn.X0 + drawn.X1) / 2, (drawn.Y0 + drawn.Y1) / 2);
        probeValue = WindowBackBuffer.Pixel(probeX, probeY, height);
    }

    // Where an opaque quad covers much of the part, that much is drawn from it on, and the bands around it on their own.
    private void DrawPart(DrawList now, PixelRect part, int depth)
    {
        if (part.IsEmpty)
            return;
        if (depth >= MaxSplits || RectsDrawn >= MaxPasses || !now.FindOccluder(part, out int from, out PixelRect covered))
        {
            QuadsDrawn += now.ExecuteWithin(part);
            PixelsDrawn += part.Area;
            RectsDrawn++;
            return;
        }
        QuadsDrawn += now.ExecuteWithin(covered, from);
        PixelsDrawn += covered.Area;
        RectsDrawn++;
        DrawPart(now, new PixelRect(part.X0, part.Y0, part.X1, covered.Y0), depth + 1);
        DrawPart(now, new PixelRect(part.X0, covered.Y1, part.X1, part.Y1), depth + 1);
        DrawPart(now, new PixelRect(part.X0, covered.Y0, covered.X0, covered.Y1), depth + 1);
        DrawPart(now, new PixelRect(covered.X1, covered.Y0, part.X1, covered.Y1), depth + 1);
    }

    /// <summary>Puts the picture in the window's back buffer (inside drawing mode, before anything else is drawn there); where it already lives there, nothing is copied.</summary>
    public void Show()
    {
        if (InWindow)
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            return;
        }
        int w = texture.Texture.Width, h = texture.Texture.Height;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (CanBlit)
        {
            // A straight copy between framebuffers of one size: no texture sampling, no blending, same pixels.
            Raylib_cs.Rlgl.BindFramebuffer(ReadFramebuffer, texture.Id);
            Raylib_cs.Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
            Raylib_cs.Rlgl.BindFramebuffer(Framebuffer, 0);
            return;
        }
        // Older GL: a quad covering the window exactly, so without blending.
        Raylib_cs.Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.DrawTextureRec(texture.Texture, new Raylib_cs.Rectangle(0, 0, w, -h), System.Numerics.Vector2.Zero, Raylib_cs.Color.White);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.EnableColorBlend();
    }

    // Framebuffer blits exist from OpenGL 3.0 and OpenGL ES 3.0 on; raylib makes the call a no-op below that.
    private static bool CanBlit => Raylib_cs.Rlgl.GetVersion() is Raylib_cs.GlVersion.OpenGl33 or Raylib_cs.GlVersion.OpenGl43 || (int)Raylib_cs.Rlgl.GetVersion() == OpenGlEs30;

    // The binding of this raylib version declares rlBlitFramebuffer without its parameters.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>
    /// A width × height RGBA render texture without the depth buffer raylib's own adds: 2D drawing never tests
    /// depth, and under a software GL that buffer would be as big as the picture, in the process.
    /// </summary>
    private static Raylib_cs.RenderTexture2D LoadColourOnly(int width, int height)
    {
        uint framebuffer = Raylib_cs.Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
            return Raylib_cs.Raylib.LoadRenderTexture(width, height);
        Raylib_cs.Rlgl.EnableFramebuffer(framebuffer);
        unsafe
        {
            uint colour = Raylib_cs.Rlgl.LoadTexture(null, width, height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
            var picture = new Raylib_cs.Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            Raylib_cs.Rlgl.FramebufferAttach(framebuffer, colour, Raylib_cs.FramebufferAttachType.ColorChannel0, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
            bool complete = Raylib_cs.Rlgl.FramebufferComplete(framebuffer);
            Raylib_cs.Rlgl.DisableFramebuffer();
            var target = new Raylib_cs.RenderTexture2D { Id = framebuffer, Texture = picture };
            if (complete)
                return target;
            Raylib_cs.Raylib.UnloadRenderTexture(target);
            return Raylib_cs.Raylib.LoadRenderTexture(width, height);
        }
    }

    private void Unload()
    {
        if (texture.Id != 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(texture);
            TextureMemory.Removed(texture.Texture.Width, texture.Texture.Height);
        }
        texture = default;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Unload();
        valid = false;
    }
}
