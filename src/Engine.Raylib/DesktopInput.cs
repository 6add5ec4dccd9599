using System.Numerics;

namespace Halvane.Engine.Raylib;

/// <summary>Feeds the mouse (as the pointer, in viewport pixels, y up) and the keyboard into a world's input, and window focus/minimise into its pause and focus notices.</summary>
public sealed class DesktopInput
{
    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private bool _focused = true;
    private bool _minimized;

    /// <summary>Reads raylib's input for this frame into the world.</summary>
    public void Poll(World world, ViewportLayout viewport)
    {
        InputState input = world.Input;
        Vector2 mouse = Raylib_cs.Raylib.GetMousePosition();
        Vector2 screen = viewport.WindowToScreen(mouse);
        bool pressed = Raylib_cs.Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left);
        bool released = Raylib_cs.Raylib.IsMouseButtonReleased(Raylib_cs.MouseButton.Left);
        if (mouse != _lastMouse)
        {
            if (!float.IsNaN(_lastMouse.X))
                input.Enqueue(new PointerInput(PointerAction.Move, screen));
            _lastMouse = mouse;
        }
        // A press that starts in the bars around the viewport is not the game's.
        if (pressed && viewport.Contains(mouse))
            input.Enqueue(new PointerInput(PointerAction.Down, screen));
        if (released)
            input.Enqueue(new PointerInput(PointerAction.Up, screen));

        ReadOnlySpan<Raylib_cs.KeyboardKey> keys = KeyMap.All;
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i] != Raylib_cs.KeyboardKey.Null)
                input.SetKey((Key)i, Raylib_cs.Raylib.IsKeyDown(keys[i]));
        }

        bool focused = Raylib_cs.Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            world.NotifyFocus(focused);
        }
        bool minimized = Raylib_cs.Raylib.IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            world.NotifyPause(minimized);
        }
    }
}
