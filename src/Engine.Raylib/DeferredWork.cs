namespace Halvane.Engine.Raylib;

/// <summary>
/// Slow preparation (SVG rasters, glyph sheets) started on the thread pool while a frame is recorded, so many
/// new pictures and font sizes are made side by side instead of one after another. Whoever finds its work not
/// ready leaves it out of the recording; the host waits and records the frame again.
/// </summary>
internal sealed class DeferredWork
{
    private readonly List<JobTicket> jobs = new(16);

    /// <summary>True between <see cref="Begin"/> and <see cref="End"/>: new work may be started instead of done at once.</summary>
    public bool Active { get; private set; }

    /// <summary>Lets work start in the background from now on.</summary>
    public void Begin() => Active = true;

    /// <summary>Adds work started while active.</summary>
    public void Add(JobTicket job) => jobs.Add(job);

    /// <summary>True while something started is not finished yet (<see cref="End"/> would wait).</summary>
    public bool Unfinished
    {
        get
        {
            for (int i = 0; i < jobs.Count; i++)
            {
                if (!jobs[i].IsCompleted)
                    return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Stops deferring and waits for what was started; true when anything was (the recording must be made again). With
    /// <paramref name="runUnstarted"/> (the first frame, which must not wait behind a start-up's busy pool) work the pool
    /// has not begun is done here; otherwise it is left to the pool, so that what it allocates stays off this thread.
    /// </summary>
    public bool End(bool runUnstarted = false)
    {
        Active = false;
        if (jobs.Count == 0)
            return false;
        for (int i = 0; i < jobs.Count; i++)
        {
            if (runUnstarted)
                jobs[i].RunOrWait();
            else
                jobs[i].Wait();
        }
        jobs.Clear();
        return true;
    }
}
