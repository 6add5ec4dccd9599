using System.Numerics;

namespace Halvane.Engine.Raylib;

/// <summary>Feeds the mouse (as the pointer, in viewport pixels, y up) and the keyboard into a world's input, and window focus/minimise into its pause and focus notices (see <see cref="WindowLifecycle"/>).</summary>
/// <remarks>Clicks and key taps that begin and end between two frames still reach the world: the button's
/// changes come from raw X events when there are any (see <see cref="X11RawButtons"/>), keys from raylib's
/// queue of pressed keys.</remarks>
internal sealed class DesktopInput : IDisposable
{
    private const int MaxEdges = 32;
    private readonly X11RawButtons? raw;
    private readonly MouseButtonTracker buttons = new();
    private readonly bool[] edges = new bool[MaxEdges];
    private readonly PointerAction[] actions = new PointerAction[MaxEdges + 2];
    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private readonly WindowLifecycle lifecycle = new();

    /// <summary>Reads the mouse through raylib, plus raw button events when <paramref name="raw"/> is given (owned from then on).</summary>
    public DesktopInput(X11RawButtons? raw = null) => this.raw = raw;

    /// <summary>Reads raylib's input for this frame into the world.</summary>
    public void Poll(World world, ViewportLayout viewport)
    {
        InputState input = world.Input;
        Vector2 mouse = Raylib_cs.Raylib.GetMousePosition();
        Vector2 screen = viewport.WindowToScreen(mouse);
        bool pressed = Raylib_cs.Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left);
        bool released = Raylib_cs.Raylib.IsMouseButtonReleased(Raylib_cs.MouseButton.Left);
        if (mouse != lastMouse)
        {
            if (!float.IsNaN(lastMouse.X))
                input.Enqueue(new PointerInput(PointerAction.Move, screen));
            lastMouse = mouse;
        }
        int edges = raw?.Read(this.edges) ?? 0;
        // A press that starts in the bars around the viewport (or, for raw events, anywhere off the window) is not the game's.
        bool pressIsGame = viewport.Contains(mouse) && (raw is null || Raylib_cs.Raylib.IsCursorOnScreen());
        int actions = buttons.Update(MemoryExtensions.AsSpan(this.edges, 0, edges), raw is not null, pressed, released, pressIsGame, this.actions);
        for (int i = 0; i < actions; i++)
            input.Enqueue(new PointerInput(this.actions[i], screen));

        // A key pressed and released between two frames is only in raylib's queue: report it pressed first,
        // and the held state below then releases it, which the world counts as a tap.
        for (Raylib_cs.KeyboardKey k = (Raylib_cs.KeyboardKey)Raylib_cs.Raylib.GetKeyPressed(); k != Raylib_cs.KeyboardKey.Null; k = (Raylib_cs.KeyboardKey)Raylib_cs.Raylib.GetKeyPressed())
        {
            if (KeyMap.FromRaylib(k) is var key and not Key.None)
                input.SetKey(key, true);
        }
        ReadOnlySpan<Raylib_cs.KeyboardKey> keys = KeyMap.All;
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i] != Raylib_cs.KeyboardKey.Null)
                input.SetKey((Key)i, Raylib_cs.Raylib.IsKeyDown(keys[i]));
        }

        lifecycle.Update(world, Raylib_cs.Raylib.IsWindowFocused(), Raylib_cs.Raylib.IsWindowMinimized());
    }

    /// <inheritdoc />
    public void Dispose() => raw?.Dispose();
}
