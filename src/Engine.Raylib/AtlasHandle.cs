namespace Halvane.Engine.Raylib;

/// <summary>One entry of a <see cref="TextureAtlas"/> (or an <see cref="AtlasPacker"/>): stays valid until released or evicted; the default is no entry.</summary>
internal readonly record struct AtlasHandle(int Id, int Serial)
{
    /// <summary>True for the default handle, which never names an entry.</summary>
    public bool IsNone => Serial == 0;
}
