using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Halvane.Engine.Raylib;

/// <summary>
/// A frame's drawing recorded as plain commands, so the host can tell an unchanged frame from the
/// last one (and show the kept picture instead of drawing it all again), find the pixels a changed one
/// touches, and then replay it, whole or within a rectangle, through raylib's batch. Recording allocates
/// nothing once the buffer has grown.
/// </summary>
internal sealed class DrawList
{
    private static readonly PixelRect Everywhere = new(int.MinValue / 2, int.MinValue / 2, int.MaxValue / 2, int.MaxValue / 2);
    // An occluder's own pass pays off only when it hides at least this many pixel-layers, on at least this many pixels.
    private const long MinHidden = 16_384;
    private const long MinCover = 2_048;
    // A quad is scissored to its visible part in a clipped pass when that leaves out at least this many pixels.
    private const long MinTrimmed = 4_096;
    private DrawCommand[] commands = new DrawCommand[256];
    // Where each command's visible parts start in `parts` (a quad of a raster whose visible texels lie apart, in a few
    // boxes, each inside its bounds; none for anything else). Kept beside the commands, not in them: the parts follow
    // from what a command holds, and an earlier command's count must not make a later one compare different.
    private int[] partsFrom = new int[256];
    private PixelRect[] parts = new PixelRect[1024];
    private int partCount;
    private PixelRect window = Everywhere;
    private PixelRect clip = Everywhere;
    private PixelRect passClip;
    private PixelRect scissorSet;

    /// <summary>Commands recorded.</summary>
    public int Count { get; private set; }

    /// <summary>Quads among the recorded commands.</summary>
    public int QuadCount { get; private set; }

    /// <summary>Forgets the recorded commands.</summary>
    public void Clear()
    {
        Count = 0;
        QuadCount = 0;
        partCount = 0;
        window = clip = Everywhere;
    }

    /// <summary>Records the frame header: clear colour and window size.</summary>
    public void Frame(RayColor clear, int windowWidth, int windowHeight)
    {
        ref DrawCommand c = ref Next(DrawKind.Frame);
        (c.R, c.G, c.B, c.A) = (clear.R, clear.G, clear.B, clear.A);
        c.X0 = windowWidth;
        c.Y0 = windowHeight;
        window = clip = new PixelRect(0, 0, windowWidth, windowHeight);
        c.Bounds = window;
    }

    /// <summary>
    /// Records a textured quad (corners top-left, bottom-left, bottom-right, top-right with their texture coordinates);
    /// <paramref name="occludes"/> is the window pixels it covers with fully opaque fragments, if any are known;
    /// <paramref name="reaches"/> the window pixels outside which all its fragments are fully transparent, if known
    /// (empty: its whole box counts); <paramref name="visibleParts"/> boxes inside <paramref name="reaches"/> outside all
    /// of which its fragments are fully transparent too, when its visible texels lie apart (empty: <paramref name="reaches"/> serves).
    /// </summary>
    public void Quad(uint texture, RayColor color,
        Vector2 tl, Vector2 tlUv, Vector2 bl, Vector2 blUv, Vector2 br, Vector2 brUv, Vector2 tr, Vector2 trUv,
        PixelRect occludes = default, PixelRect reaches = default, ReadOnlySpan<PixelRect> visibleParts = default)
    {
        ref DrawCommand c = ref Next(DrawKind.Quad);
        QuadCount++;
        c.Texture = texture;
        (c.R, c.G, c.B, c.A) = (color.R, color.G, color.B, color.A);
        (c.X0, c.Y0, c.U0, c.V0) = (tl.X, tl.Y, tlUv.X, tlUv.Y);
        (c.X1, c.Y1, c.U1, c.V1) = (bl.X, bl.Y, blUv.X, blUv.Y);
        (c.X2, c.Y2, c.U2, c.V2) = (br.X, br.Y, brUv.X, brUv.Y);
        (c.X3, c.Y3, c.U3, c.V3) = (tr.X, tr.Y, trUv.X, trUv.Y);
        c.Bounds = Box(c).Intersect(clip);
        if (!reaches.IsEmpty)
            c.Bounds = c.Bounds.Intersect(reaches);
        if (!visibleParts.IsEmpty)
            KeepParts(ref c, visibleParts);
        c.Occludes = occludes.Intersect(c.Bounds);
    }

    // Keeps the parts that still show within the quad's bounds, and shrinks the bounds to the box around them; a quad
    // left with one part keeps none (its bounds say it all).
    private void KeepParts(ref DrawCommand c, ReadOnlySpan<PixelRect> visibleParts)
    {
        int first = partCount;
        PixelRect around = default;
        for (int i = 0; i < visibleParts.Length; i++)
        {
            PixelRect p = visibleParts[i].Intersect(c.Bounds);
            if (p.IsEmpty)
                continue;
            if (partCount == parts.Length)
                Array.Resize(ref parts, parts.Length * 2);
            parts[partCount++] = p;
            around = around.Union(p);
        }
        c.Bounds = around;
        if (partCount - first < 2)
            partCount = first;
    }

