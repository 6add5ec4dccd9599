namespace Halvane.Engine.Raylib;

/// <summary>A font size's glyph sheet, baked on the thread pool. Jobs are kept for reuse once their sheet is taken in
/// (<see cref="Recycle"/>), so a size started in play allocates nothing on the render thread.</summary>
internal sealed class GlyphSheetJob : BackgroundJob
{
    private byte[] file = [];
    private FontCache.Sheet? sheet;

    private GlyphSheetJob()
    {
    }

    /// <summary>The bucketed pixel size being baked.</summary>
    public int Size { get; private set; }

    /// <summary>The ticket of the run started last.</summary>
    public JobTicket Ticket { get; private set; }

    /// <summary>The sheet baked, or null when the font could not be baked at that size (waits for it); rethrows what baking threw.</summary>
    public FontCache.Sheet? Result
    {
        get
        {
            WaitAndThrowIfFailed();
            return sheet;
        }
    }

    /// <summary>Starts baking <paramref name="fontFile"/> at <paramref name="size"/>, on a kept job when there is one.</summary>
    public static GlyphSheetJob Start(byte[] fontFile, int size)
    {
        GlyphSheetJob job = KeptObjects<GlyphSheetJob>.Take() ?? new GlyphSheetJob();
        job.file = fontFile;
        job.Size = size;
        job.sheet = null;
        job.Ticket = job.Start();
        return job;
    }

    /// <summary>Gives a finished job back once its sheet has been taken; nothing may use it afterwards.</summary>
    public void Recycle()
    {
        if (!IsCompleted)
            return;
        file = [];
        sheet = null;
        KeptObjects<GlyphSheetJob>.Keep(this);
    }

    protected override void Execute() => sheet = FontCache.Prepare(file, Size);
}
