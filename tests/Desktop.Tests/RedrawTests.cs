using System.Numerics;
using Halvane.Engine.Raylib;
using Raylib_cs;
using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>
/// The kept picture brought up to date by redrawing only the damaged rectangles must hold the very pixels a full
/// redraw of the same draw list makes: frame after frame of a changing list (sub-pixel moves, a turn, fades, a
/// clip that moves, quads that come and go, a new clear colour, opaque panels that hide what lies beneath), both
/// drawn in this process's own hidden window; and the same when the picture is kept in the window's back buffer,
/// including a frame that finds the back buffer overwritten behind its back.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed unsafe class RedrawTests
{
    private const int W = 320, H = 240;

    [DesktopFact]
    public void Redrawing_only_the_damaged_rectangles_gives_the_pixels_of_a_full_redraw()
    {
        using var window = HiddenWindow.Open(W, H, "redraw-test");
        Texture2D picture = Upload(Pattern(64, 48), 64, 48);
        Texture2D glyphs = Upload(Pattern(16, 16), 16, 16);
        byte[] panelPixels = Panel(40, 30);
        var panel = new TextureRegion(Upload(panelPixels, 40, 30), 0f, 0f, 1f, 1f) { Opaque = OpaqueArea.Largest(panelPixels, 40, 30) };
        Assert.Equal(new PixelRect(3, 3, 37, 27), panel.Opaque);
        byte[] cloudPixels = Cloud(48, 32);
        var cloud = new TextureRegion(Upload(cloudPixels, 48, 32), 0f, 0f, 1f, 1f) { Visible = OpaqueArea.Visible(cloudPixels, 48, 32) };
        Assert.Equal(new PixelRect(14, 8, 34, 24), cloud.Visible);
        RenderTexture2D full = Raylib.LoadRenderTexture(W, H);
        var kept = new KeptPicture();
        try
        {
            DrawList shown = new(), recording = new();
            int partial = 0, unchanged = 0;
            for (int frame = 0; frame < 24; frame++)
            {
                recording.Clear();
                Record(recording, frame, picture.Id, glyphs.Id, panel, cloud);
                bool drew = kept.Update(recording, shown, redrawAll: false, W, H);
                if (!drew)
                    unchanged++;
                else if (kept.PixelsDrawn < W * H)
                    partial++;

                Raylib.BeginTextureMode(full);
                Rlgl.DisableBackfaceCulling();
                recording.Execute();
                Raylib.EndTextureMode();
                AssertSamePixels(full, kept.Texture, frame);
                (shown, recording) = (recording, shown);
            }
            // The test means something only if most frames took the partial road, and the unchanged one none.
            Assert.True(partial >= 15, $"{partial} frames redrawn in part");
            Assert.Equal(1, unchanged);
        }
        finally
        {
            kept.Dispose();
            Raylib.UnloadRenderTexture(full);
            Raylib.UnloadTexture(picture);
            Raylib.UnloadTexture(glyphs);
            Raylib.UnloadTexture(panel.Texture);
            Raylib.UnloadTexture(cloud.Texture);
        }
    }

    [DesktopFact]
    public void A_drifting_band_of_clouds_far_apart_is_redrawn_only_around_each_cloud_and_gives_the_pixels_of_a_full_redraw()
    {
        using var window = HiddenWindow.Open(W, H, "redraw-band-test");
        Texture2D picture = Upload(Pattern(64, 48), 64, 48);
        TextureRegion band = Band();
        Assert.Equal(2, band.Parts.Count);
        RenderTexture2D full = Raylib.LoadRenderTexture(W, H);
        var kept = new KeptPicture();
        try
        {
            DrawList shown = new(), recording = new();
            for (int frame = 0; frame < 12; frame++)
            {
                recording.Clear();
                recording.Frame(new RayColor(10, 20, 30, 255), W, H);
                Quad(recording, picture.Id, 255, new Vector2(-20, -10), new Vector2(W + 30, H + 15), 0f);
                // The band spans the window; its clouds sit near its ends, over a sprite that moves between them.
                Quad(recording, picture.Id, 200, new Vector2(120 + frame * 0.7f, 70), new Vector2(40, 40), 0f);
                Cloud(recording, band, new Vector2(-10 + frame * 0.37f, 40.3f), new Vector2(330, 99));
                bool drew = kept.Update(recording, shown, redrawAll: false, W, H);
                if (frame > 0)
                {
                    // Two clouds of about 66 × 40 pixels and the sprite, not the band's box of 330 × 99.
                    Assert.True(drew);
                    Assert.InRange(kept.PixelsDrawn, 1, 330 * 99 / 2);
                }

                Raylib.BeginTextureMode(full);
                Rlgl.DisableBackfaceCulling();
                recording.Execute();
                Raylib.EndTextureMode();
                AssertSamePixels(full, kept.Texture, frame);
                (shown, recording) = (recording, shown);
            }
        }
        finally
        {
            kept.Dispose();
            Raylib.UnloadRenderTexture(full);
            Raylib.UnloadTexture(picture);
            Raylib.UnloadTexture(band.Texture);
        }
    }

    [DesktopFact]
    public void A_picture_kept_in_the_window_gives_the_pixels_of_a_full_redraw_and_leaves_a_window_that_lost_it()
    {
        using var window = HiddenWindow.Open(W, H, "redraw-window-test");
        Texture2D picture = Upload(Pattern(64, 48), 64, 48);
        Texture2D glyphs = Upload(Pattern(16, 16), 16, 16);
        byte[] panelPixels = Panel(40, 30);
        var panel = new TextureRegion(Upload(panelPixels, 40, 30), 0f, 0f, 1f, 1f) { Opaque = OpaqueArea.Largest(panelPixels, 40, 30) };
        byte[] cloudPixels = Cloud(48, 32);
        var cloud = new TextureRegion(Upload(cloudPixels, 48, 32), 0f, 0f, 1f, 1f) { Visible = OpaqueArea.Visible(cloudPixels, 48, 32) };
        RenderTexture2D full = Raylib.LoadRenderTexture(W, H);
        var kept = new KeptPicture(mayUseWindow: true);
        const int Frames = 24, Overwritten = 18;
        var shownInWindow = new byte[Frames][];
        try
        {
            DrawList shown = new(), recording = new();
            int partialInWindow = 0;
            for (int frame = 0; frame < Frames; frame++)
            {
                recording.Clear();
                Record(recording, frame, picture.Id, glyphs.Id, panel, cloud);
                Raylib.BeginDrawing();
                Rlgl.DisableBackfaceCulling();
                // Something else wrote over the back buffer since the last frame was shown.
                if (frame == Overwritten)
                    Raylib.ClearBackground(new Color(255, 0, 255, 255));
                bool drew = kept.Update(recording, shown, redrawAll: false, W, H);
                if (drew && kept.InWindow && kept.PixelsDrawn < W * H)
                    partialInWindow++;
                Assert.Equal(frame >= Overwritten, kept.LeftWindow);
                kept.Show();
                shownInWindow[frame] = WindowPixels();
                Raylib.EndDrawing();
                (shown, recording) = (recording, shown);
            }
            // Mesa's software GL under the test display keeps its back buffer, so the picture lived there until overwritten.
            Assert.True(partialInWindow >= 12, $"{partialInWindow} frames redrawn in part in the window");
            Assert.False(kept.InWindow);

            // The same frames drawn whole: into the window while the picture lived there (a window and a texture may
            // settle a pixel on an edge differently), then into a texture, as the picture was from then on.
            for (int frame = 0; frame < Frames; frame++)
            {
                recording.Clear();
                Record(recording, frame, picture.Id, glyphs.Id, panel, cloud);
                byte[] expected;
                if (frame < Overwritten)
                {
                    Raylib.BeginDrawing();
                    Rlgl.DisableBackfaceCulling();
                    recording.Execute();
                    expected = WindowPixels();
                    Raylib.EndDrawing();
                }
                else
                {
                    Raylib.BeginTextureMode(full);
                    Rlgl.DisableBackfaceCulling();
                    recording.Execute();
                    Raylib.EndTextureMode();
                    expected = TexturePixelsTopDown(full);
                }
                AssertSameColours(expected, shownInWindow[frame], frame);
            }
        }
        finally
        {
            kept.Dispose();
            Raylib.UnloadRenderTexture(full);
            Raylib.UnloadTexture(picture);
            Raylib.UnloadTexture(glyphs);
            Raylib.UnloadTexture(panel.Texture);
            Raylib.UnloadTexture(cloud.Texture);
        }
    }

    private static void Record(DrawList list, int frame, uint picture, uint glyphs, TextureRegion panel, TextureRegion cloud)
    {
        // Frame 9 repeats frame 8 exactly; frame 20 clears in another colour.
        int f = frame == 9 ? 8 : frame;
        list.Frame(f == 20 ? new RayColor(40, 10, 10, 255) : new RayColor(10, 20, 30, 255), W, H);
        // A backdrop larger than the window, scaled, filtered; an opaque one over part of it hides it there.
        Quad(list, picture, 255, new Vector2(-20, -10), new Vector2(W + 30, H + 15), 0f);
        Panel(list, panel, new Vector2(-5, 110), new Vector2(W + 10, 140));
        // Something moving by fractions of a pixel, half transparent, over and under still things.
        Quad(list, picture, 180, new Vector2(30 + f * 3.37f, 40.25f), new Vector2(60, 45), 0f);
        Quad(list, glyphs, 255, new Vector2(70, 50), new Vector2(16, 16), 0f);
        // Soft clouds in mostly transparent quads drifting by fractions of a pixel, one across the window's edge, one
        // over the panel: only where their visible texels can reach counts as damage.
        Cloud(list, cloud, new Vector2(-40 + f * 0.37f, 20.6f), new Vector2(144, 96));
        Cloud(list, cloud, new Vector2(100 - f * 0.61f, 100.2f), new Vector2(50.5f, 33.3f));
        // A pulse and a turn about a fixed centre.
        float pulse = 1f + 0.08f * MathF.Sin(f * 0.7f);
        Quad(list, picture, 255, new Vector2(220 - 40 * pulse, 60 - 25 * pulse), new Vector2(80 * pulse, 50 * pulse), f * 0.11f);
        // A clipped group whose clip moves, then a fading caption outside it.
        list.Scissor(20 + f % 5 * 7, 150, 120, 60);
        for (int i = 0; i < 6; i++)
            Quad(list, glyphs, 255, new Vector2(10 + i * 22 + f, 160), new Vector2(20, 20), 0f);
        list.ScissorOff();
        for (int i = 0; i < 5; i++)
            Quad(list, glyphs, (byte)(120 + f * 5), new Vector2(180 + i * 18, 200), new Vector2(16, 16), 0f);
        // A pulsing opaque panel over a moving sprite, with a caption on top.
        Quad(list, picture, 200, new Vector2(150 + f * 1.7f, 120), new Vector2(40, 40), 0f);
        float grow = 1f + 0.05f * MathF.Sin(f * 0.9f);
        Panel(list, panel, new Vector2(200 - 60 * grow, 140 - 30 * grow), new Vector2(120 * grow, 60 * grow));
        Quad(list, glyphs, 255, new Vector2(190, 130), new Vector2(16, 16), 0f);
        // A popup that comes for a few frames (the list changes length) and an overlay always drawn last.
        if (f is >= 12 and < 16)
            Quad(list, picture, 230, new Vector2(90, 70 + f), new Vector2(140, 90), 0f);
        Quad(list, glyphs, 200, new Vector2(290, 5), new Vector2(24, 24), 0f);
    }

    private static void Quad(DrawList list, uint texture, byte alpha, Vector2 at, Vector2 size, float turn)
    {
        Vector2 centre = at + size / 2f;
        Vector2 Corner(float x, float y) => centre + Vector2.Transform(new Vector2(x, y) * size / 2f, Matrix3x2.CreateRotation(turn));
        list.Quad(texture, new RayColor(255, 255, 255, alpha),
            Corner(-1, -1), new Vector2(0, 0), Corner(-1, 1), new Vector2(0, 1), Corner(1, 1), new Vector2(1, 1), Corner(1, -1), new Vector2(1, 0));
    }

    private static void Panel(DrawList list, TextureRegion panel, Vector2 at, Vector2 size)
    {
        Vector2 tl = at, bl = at + new Vector2(0, size.Y), br = at + size, tr = at + new Vector2(size.X, 0);
        var white = new RayColor(255, 255, 255, 255);
        list.Quad(panel.Texture.Id, white, tl, new Vector2(0, 0), bl, new Vector2(0, 1), br, new Vector2(1, 1), tr, new Vector2(1, 0),
            Draw.Occluded(panel, tl, br, tr, bl, new Halvane.Engine.Rect(0f, 0f, 1f, 1f), white));
    }

    private static void Cloud(DrawList list, TextureRegion cloud, Vector2 at, Vector2 size)
    {
        Vector2 tl = at, bl = at + new Vector2(0, size.Y), br = at + size, tr = at + new Vector2(size.X, 0);
        PixelRect reaches = Draw.Reached(cloud, tl, br, tr, bl, new Halvane.Engine.Rect(0f, 0f, 1f, 1f));
        Assert.True(reaches.Area < size.X * size.Y * 0.6f, $"{reaches} for a cloud of {size}");
        Span<PixelRect> parts = stackalloc PixelRect[VisibleParts.Max];
        int count = Draw.PartsReached(cloud, tl, br, tr, bl, new Halvane.Engine.Rect(0f, 0f, 1f, 1f), parts);
        list.Quad(cloud.Texture.Id, new RayColor(255, 255, 255, 255), tl, new Vector2(0, 0), bl, new Vector2(0, 1), br, new Vector2(1, 1), tr, new Vector2(1, 0),
            reaches: reaches, visibleParts: parts[..count]);
    }

    // 200 × 60 texels: two soft blobs near the ends (at 8-47 and 150-189 across), nothing between them.
    private static TextureRegion Band()
    {
        const int w = 200, h = 60;
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                float cx = x < 100 ? 28f : 170f;
                float d = MathF.Max(MathF.Abs(x + 0.5f - cx) / 20f, MathF.Abs(y + 0.5f - 30f) / 12f);
                (pixels[i], pixels[i + 1], pixels[i + 2]) = ((byte)(200 + x % 50), (byte)(230 - y), 250);
                pixels[i + 3] = d >= 1f ? (byte)0 : (byte)(255 * (1f - d) + 0.99f);
            }
        }
        PixelRect visible = OpaqueArea.Visible(pixels, w, h);
        return new TextureRegion(Upload(pixels, w, h), 0f, 0f, 1f, 1f) { Visible = visible, Parts = VisibleParts.Find(pixels, w, h, visible) };
    }

    // A soft white blob in the middle, its alpha falling to nothing well inside the edges; transparent texels carry colour too.
    private static byte[] Cloud(int w, int h)
    {
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                float dx = (x + 0.5f - w / 2f) / 10f, dy = (y + 0.5f - h / 2f) / 8f;
                float d = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
                (pixels[i], pixels[i + 1], pixels[i + 2]) = ((byte)(230 + x % 20), 240, (byte)(250 - y));
                pixels[i + 3] = d >= 1f ? (byte)0 : (byte)(255 * (1f - d) + 0.99f);
            }
        }
        return pixels;
    }

    // Opaque colours inside a frame three pixels wide that fades out.
    private static byte[] Panel(int w, int h)
    {
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4, edge = Math.Min(Math.Min(x, y), Math.Min(w - 1 - x, h - 1 - y));
                (pixels[i], pixels[i + 1], pixels[i + 2]) = ((byte)(200 - x * 3), (byte)(40 + y * 5), (byte)(x * y % 256));
                pixels[i + 3] = edge >= 3 ? (byte)255 : (byte)(edge * 80);
            }
        }
        return pixels;
    }

    // Colour and alpha both vary, so filtering and blending both show in the result.
    private static byte[] Pattern(int w, int h)
    {
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                pixels[i] = (byte)(x * 255 / (w - 1));
                pixels[i + 1] = (byte)(y * 255 / (h - 1));
                pixels[i + 2] = (byte)((x ^ y) * 37);
                pixels[i + 3] = (byte)(((x / 4 + y / 4) % 3) switch { 0 => 255, 1 => 140, _ => 30 });
            }
        }
        return pixels;
    }

    private static Texture2D Upload(byte[] pixels, int w, int h)
    {
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture2D texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    // The window's back buffer, top row first.
    private static byte[] WindowPixels()
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            Assert.Equal((W, H), (image.Width, image.Height));
            return new ReadOnlySpan<byte>(image.Data, W * H * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // A render texture's pixels (stored bottom row first), top row first.
    private static byte[] TexturePixelsTopDown(RenderTexture2D texture)
    {
        Image image = Raylib.LoadImageFromTexture(texture.Texture);
        try
        {
            var stored = new ReadOnlySpan<byte>(image.Data, W * H * 4);
            var pixels = new byte[W * H * 4];
            for (int y = 0; y < H; y++)
                stored.Slice((H - 1 - y) * W * 4, W * 4).CopyTo(pixels.AsSpan(y * W * 4));
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Colours only: the window has no alpha of its own to show.
    private static void AssertSameColours(byte[] expected, byte[] actual, int frame)
    {
        int differing = Differing(expected, actual, 3, out int first);
        Assert.True(differing == 0, $"frame {frame}: {differing} window pixels differ from a full redraw, the first at ({first % W}, {first / W})");
    }

    // Pixels (RGBA) whose first `channels` bytes differ, and the index of the first.
    private static int Differing(ReadOnlySpan<byte> expected, ReadOnlySpan<byte> actual, int channels, out int first)
    {
        int differing = 0;
        first = -1;
        for (int i = 0; i < expected.Length; i += 4)
        {
            if (!expected.Slice(i, channels).SequenceEqual(actual.Slice(i, channels)))
            {
                differing++;
                if (first < 0)
                    first = i / 4;
            }
        }
        return differing;
    }

    private static void AssertSamePixels(RenderTexture2D expected, RenderTexture2D actual, int frame)
    {
        Image a = Raylib.LoadImageFromTexture(expected.Texture);
        Image b = Raylib.LoadImageFromTexture(actual.Texture);
        try
        {
            var pa = new ReadOnlySpan<byte>(a.Data, W * H * 4);
            var pb = new ReadOnlySpan<byte>(b.Data, W * H * 4);
            int differing = Differing(pa, pb, 4, out int first);
            Assert.True(differing == 0, $"frame {frame}: {differing} pixels differ from a full redraw, the first at ({first % W}, {first / W})");
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