    // The visible parts of a command (empty when its bounds are all there is to know).
    private ReadOnlySpan<PixelRect> PartsOf(int index) =>
        parts.AsSpan(partsFrom[index], (index + 1 < Count ? partsFrom[index + 1] : partCount) - partsFrom[index]);

    // Adds the pixels a command can change: each of its visible parts, or its bounds.
    private void AddDamage(int index, DamageRects damage)
    {
        ReadOnlySpan<PixelRect> visible = PartsOf(index);
        if (visible.IsEmpty)
        {
            damage.Add(commands[index].Bounds);
            return;
        }
        for (int i = 0; i < visible.Length; i++)
            damage.Add(visible[i]);
    }

    // True when the command can change a pixel of the area: its bounds reach it, and one of its visible parts if it has them.
    private bool Reaches(int index, PixelRect area)
    {
        if (!commands[index].Bounds.Overlaps(area))
            return false;
        ReadOnlySpan<PixelRect> visible = PartsOf(index);
        if (visible.IsEmpty)
            return true;
        for (int i = 0; i < visible.Length; i++)
        {
            if (visible[i].Overlaps(area))
                return true;
        }
        return false;
    }

    /// <summary>Records a clip to a window-pixel rect.</summary>
    public void Scissor(int x, int y, int width, int height)
    {
        ref DrawCommand c = ref Next(DrawKind.Scissor);
        (c.X0, c.Y0, c.X1, c.Y1) = (x, y, width, height);
        clip = new PixelRect(x, y, x + width, y + height).Intersect(window);
    }

    /// <summary>Records the end of clipping.</summary>
    public void ScissorOff()
    {
        Next(DrawKind.ScissorOff);
        clip = window;
    }

    /// <summary>True when both lists hold the same commands, byte for byte.</summary>
    public bool SameAs(DrawList other) =>
        Count == other.Count &&
        MemoryMarshal.AsBytes(commands.AsSpan(0, Count)).SequenceEqual(MemoryMarshal.AsBytes(other.commands.AsSpan(0, other.Count)));

    /// <summary>
    /// Puts into <paramref name="damage"/> the pixels where this frame can differ from <paramref name="before"/>: where a
    /// command changed, what it covered before and what it covers now. Everywhere else both lists lay the same commands
    /// on each pixel in the same order, so a picture of <paramref name="before"/> is already right there.
    /// </summary>
    public void DamageSince(DrawList before, DamageRects damage)
    {
        damage.Clear();
        ReadOnlySpan<DrawCommand> was = before.commands.AsSpan(0, before.Count), now = commands.AsSpan(0, Count);
        int head = 0;
        while (head < was.Length && head < now.Length && Same(was[head], now[head]))
            head++;
        int tail = 0;
        while (tail < was.Length - head && tail < now.Length - head && Same(was[was.Length - 1 - tail], now[now.Length - 1 - tail]))
            tail++;
        was = was[head..^tail];
        now = now[head..^tail];
        if (was.Length == now.Length)
        {
            // The same shape (things moved, faded or changed picture): only the commands that differ count.
            for (int i = 0; i < now.Length; i++)
            {
                if (Same(was[i], now[i]))
                    continue;
                before.AddDamage(head + i, damage);
                AddDamage(head + i, damage);
            }
            return;
        }
        // Commands came or went: everything between the common start and end counts.
        for (int i = 0; i < was.Length; i++)
            before.AddDamage(head + i, damage);
        for (int i = 0; i < now.Length; i++)
            AddDamage(head + i, damage);
    }

    /// <summary>
    /// The quad whose opaque cover hides the most drawing beneath it within <paramref name="area"/>: replaying that part
    /// from it on (<see cref="ExecuteWithin"/>) gives the same pixels as replaying everything. False when no quad hides
    /// enough to be worth a pass of its own.
    /// </summary>
    public bool FindOccluder(PixelRect area, out int index, out PixelRect covered)
    {
        index = -1;
        covered = default;
        long best = MinHidden;
        ReadOnlySpan<DrawCommand> commands = this.commands.AsSpan(0, Count);
        for (int k = 0; k < commands.Length; k++)
        {
            PixelRect cover = commands[k].Occludes.Intersect(area);
            if (cover.Area < MinCover)
                continue;
            long hidden = 0;
            for (int i = 0; i < k; i++)
            {
                long under = commands[i].Bounds.Intersect(cover).Area;
                // Clearing is far cheaper than drawing a textured, blended quad over the same pixels.
                hidden += commands[i].Kind == DrawKind.Frame ? under / 8 : under;
            }
            // One that covers the whole area needs no pass of its own: starting there only leaves work out.
            if (hidden > best || (cover == area && hidden > 0 && (index < 0 || covered != area || hidden >= best)))
                (best, index, covered) = (hidden, k, cover);
        }
        return index >= 0;
    }

