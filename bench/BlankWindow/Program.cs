/*
 * Times how soon a bare window gets its first frame out: the loop prints the Unix time in
 * milliseconds once, right after the first EndDrawing, then keeps clearing until the window is
 * closed or the time is up.
 */
using System.Globalization;
using Raylib_cs;

namespace Halvane.Bench.BlankWindow;

/// <summary>Opens a 540×960 window, clears it at 60 fps and exits after the given seconds.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Invariant culture reads "2.5" alike on every machine; text that is no number throws
        // before a window opens.
        double exitAfter = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads this flag while creating the window, so it must precede InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "BlankWindow");
        Raylib.SetTargetFPS(60);
        bool first = true;
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() < exitAfter)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(20, 20, 24, 255));
            Raylib.EndDrawing();
            if (first)
            {
                first = false;
                Console.WriteLine("first-frame-unix-ms=" + TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));
            }
        }
        Raylib.CloseWindow();
        return 0;
    }
}
