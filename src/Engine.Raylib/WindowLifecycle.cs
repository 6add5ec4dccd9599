namespace Halvane.Engine.Raylib;

/// <summary>
/// Turns the window's focus and minimised state, read once a frame, into the world's pause and focus
/// notices. A launch is an application open on a desktop: the first reading reports the end of a pause
/// once (unless the window starts minimised, when its restore does), so what the game does on coming
/// to the foreground (the open counter, the app-open advertisement) is reachable without minimising.
/// After that, minimising pauses and restoring resumes; focus changes are reported as they happen.
/// </summary>
internal sealed class WindowLifecycle
{
    private bool _started;
    private bool _focused = true;
    private bool _minimized;

    /// <summary>Reports to <paramref name="world"/> what changed since the last reading.</summary>
    public void Update(World world, bool focused, bool minimized)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!_started)
        {
            _started = true;
            _minimized = minimized;
            if (!minimized)
                world.NotifyPause(false);
        }
        if (focused != _focused)
        {
            _focused = focused;
            world.NotifyFocus(focused);
        }
        if (minimized != _minimized)
        {
            _minimized = minimized;
            world.NotifyPause(minimized);
        }
    }
}
