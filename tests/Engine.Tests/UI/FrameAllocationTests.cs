/*
 * Runs a scene with a grid, a row, a slider, buttons and looping music, and requires that sixty
 * frames allocate no managed memory on the test's thread. Setup and warm-up come before the first
 * reading, so that their allocations stay out of the measurement.
 */
using System.Numerics;
using Halvane.Engine;
using Xunit;

namespace Halvane.Engine.Tests.UI;

public sealed class FrameAllocationTests
{
    [Fact]
    public void A_running_ui_scene_allocates_nothing_per_frame()
    {
        using var ui = new UiWorld(540, 960);
        SceneObject canvas = UiWorld.MakeCanvas("Canvas");
        SceneObject grid = UiWorld.MakeRect(canvas, "Grid", Vector2.Zero, new Vector2(800f, 800f));
        grid.AddComponent<GridLayout>().FitContent = true;
        SceneObject row = UiWorld.MakeRect(canvas, "Row", Vector2.Zero, new Vector2(800f, 100f));
        row.AddComponent<HorizontalLayout>().Spacing = 10f;
        for (int i = 0; i < 12; i++)
        {
            UiWorld.MakeImage(grid, "Cell" + i, Vector2.Zero, Vector2.One).AddComponent<Button>();
            UiWorld.MakeImage(row, "Dot" + i, Vector2.Zero, new Vector2(40f, 40f));
        }

        SceneObject bar = UiWorld.MakeRect(canvas, "Bar", Vector2.Zero, new Vector2(400f, 40f));
        SceneObject fill = UiWorld.MakeRect(bar, "Fill", Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        Slider slider = bar.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        AudioSource music = canvas.AddComponent<AudioSource>();
        music.Clip = new AudioClip("Audio/Music", 30f);
        music.Loop = true;
        ui.Add(canvas);
        music.Play();
        Vector2 p = UiWorld.CenterOf(grid);
        // Presses and releases over the grid beforehand, so that work done on first use, such as
        // JIT compilation or list growth, is over before measuring.
        for (int i = 0; i < 4; i++)
        {
            ui.Down(p);
            ui.Step();
            ui.Up(p);
            ui.Step();
        }

        ui.Seconds(0.5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            slider.Value = i / 60f;
            // The width alternates between 540 and 541, so the canvas size changes from frame to
            // frame and does not settle.
            ui.World.Screen.Set(540 + (i % 2), 960);
            // Presses at frames 0, 10 and so on up to 50 and releases five frames later, giving
            // six full clicks.
            if (i % 10 == 0)
            {
                ui.Down(p);
            }
            else if (i % 10 == 5)
            {
                ui.Up(p);
            }

            ui.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty result: the music must still have been running while the frames
        // were measured.
        Assert.True(music.IsPlaying);
    }
}
