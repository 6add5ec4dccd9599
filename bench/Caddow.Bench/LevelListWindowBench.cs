using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Halvane.Caddow;
using Halvane.Caddow.App;
using Halvane.Engine;

namespace Halvane.Bench;

/// <summary>
/// The level list in the real window (run under a display): from the main menu over Level 1 it opens the
/// list 20 times with a click on the level-list button (pointer input, as the mouse gives it) and times
/// each from the click's release to the end of the first presented frame that shows the popup; then, with
/// the list open, it counts the bytes allocated per frame while a page glides and while the pointer drags
/// the pages back and forth, and the frame times of that drag. Run with
/// <c>dotnet run -c Release --project bench/Caddow.Bench -- level-list-window</c> (see bench/levelpopup/run.sh).
/// </summary>
public static class LevelListWindowBench
{
    private const int Opens = 20;
    private const int DragFrames = 240;

    public static int Run()
    {
        string content = ContentRoot.Find(null) ?? throw new DirectoryNotFoundException("no content folder above the benchmark");
        string data = Path.Combine(Path.GetTempPath(), "caddow-levellist-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var logger = new ConsoleLog { MinimumLevel = Microsoft.Extensions.Logging.LogLevel.Error };
        var options = new CaddowOptions { ExitAfter = 600 };
        var steps = Steps().GetEnumerator();
        var runner = new DesktopRunner(options, logger)
        {
            BeforeFrame = world =>
            {
                World = world;
                return steps.MoveNext();
            },
        };
        try
        {
            using var root = new CompositionRoot(options, content, data, logger);
            runner.Run(root.PrepareWorld);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        return 0;
    }

    private static World World = null!;

    // One step per frame, run before the frame; the frame, its drawing and its presentation follow.
    private static IEnumerable<bool> Steps()
    {
        var wall = Stopwatch.StartNew();
        while (Menu.instance is not { } m || m.UIMenu is not { ActiveInHierarchy: true } || m.isPlayingAnimShow
            || m.ButtonLstLevelGO?.GetComponent<CanvasGroup>() is not { Alpha: >= 1f })
        {
            if (wall.Elapsed.TotalSeconds > 120)
            {
                Console.WriteLine("level-list bench: the main menu never came");
                yield break;
            }
            yield return true;
        }
        Menu menu = Menu.instance!;
        Vector2 button = UIGeometry.ScreenRect(menu.ButtonLstLevelGO!.RectTransform!).Center;
        var openTimes = new List<double>();
        for (int k = 0; k < Opens; k++)
        {
            // Let the button's press animation and cooldown pass between opens.
            for (int i = 0; i < 30; i++)
            {
                yield return true;
            }
            World.Input.Enqueue(new PointerInput(PointerAction.Move, button));
            World.Input.Enqueue(new PointerInput(PointerAction.Down, button));
            yield return true;
            World.Input.Enqueue(new PointerInput(PointerAction.Up, button));
            long clicked = Stopwatch.GetTimestamp();
            LevelPopup? before = menu.levelPopup;
            yield return true;
            // Each step comes after the previous frame was presented: the first step that finds the popup
            // showing ends the time.
            while (!(menu.levelPopup is { IsDestroyed: false } p && !ReferenceEquals(p, before)
                && p.GetComponent<CanvasGroup>() is { Alpha: > 0f }))
            {
                yield return true;
            }
            openTimes.Add(Stopwatch.GetElapsedTime(clicked).TotalMilliseconds);
            if (k < Opens - 1)
            {
                for (int i = 0; i < 60; i++)
                {
                    yield return true;
                }
                menu.levelPopup!.OnClose();
            }
        }
        openTimes.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"open     click to first frame showing the list, {Opens} opens: median {openTimes[Opens / 2]:0.0} ms, worst {openTimes[^1]:0.0} ms (of which {BaseButton.PRESS_HALF_TIME * 2000:0} ms is the button's press animation)"));

        LevelPopup popup = menu.levelPopup!;
        ScrollSnap snap = popup.scrollSnap!;
        for (int i = 0; i < 120; i++)
        {
            yield return true;
        }

        // A glide to the next page: the snap itself (title, cover fade start) is the page change; the frames after it glide.
        snap.SnapToNext();
        yield return true;
        long glideStart = GC.GetAllocatedBytesForCurrentThread();
        int glideFrames = 0;
        while (snap.IsLerping)
        {
            glideFrames++;
            yield return true;
        }
        long glideBytes = GC.GetAllocatedBytesForCurrentThread() - glideStart;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"glide    {glideBytes / (double)Math.Max(1, glideFrames):0} bytes per frame over {glideFrames} frames (goal 0)"));
        for (int i = 0; i < 90; i++)
        {
            yield return true;
        }

        // A held drag: 2 px a frame to the left, then back, for 240 frames (a slow drag never snaps mid-way).
        Vector2 start = UIGeometry.ScreenRect(snap.SceneObject.RectTransform!).Center;
        World.Input.Enqueue(new PointerInput(PointerAction.Down, start));
        yield return true;
        Vector2 at = start;
        var frameTimes = new List<double>(DragFrames);
        long last = Stopwatch.GetTimestamp();
        long dragStart = 0;
        for (int i = 0; i < DragFrames; i++)
        {
            at += new Vector2(i % 60 < 30 ? -2f : 2f, 0f);
            World.Input.Enqueue(new PointerInput(PointerAction.Move, at));
            if (i == 20)
            {
                dragStart = GC.GetAllocatedBytesForCurrentThread();
            }
            yield return true;
            long now = Stopwatch.GetTimestamp();
            if (i > 0)
            {
                frameTimes.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            }
            last = now;
        }
        long dragBytes = GC.GetAllocatedBytesForCurrentThread() - dragStart;
        World.Input.Enqueue(new PointerInput(PointerAction.Up, at));
        yield return true;
        frameTimes.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"drag     {dragBytes / (double)(DragFrames - 20):0} bytes per frame over {DragFrames - 20} frames (goal 0)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames   while dragging: median {frameTimes[frameTimes.Count / 2]:0.00} ms, p99 {frameTimes[(int)(frameTimes.Count * 0.99)]:0.00} ms, worst {frameTimes[^1]:0.00} ms (60 fps target)"));
    }
}
