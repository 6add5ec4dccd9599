using Raylib_cs;

namespace Halvane.Engine.Raylib;

/// <summary>Resolves what to draw for a sprite: its texture at the drawn size, the checker for a broken one, white for none.</summary>
public sealed class TextureSource : IDisposable
{
    /// <summary>A 1×1 white texture for plain rectangles.</summary>
    public Texture2D White { get; }

    /// <summary>The missing-image checker.</summary>
    public Texture2D Checker { get; }

    /// <summary>Makes the shared textures; needs an open window.</summary>
    public unsafe TextureSource()
    {
        Raylib_cs.Image white = Raylib_cs.Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib_cs.Raylib.LoadTextureFromImage(white);
        Raylib_cs.Raylib.UnloadImage(white);
        RasterImage checker = Placeholder.Create(64, 64);
        fixed (byte* p = checker.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = 64, Height = 64, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Checker = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(Checker, TextureFilter.Point);
    }

    /// <summary>The texture for a sprite drawn at about width × height window pixels.</summary>
    public Texture2D For(Sprite? sprite, float width, float height)
    {
        if (sprite is null)
            return White;
        if (sprite.Handle is SpriteImage image)
            return image.IsPlaceholder && image.TextureCount == 0 ? Checker : image.TextureFor(width, height);
        // A sprite from another backend (or released) has nothing we can draw.
        return Checker;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadTexture(White);
        Raylib_cs.Raylib.UnloadTexture(Checker);
    }
}
