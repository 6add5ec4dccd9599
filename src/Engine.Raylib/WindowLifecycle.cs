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
    private bool started;
    private bool focused = true;
    private bool minimized;

    /// <summary>Reports to <paramref name="world"/> what changed since the last reading.</summary>
    public void Update(World world, bool focused, bool minimized)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!started)
        {
            started = true;
            this.minimized = minimized;
            if (!minimized)
                world.NotifyPause(false);
        }
        if (focused != this.focused)
        {
            this.focused = focused;
            world.NotifyFocus(focused);
        }
        if (minimized != this.minimized)
        {
            this.minimized = minimized;
            world.NotifyPause(minimized);
        }
    }
}
