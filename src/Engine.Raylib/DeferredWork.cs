namespace Halvane.Engine.Raylib;

/// <summary>
/// Slow preparation (SVG rasters, glyph sheets) started on the thread pool while a frame is recorded, so many
/// new pictures and font sizes are made side by side instead of one after another. Whoever finds its work not
/// ready leaves it out of the recording; the host waits and records the frame again.
/// </summary>
internal sealed class DeferredWork
{
    private readonly List<Task> tasks = new();

    /// <summary>True between <see cref="Begin"/> and <see cref="End"/>: new work may be started instead of done at once.</summary>
    public bool Active { get; private set; }

    /// <summary>Lets work start in the background from now on.</summary>
    public void Begin() => Active = true;

    /// <summary>Adds work started while active.</summary>
    public void Add(Task task) => tasks.Add(task);

    /// <summary>Stops deferring and waits for what was started; true when anything was (the recording must be made again).</summary>
    public bool End()
    {
        Active = false;
        if (tasks.Count == 0)
            return false;
        Task.WaitAll(tasks);
        tasks.Clear();
        return true;
    }
}
