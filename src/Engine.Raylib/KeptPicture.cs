namespace Halvane.Engine.Raylib;

/// <summary>
/// The last frame's picture, kept in a render texture the size of the window, and brought up to each new
/// frame by drawing again only where its draw list differs from the one that made the picture (the damaged
/// rectangles, each replayed scissored over what is there); a frame that changed most of the window, a new
/// size, or atlas pixels that may have moved under unchanged commands draw it whole. Either way the pixels
/// come out as a full replay of the new list makes them.
/// </summary>
internal sealed class KeptPicture : IDisposable
{
    // Past this share of the window, one plain replay costs less than a scissored pass per rectangle.
    private const double WholeShare = 0.6;

    private readonly DamageRects damage = new();
    private Raylib_cs.RenderTexture2D texture;
    private bool valid;

    /// <summary>The render texture holding the picture (stored upside down, as render textures are).</summary>
    public Raylib_cs.RenderTexture2D Texture => texture;

    /// <summary>Quads the last <see cref="Update"/> drew.</summary>
    public int QuadsDrawn { get; private set; }

    /// <summary>Window pixels the last <see cref="Update"/> drew again (the whole window for a full redraw, 0 when unchanged).</summary>
    public long PixelsDrawn { get; private set; }

    /// <summary>Rectangles the last <see cref="Update"/> drew, 0 when it replayed the list whole or drew nothing.</summary>
    public int RectsDrawn { get; private set; }

    /// <summary>
    /// Makes the picture show <paramref name="now"/> at width × height, given that it shows <paramref name="before"/>
    /// (unless <paramref name="redrawAll"/>: something other than the lists changed its pixels). False when the
    /// picture was already right and nothing was drawn. Call where a texture mode may begin (not inside one).
    /// </summary>
    public bool Update(DrawList now, DrawList before, bool redrawAll, int width, int height)
    {
        (QuadsDrawn, PixelsDrawn, RectsDrawn) = (0, 0, 0);
        if (texture.Texture.Width != width || texture.Texture.Height != height)
        {
            if (texture.Id != 0)
                Raylib_cs.Raylib.UnloadRenderTexture(texture);
            texture = Raylib_cs.Raylib.LoadRenderTexture(width, height);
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
        Raylib_cs.Raylib.BeginTextureMode(texture);
        Raylib_cs.Rlgl.DisableBackfaceCulling();
        if (whole)
        {
            QuadsDrawn = now.Execute();
            PixelsDrawn = (long)width * height;
        }
        else
        {
            var window = new PixelRect(0, 0, width, height);
            for (int i = 0; i < damage.Count; i++)
            {
                PixelRect r = damage[i].Intersect(window);
                if (r.IsEmpty)
                    continue;
                QuadsDrawn += now.ExecuteWithin(r);
                PixelsDrawn += r.Area;
                RectsDrawn++;
            }
        }
        Raylib_cs.Raylib.EndTextureMode();
        valid = true;
        return true;
    }

    /// <summary>Draws the picture over the whole window (inside drawing mode); it covers every pixel, so without blending.</summary>
    public void Show()
    {
        int w = texture.Texture.Width, h = texture.Texture.Height;
        Raylib_cs.Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.DrawTextureRec(texture.Texture, new Raylib_cs.Rectangle(0, 0, w, -h), System.Numerics.Vector2.Zero, Raylib_cs.Color.White);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.EnableColorBlend();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (texture.Id != 0)
            Raylib_cs.Raylib.UnloadRenderTexture(texture);
        texture = default;
        valid = false;
    }
}
