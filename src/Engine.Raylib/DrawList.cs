using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Halvane.Engine.Raylib;

/// <summary>
/// A frame's drawing recorded as plain commands, so the host can tell an unchanged frame from the
/// last one (and show the kept picture instead of drawing it all again) and then replay it through
/// raylib's batch. Recording allocates nothing once the buffer has grown.
/// </summary>
internal sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];

    /// <summary>Commands recorded.</summary>
    public int Count { get; private set; }

    /// <summary>Quads among the recorded commands.</summary>
    public int QuadCount { get; private set; }

    /// <summary>Forgets the recorded commands.</summary>
    public void Clear()
    {
        Count = 0;
        QuadCount = 0;
    }

    /// <summary>Records the frame header: clear colour and window size.</summary>
    public void Frame(RayColor clear, int windowWidth, int windowHeight)
    {
        ref DrawCommand c = ref Next(DrawKind.Frame);
        (c.R, c.G, c.B, c.A) = (clear.R, clear.G, clear.B, clear.A);
        c.X0 = windowWidth;
        c.Y0 = windowHeight;
    }

    /// <summary>Records a textured quad (corners top-left, bottom-left, bottom-right, top-right with their texture coordinates).</summary>
    public void Quad(uint texture, RayColor color,
        Vector2 tl, Vector2 tlUv, Vector2 bl, Vector2 blUv, Vector2 br, Vector2 brUv, Vector2 tr, Vector2 trUv)
    {
        ref DrawCommand c = ref Next(DrawKind.Quad);
        QuadCount++;
        c.Texture = texture;
        (c.R, c.G, c.B, c.A) = (color.R, color.G, color.B, color.A);
        (c.X0, c.Y0, c.U0, c.V0) = (tl.X, tl.Y, tlUv.X, tlUv.Y);
        (c.X1, c.Y1, c.U1, c.V1) = (bl.X, bl.Y, blUv.X, blUv.Y);
        (c.X2, c.Y2, c.U2, c.V2) = (br.X, br.Y, brUv.X, brUv.Y);
        (c.X3, c.Y3, c.U3, c.V3) = (tr.X, tr.Y, trUv.X, trUv.Y);
    }

    /// <summary>Records a clip to a window-pixel rect.</summary>
    public void Scissor(int x, int y, int width, int height)
    {
        ref DrawCommand c = ref Next(DrawKind.Scissor);
        (c.X0, c.Y0, c.X1, c.Y1) = (x, y, width, height);
    }

    /// <summary>Records the end of clipping.</summary>
    public void ScissorOff() => Next(DrawKind.ScissorOff);

    /// <summary>True when both lists hold the same commands, byte for byte.</summary>
    public bool SameAs(DrawList other) =>
        Count == other.Count &&
        MemoryMarshal.AsBytes(commands.AsSpan(0, Count)).SequenceEqual(MemoryMarshal.AsBytes(other.commands.AsSpan(0, other.Count)));

    /// <summary>Replays the commands through raylib (inside a drawing or texture mode).</summary>
    public void Execute()
    {
        ReadOnlySpan<DrawCommand> commands = this.commands.AsSpan(0, Count);
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly DrawCommand c = ref commands[i];
            switch (c.Kind)
            {
                case DrawKind.Frame:
                    Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(c.R, c.G, c.B, c.A));
                    break;
                case DrawKind.Quad:
                    Rlgl.SetTexture(c.Texture);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Rlgl.TexCoord2f(c.U0, c.V0);
                    Rlgl.Vertex2f(c.X0, c.Y0);
                    Rlgl.TexCoord2f(c.U1, c.V1);
                    Rlgl.Vertex2f(c.X1, c.Y1);
                    Rlgl.TexCoord2f(c.U2, c.V2);
                    Rlgl.Vertex2f(c.X2, c.Y2);
                    Rlgl.TexCoord2f(c.U3, c.V3);
                    Rlgl.Vertex2f(c.X3, c.Y3);
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                case DrawKind.Scissor:
                    Rlgl.DrawRenderBatchActive();
                    Raylib_cs.Raylib.BeginScissorMode((int)c.X0, (int)c.Y0, (int)c.X1, (int)c.Y1);
                    break;
                case DrawKind.ScissorOff:
                    Rlgl.DrawRenderBatchActive();
                    Raylib_cs.Raylib.EndScissorMode();
                    break;
            }
        }
    }

    private ref DrawCommand Next(DrawKind kind)
    {
        if (Count == commands.Length)
            Array.Resize(ref commands, commands.Length * 2);
        ref DrawCommand c = ref commands[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }
}
