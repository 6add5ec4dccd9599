namespace Halvane.Engine.Raylib;

/// <summary>Resolves what to draw for a sprite: its region at the drawn size, the checker for a broken one, white for none; all from the shared atlas.</summary>
internal sealed class TextureSource : IDisposable
{
    private const int WhiteSide = 8;
    private TextureRegion white;
    private TextureRegion checker;
    private bool added;

    /// <summary>The atlas the regions live in.</summary>
    public TextureAtlas Atlas { get; } = new();

    /// <summary>A white region for plain rectangles.</summary>
    public TextureRegion White
    {
        get
        {
            Refresh();
            return white;
        }
    }

    /// <summary>The missing-image checker.</summary>
    public TextureRegion Checker
    {
        get
        {
            Refresh();
            return checker;
        }
    }

    private readonly DeferredWork? deferred;

    /// <summary>
    /// True while the world is drawn (its pictures are made ahead for the camera's start size; a zoom asks for the size it
    /// reaches): a picture held only smaller than asked is drawn from what is held while the bigger raster is made by
    /// <see cref="WarmUp"/> in the background.
    /// </summary>
    public bool GrowAhead { get; set; }

    /// <summary>Where rasters asked for while <see cref="GrowAhead"/> are made and taken in; without one, every size is made as drawn.</summary>
    public RasterWarmUp? WarmUp { get; set; }

    /// <summary>Makes pictures at once, or in the background while <paramref name="deferred"/> is active.</summary>
    public TextureSource(DeferredWork? deferred = null) => this.deferred = deferred;

    /// <summary>The region for a sprite drawn at about width × height window pixels (a plain white stand-in while its raster is still being made in the background).</summary>
    public TextureRegion For(Sprite? sprite, float width, float height)
    {
        if (sprite is null)
            return White;
        // Nothing of a flat or sub-pixel quad shows (an object scaled to zero, waiting for its entrance): no raster for it.
        if (!(width > 0f) || !(height > 0f) || (width < 1f && height < 1f))
            return White;
        if (sprite.Handle is SpriteImage image)
        {
            if (image.IsPlaceholder && image.TextureCount == 0)
                return Checker;
            TextureRegion region = image.TextureFor(Atlas, width, height, deferred is { Active: true } ? deferred : null, out bool pending, GrowAhead && WarmUp is not null, out bool ask);
            if (ask)
                WarmUp!.Ask(image, width, height);
            return pending ? White : region;
        }
        // A sprite from another backend (or released) has nothing we can draw.
        return Checker;
    }

    /// <inheritdoc />
    public void Dispose() => Atlas.Dispose();

    private void Refresh()
    {
        // Pinned: both stay where they are for the atlas's life, so every frame can draw from them.
        if (added)
            return;
        added = true;
        var white = new byte[WhiteSide * WhiteSide * 4];
        white.AsSpan().Fill(255);
        Atlas.TryAdd(WhiteSide, WhiteSide, white, pinned: true, out TextureRegion w, out _, out _, out _);
        // Sample only the middle of the block so filtering never reaches its transparent frame.
        float du = (w.U1 - w.U0) / 4f, dv = (w.V1 - w.V0) / 4f;
        this.white = new TextureRegion(w.Texture, w.U0 + du, w.V0 + dv, w.U1 - du, w.V1 - dv) { Opaque = new PixelRect(0, 0, WhiteSide / 2, WhiteSide / 2) };
        RasterImage checker = Placeholder.Create(64, 64);
        Atlas.TryAdd(64, 64, checker.Pixels, pinned: true, out this.checker, out _, out _, out _);
        checker.Release();
    }
}
