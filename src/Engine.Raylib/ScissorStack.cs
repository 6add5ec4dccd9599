namespace Halvane.Engine.Raylib;

/// <summary>Nested clip rectangles in window pixels; each push intersects with the one below and applies it.</summary>
internal sealed class ScissorStack
{
    private readonly (int X, int Y, int W, int H)[] stack = new (int, int, int, int)[32];
    private int count;

    /// <summary>Number of active clips.</summary>
    public int Depth => count;

    /// <summary>Clips further drawing to the window-pixel rect (intersected with the current clip).</summary>
    public void Push(float x, float y, float w, float h)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        int x1 = (int)MathF.Ceiling(x + w), y1 = (int)MathF.Ceiling(y + h);
        if (count > 0)
        {
            var top = stack[count - 1];
            x0 = Math.Max(x0, top.X);
            y0 = Math.Max(y0, top.Y);
            x1 = Math.Min(x1, top.X + top.W);
            y1 = Math.Min(y1, top.Y + top.H);
        }
        var clip = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        if (count < stack.Length)
            stack[count] = clip;
        count++;
        Apply();
    }

    /// <summary>Removes the innermost clip and restores the one below (or none).</summary>
    public void Pop()
    {
        if (count == 0)
            return;
        count--;
        Apply();
    }

    /// <summary>Drops every clip.</summary>
    public void Clear()
    {
        if (count > 0)
        {
            count = 0;
            Apply();
        }
    }

    private void Apply()
    {
        if (count == 0)
        {
            Draw.Target.ScissorOff();
            return;
        }
        var c = stack[Math.Min(count, stack.Length) - 1];
        Draw.Target.Scissor(c.X, c.Y, c.W, c.H);
    }
}
