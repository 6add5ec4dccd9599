using System.Runtime.InteropServices;

namespace Halvane.Engine.Raylib;

/// <summary>What a recorded draw command does.</summary>
internal enum DrawKind : byte
{
    /// <summary>Starts a frame: the clear colour and window size (so a change of either redraws).</summary>
    Frame,
    /// <summary>A textured quad: four window-pixel corners with their texture coordinates.</summary>
    Quad,
    /// <summary>Clips further drawing to a window-pixel rect.</summary>
    Scissor,
    /// <summary>Ends clipping.</summary>
    ScissorOff,
}

/// <summary>One recorded draw step; plain data, so two frames compare byte for byte.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct DrawCommand
{
    /// <summary>What it does.</summary>
    public DrawKind Kind;
    /// <summary>Colour (R, G, B, A bytes).</summary>
    public byte R, G, B, A;
    /// <summary>GL texture id of a quad.</summary>
    public uint Texture;
    /// <summary>Corners (x, y) in window pixels in raylib's quad order (top-left, bottom-left, bottom-right, top-right), or the scissor rect / window size in the first slots.</summary>
    public float X0, Y0, X1, Y1, X2, Y2, X3, Y3;
    /// <summary>Texture coordinates of the four corners, same order.</summary>
    public float U0, V0, U1, V1, U2, V2, U3, V3;
    /// <summary>The window pixels it can change: a quad's box cut to the clip it was drawn under and to where its texels are not fully transparent (when known), the whole window for the frame's clear, none for a clip change.</summary>
    public PixelRect Bounds;
    /// <summary>Window pixels (inside <see cref="Bounds"/>) that a quad covers with fully opaque fragments, so nothing drawn before it shows there; often none.</summary>
    public PixelRect Occludes;
}
