namespace Halvane.Engine.Raylib;

/// <summary>A sprite's raster at one size, made on the thread pool. Jobs are kept for reuse once their raster is taken
/// in (<see cref="Recycle"/>), so a raster started in play allocates nothing on the render thread.</summary>
internal sealed class RasterJob : BackgroundJob
{
    private SpriteImage? image;
    private RasterImage? raster;

    private RasterJob()
    {
    }

    /// <summary>The bucketed width being made.</summary>
    public int Width { get; private set; }

    /// <summary>The bucketed height being made.</summary>
    public int Height { get; private set; }

    /// <summary>The ticket of the run started last.</summary>
    public JobTicket Ticket { get; private set; }

    /// <summary>The raster made (waits for it); rethrows what making it threw.</summary>
    public RasterImage Result
    {
        get
        {
            WaitAndThrowIfFailed();
            return raster!;
        }
    }

    /// <summary>Starts making <paramref name="source"/>'s raster at <paramref name="width"/> × <paramref name="height"/>, on a kept job when there is one.</summary>
    public static RasterJob Start(SpriteImage source, int width, int height)
    {
        RasterJob job = KeptObjects<RasterJob>.Take() ?? new RasterJob();
        job.image = source;
        job.Width = width;
        job.Height = height;
        job.raster = null;
        job.Ticket = job.Start();
        return job;
    }

    /// <summary>Gives a finished job back once its raster has been taken; nothing may use it afterwards.</summary>
    public void Recycle()
    {
        if (!IsCompleted)
            return;
        image = null;
        raster = null;
        KeptObjects<RasterJob>.Keep(this);
    }

    protected override void Execute() => raster = image!.RasterAt(Width, Height);
}
