namespace Halvane.Engine.Raylib;

/// <summary>A rectangle of a texture to draw from, as texture coordinates (v runs top to bottom, as in the texture).</summary>
internal readonly record struct TextureRegion(Raylib_cs.Texture2D Texture, float U0, float V0, float U1, float V1)
{
    /// <summary>Texels of the region, from its top-left, known to be fully opaque (<see cref="OpaqueArea"/>); empty when none are.</summary>
    public PixelRect Opaque { get; init; }

    /// <summary>
    /// Texels of the region, from its top-left, holding all its texels that are not fully transparent
    /// (<see cref="OpaqueArea.Visible"/>); empty when not known, and then the whole region counts.
    /// </summary>
    public PixelRect Visible { get; init; }

    /// <summary>Texels of the region, from its top-left, in a few boxes that between them hold all of <see cref="Visible"/>'s texels that are not fully transparent (<see cref="VisibleParts"/>); none when one box serves or nothing is known.</summary>
    public VisibleParts Parts { get; init; }

    /// <summary>The whole of a texture.</summary>
    public static TextureRegion Whole(Raylib_cs.Texture2D texture) => new(texture, 0f, 0f, 1f, 1f);

    /// <summary>The texture coordinate for a point of the region given in 0..1, y up.</summary>
    public (float U, float V) Map(float x, float y) => (U0 + x * (U1 - U0), V0 + (1f - y) * (V1 - V0));
}
