/*
 * Checks the order in which RenderOrder returns sprites and canvases, and how Camera converts
 * points and chooses its main instance. The collecting tests build a tree, add it to a UiWorld and
 * compare the names in the filled list with the expected drawing order, back to front. The camera
 * tests use a fixed screen size, because the expected pixels follow from it.
 */
using System.Numerics;
using Halvane.Engine;
using Xunit;

namespace Halvane.Engine.Tests.UI;

public sealed class RenderOrderTests
{
    static readonly Sprite Art = new("Art/Dot", 100f, 100f);

    /// <summary>
    /// Attaches the new object as the last child of the parent, so the order of calls is the
    /// hierarchy order that breaks ties. The renderer is returned so that a test can disable it or
    /// take its sprite away.
    /// </summary>
    static SpriteRenderer AddSprite(SceneObject parent, string name, int order)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Art;
        r.SortingOrder = order;
        return r;
    }

    static string Names(List<SpriteRenderer> list) => string.Join(" ", list.Select(r => r.Name));

    [Fact]
    public void Sprites_sort_by_group_then_order_then_hierarchy()
    {
        using var ui = new UiWorld();
        var scene = new SceneObject("Scene");
        AddSprite(scene, "Sky", -10);
        AddSprite(scene, "HeroLate", 5);
        var hero = new SceneObject("Hero");
        hero.Transform.SetParent(scene.Transform, keepWorld: false);
        // The group is sorted among the scene's sprites as one unit at order 5, and its members
        // are sorted just among themselves.
        hero.AddComponent<SortingGroup>().SortingOrder = 5;
        AddSprite(hero, "Arm", 3);
        // An order of -100 would put Body behind Sky at -10 if it counted for the whole scene.
        // Inside the group it merely puts Body before Arm and Head, which tie at 3 and keep their
        // hierarchy order.
        AddSprite(hero, "Body", -100);
        AddSprite(hero, "Head", 3);
        AddSprite(scene, "Floor", 0);
        AddSprite(scene, "Front", 10);
        SpriteRenderer off = AddSprite(scene, "Off", 0);
        // Off, NoSprite and InHidden must all be missing from the result: a disabled renderer, one
        // without a sprite, and one whose parent is inactive.
        off.Enabled = false;
        AddSprite(scene, "NoSprite", 0).Sprite = null;
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(scene.Transform, keepWorld: false);
        AddSprite(hidden, "InHidden", 0);
        hidden.SetActive(false);
        ui.Add(scene);

        var list = new List<SpriteRenderer>();
        RenderOrder.CollectSprites(ui.World, list);

        // The group takes its place at order 5, after HeroLate, which comes earlier in the hierarchy.
        Assert.Equal("Sky Floor HeroLate Body Arm Head Front", Names(list));
    }

    [Fact]
    public void Collecting_again_reuses_the_list_without_allocating()
    {
        using var ui = new UiWorld();
        var scene = new SceneObject("Scene");
        for (int i = 0; i < 100; i++)
        {
            // Orders run from 0 to 6 and repeat, so the sort meets many ties.
            AddSprite(scene, "S" + i, i % 7);
        }

        ui.Add(scene);
        // Room for 128 entries is more than the 100 sprites need, so the list never has to grow
        // while allocation is measured.
        var list = new List<SpriteRenderer>(128);
        var canvases = new List<Canvas>(4);
        RenderOrder.CollectSprites(ui.World, list);
        RenderOrder.CollectCanvases(ui.World, canvases);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            RenderOrder.CollectSprites(ui.World, list);
            RenderOrder.CollectCanvases(ui.World, canvases);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The list is refilled on each call and not appended to; 21 calls would otherwise leave
        // 2100 entries.
        Assert.Equal(100, list.Count);
        for (int i = 1; i < list.Count; i++)
        {
            Assert.True(list[i - 1].SortingOrder <= list[i].SortingOrder);
        }
    }

    [Fact]
    public void Canvases_sort_by_order_then_hierarchy_and_skip_disabled_ones()
    {
        using var ui = new UiWorld();
        SceneObject hud = ui.Add(UiWorld.MakeCanvas("Hud", 0));
        SceneObject popups = ui.Add(UiWorld.MakeCanvas("Popups", 10));
        ui.Add(UiWorld.MakeCanvas("Menu", 0));
        SceneObject toast = UiWorld.MakeRect(hud, "Toast", Vector2.Zero, Vector2.One);
        // Toast is a child of Hud but is listed by its own order of 20, so it comes last and not
        // next to its parent. Hud and Menu tie at 0 and keep the order in which they were added.
        toast.AddComponent<Canvas>().SortingOrder = 20;
        SceneObject off = ui.Add(UiWorld.MakeCanvas("Off", 5));
        off.GetComponent<Canvas>()!.Enabled = false;

        var list = new List<Canvas>();
        RenderOrder.CollectCanvases(ui.World, list);

        Assert.Equal("Hud Menu Popups Toast", string.Join(" ", list.Select(c => c.Name)));
        Assert.Same(popups.GetComponent<Canvas>(), list[2]);
    }

    /// <summary>
    /// The size is half the visible height, so size 5 on 1920 px gives 1920 / 10 = 192 px per unit.
    /// The point (1, 2) then maps to 540 + 192 = 732 and 960 + 384 = 1344. At size 10 a unit is 96
    /// px, and the point 5.625 left of and 10 below the camera lands on (0, 0).
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, 0f, 0f, 540f, 960f)]
    [InlineData(5f, 0f, 0f, 1f, 2f, 732f, 1344f)]
    [InlineData(10f, 3f, -2f, 3f, -2f, 540f, 960f)]
    [InlineData(10f, 3f, -2f, -2.625f, -12f, 0f, 0f)]
    public void Camera_maps_world_and_screen_both_ways(float size, float camX, float camY, float worldX, float worldY, float screenX, float screenY)
    {
        using var ui = new UiWorld(1080, 1920);
        var o = new SceneObject("Camera");
        o.Transform.Position = new Vector3(camX, camY, -10f);
        Camera camera = o.AddComponent<Camera>();
        camera.OrthographicSize = size;
        ui.Add(o);

        Vector2 screen = camera.WorldToScreen(new Vector3(worldX, worldY, 0f));
        Assert.Equal(screenX, screen.X, 3);
        Assert.Equal(screenY, screen.Y, 3);
        Vector3 back = camera.ScreenToWorld(new Vector2(screenX, screenY));
        Assert.Equal(worldX, back.X, 3);
        Assert.Equal(worldY, back.Y, 3);
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_with_the_highest_depth()
    {
        using var ui = new UiWorld();
        Camera MakeCamera(string name, float depth)
        {
            var o = new SceneObject(name);
            Camera c = o.AddComponent<Camera>();
            c.Depth = depth;
            ui.Add(o);
            return c;
        }

        // Main is static, so this expects that no camera is current before the test adds its own.
        Assert.Null(Camera.Main);
        Camera low = MakeCamera("Low", -1f);
        Camera high = MakeCamera("High", 3f);
        Assert.Same(high, Camera.Main);

        high.Enabled = false;
        Assert.Same(low, Camera.Main);

        // Enabled again before it is destroyed, so that the fall back to Low is caused by the
        // destruction and not by the earlier disabling.
        high.Enabled = true;
        ui.World.Destroy(high.SceneObject);
        ui.Step();
        Assert.Same(low, Camera.Main);
    }
}