    /// <summary>Replays the commands through raylib (inside a drawing or texture mode); returns the quads drawn.</summary>
    public int Execute() => Replay(Everywhere, clipped: false, 0);

    /// <summary>
    /// Replays the commands clipped to a rectangle (inside a drawing or texture mode), leaving every pixel outside it
    /// as it was; within it the pixels come out as a full replay makes them. Starting <paramref name="from"/> an
    /// occluder that covers the whole rectangle (<see cref="FindOccluder"/>) leaves out what it hides, and draws it
    /// without blending. Returns the quads drawn.
    /// </summary>
    public int ExecuteWithin(PixelRect area, int from = 0) => Replay(area, clipped: true, from);

    private int Replay(PixelRect area, bool clipped, int from)
    {
        if (clipped)
        {
            ScissorTo(area);
            (passClip, scissorSet) = (area, area);
        }
        int quads = 0;
        ReadOnlySpan<DrawCommand> commands = this.commands.AsSpan(0, Count);
        for (int i = from; i < commands.Length; i++)
        {
            ref readonly DrawCommand c = ref commands[i];
            if (i == from && from > 0)
            {
                // Every fragment of it here is opaque, so blending would give the same pixels, only slower.
                Rlgl.DisableColorBlend();
                quads += Emit(c);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                continue;
            }
            switch (c.Kind)
            {
                case DrawKind.Frame:
                    if (clipped)
                        ScissorOnly(passClip);
                    // A clear stays inside the scissor, like any drawing.
                    Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(c.R, c.G, c.B, c.A));
                    break;
                case DrawKind.Quad:
                    // Nothing of it would land in the window, or in the area being drawn.
                    if (!Reaches(i, area))
                        break;
                    if (clipped)
                        ScissorOnly(Trimmed(i));
                    quads += Emit(c);
                    break;
                case DrawKind.Scissor:
                    if (clipped)
                    {
                        passClip = new PixelRect((int)c.X0, (int)c.Y0, (int)c.X0 + (int)c.X1, (int)c.Y0 + (int)c.Y1).Intersect(area);
                        ScissorOnly(passClip);
                        break;
                    }
                    Rlgl.DrawRenderBatchActive();
                    Raylib_cs.Raylib.BeginScissorMode((int)c.X0, (int)c.Y0, (int)c.X1, (int)c.Y1);
                    break;
                case DrawKind.ScissorOff:
                    if (clipped)
                    {
                        passClip = area;
                        ScissorOnly(passClip);
                        break;
                    }
                    Rlgl.DrawRenderBatchActive();
                    Raylib_cs.Raylib.EndScissorMode();
                    break;
            }
        }
        if (clipped)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.EndScissorMode();
        }
        return quads;
    }

    // Where a quad is drawn in a clipped pass: the pass's clip, or only the part of it where the quad's texels are not
    // all transparent when the rest is big enough to be worth a scissor change. The GL shades every fragment of the
    // quad inside the scissor, and a wide sprite that is mostly empty (a band of clouds, a layer of hills in a full-screen
    // quad) would otherwise be shaded and blended to no effect all over the pass. Fragments outside the quad's bounds
    // leave their pixels as they are, so scissoring them away gives the same picture.
    private PixelRect Trimmed(int index)
    {
        ref readonly DrawCommand c = ref commands[index];
        PixelRect visible = default;
        ReadOnlySpan<PixelRect> shown = PartsOf(index);
        if (shown.IsEmpty)
            visible = c.Bounds.Intersect(passClip);
        for (int i = 0; i < shown.Length; i++)
            visible = visible.Union(shown[i].Intersect(passClip));
        return Box(c).Intersect(passClip).Area - visible.Area >= MinTrimmed ? visible : passClip;
    }

    // The window pixels the quad's corners span (before any clip or cut to its visible texels).
    private static PixelRect Box(in DrawCommand c) => PixelRect.Around(
        MathF.Min(MathF.Min(c.X0, c.X1), MathF.Min(c.X2, c.X3)), MathF.Min(MathF.Min(c.Y0, c.Y1), MathF.Min(c.Y2, c.Y3)),
        MathF.Max(MathF.Max(c.X0, c.X1), MathF.Max(c.X2, c.X3)), MathF.Max(MathF.Max(c.Y0, c.Y1), MathF.Max(c.Y2, c.Y3)));

    // Sets the scissor of a clipped pass, flushing the batch only when it changes.
    private void ScissorOnly(PixelRect r)
    {
        if (r == scissorSet)
            return;
        scissorSet = r;
        ScissorTo(r);
    }

    private static int Emit(in DrawCommand c)
    {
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
        return 1;
    }

    private static void ScissorTo(PixelRect r)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginScissorMode(r.X0, r.Y0, r.Width, r.Height);
    }

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<DrawCommand>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<DrawCommand>(in b)));

    private ref DrawCommand Next(DrawKind kind)
    {
        if (Count == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
            Array.Resize(ref partsFrom, commands.Length);
        }
        partsFrom[Count] = partCount;
        ref DrawCommand c = ref commands[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }
}
