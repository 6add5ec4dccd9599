namespace Halvane.Engine.Raylib;

/// <summary>An 8-bit colour ready for raylib, made from the engine's float colour.</summary>
internal readonly record struct RayColor(byte R, byte G, byte B, byte A)
{
    /// <summary>Converts an engine colour (0..1 channels, clamped), with its alpha multiplied by a factor.</summary>
    public static RayColor From(Color c, float alphaFactor = 1f) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaFactor));

    /// <summary>The raylib colour.</summary>
    public Raylib_cs.Color ToRaylib() => new(R, G, B, A);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
