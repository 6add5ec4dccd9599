using System.Numerics;
using Halvane.Engine.Raylib;
using Xunit;

namespace Halvane.Desktop.Tests;

public class DrawListTests
{
    private static DrawList Frame(Action<DrawList>? change = null)
    {
        var list = new DrawList();
        list.Frame(new RayColor(10, 20, 30, 255), 540, 960);
        list.Scissor(0, 0, 540, 960);
        list.Quad(7, new RayColor(255, 255, 255, 255),
            new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 10), new Vector2(0, 1),
            new Vector2(10, 10), new Vector2(1, 1), new Vector2(10, 0), new Vector2(1, 0));
        change?.Invoke(list);
        list.ScissorOff();
        return list;
    }

    private static void Quad(DrawList l, uint texture, byte alpha, float x) =>
        l.Quad(texture, new RayColor(255, 255, 255, alpha),
            new Vector2(x, 0), default, new Vector2(x, 5), default, new Vector2(x + 5, 5), default, new Vector2(x + 5, 0), default);

    [Fact]
    public void The_same_drawing_twice_is_the_same_frame() => Assert.True(Frame().SameAs(Frame()));

    [Theory]
    [InlineData("texture")]
    [InlineData("alpha")]
    [InlineData("position")]
    [InlineData("extra")]
    public void Any_change_in_what_is_drawn_makes_a_different_frame(string what)
    {
        DrawList before = Frame(l => Quad(l, 3, 255, 20));
        DrawList after = Frame(l =>
        {
            switch (what)
            {
                case "texture": Quad(l, 4, 255, 20); break;
                case "alpha": Quad(l, 3, 254, 20); break;
                case "position": Quad(l, 3, 255, 20.01f); break;
                default: Quad(l, 3, 255, 20); Quad(l, 3, 255, 30); break;
            }
        });
        Assert.False(before.SameAs(after));
    }

    [Fact]
    public void A_window_resize_or_new_clear_colour_makes_a_different_frame()
    {
        var a = new DrawList();
        a.Frame(new RayColor(0, 0, 0, 255), 540, 960);
        var b = new DrawList();
        b.Frame(new RayColor(0, 0, 0, 255), 541, 960);
        var c = new DrawList();
        c.Frame(new RayColor(1, 0, 0, 255), 540, 960);
        Assert.False(a.SameAs(b));
        Assert.False(a.SameAs(c));
        b.Clear();
        b.Frame(new RayColor(0, 0, 0, 255), 540, 960);
        Assert.True(a.SameAs(b)); // cleared and recorded again: nothing of the old frame remains
    }
}
