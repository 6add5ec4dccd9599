using SkiaSharp;

namespace Halvane.Engine.Raylib;

/// <summary>
/// An SVG document parsed once into its picture, by whoever needs it first: a few background workers go through the pictures in
/// the order they were loaded (so a scene's pictures are usually ready by the time they are drawn, without a
/// scene's worth of parses flooding the thread pool the first frame also needs), and a raster that needs a picture
/// nobody has reached yet parses it at once instead of waiting its turn.
/// </summary>
internal sealed class PendingSvg : IDisposable
{
    private static readonly int Workers = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);
    private static readonly System.Collections.Concurrent.ConcurrentQueue<PendingSvg> Queue = new();
    private static int Running;
    private static volatile bool Held;
    // Made with the first picture (at start-up), not at the first release in play.
    private static readonly Disposals DisposeQueue = new();

    private readonly Lazy<SKPicture?> picture;
    private volatile bool disposed;
    private int pictureDisposed;

    /// <summary>A picture <paramref name="parse"/> makes on first use (null when the document is broken).</summary>
    public PendingSvg(Func<SKPicture?> parse) => picture = new Lazy<SKPicture?>(parse, LazyThreadSafetyMode.ExecutionAndPublication);

    private PendingSvg(SKPicture parsed) => picture = new Lazy<SKPicture?>(parsed);

    /// <summary>A document already parsed.</summary>
    public static PendingSvg Done(SKPicture parsed) => new(parsed);

    /// <summary>The parsed picture (parsing it now, or waiting for the parse under way); null when the document is broken.</summary>
    public SKPicture? Picture => picture.Value;

    /// <summary>Until <see cref="ReleaseBackground"/>, queued parses wait: the first frame has the machine to itself (what it draws is parsed by its own rasters, or not at all when they come from the cache).</summary>
    public static void HoldBackground() => Held = true;

    /// <summary>Lets the background workers go through what was queued.</summary>
    public static void ReleaseBackground()
    {
        if (!Held)
            return;
        Held = false;
        for (int i = 0; i < Workers; i++)
            StartWorkers();
    }

    /// <summary>
    /// Stops the background workers once each has finished the parse in hand, and the documents let go in play are
    /// disposed (waiting at most <paramref name="wait"/>):
    /// called before the pictures are released at shutdown, so no parse is running while they are, nor when the
    /// process exits and the native libraries are torn down.
    /// </summary>
    public static void StopBackground(TimeSpan wait)
    {
        Held = true;
        SpinWait.SpinUntil(static () => Volatile.Read(ref Running) == 0 && DisposeQueue.Idle, wait);
    }

    /// <summary>Queues the parse for the background workers.</summary>
    public void StartInBackground()
    {
        Queue.Enqueue(this);
        if (!Held)
            StartWorkers();
    }

    private static void StartWorkers()
    {
        int running = Volatile.Read(ref Running);
        while (running < Workers)
        {
            int seen = Interlocked.CompareExchange(ref Running, running + 1, running);
            if (seen == running)
            {
                Task.Run(Drain);
                return;
            }
            running = seen;
        }
    }

    /// <summary>Disposes the document on the thread pool: a picture let go in play (the art of a level replaced), whose
    /// document's disposal allocates. Not at shutdown, where every picture goes before the native libraries do.</summary>
    public void DisposeOnPool() => DisposeQueue.Add(this);

    /// <inheritdoc />
    public void Dispose()
    {
        disposed = true;
        if (picture.IsValueCreated)
            DisposePicture();
    }

    // Exactly once, whether the owner or a worker that finished after the owner let go gets here first.
    private void DisposePicture()
    {
        if (Interlocked.Exchange(ref pictureDisposed, 1) == 0)
            picture.Value?.Dispose();
    }

    private static void Drain()
    {
        while (true)
        {
            while (!Held && Queue.TryDequeue(out PendingSvg? next))
            {
                if (next.disposed || next.picture.IsValueCreated)
                    continue;
                _ = next.picture.Value;
                // Released while it was being parsed: the owner may not have seen it made.
                if (next.disposed)
                    next.DisposePicture();
            }
            Interlocked.Decrement(ref Running);
            if (Queue.IsEmpty || Held)
                return;
            // Queued after the last look and before the count went down: take it on while there is room.
            if (Interlocked.Increment(ref Running) > Workers)
            {
                Interlocked.Decrement(ref Running);
                return;
            }
        }
    }

    // The documents let go in play, disposed by one kept work item on the pool: handing one over allocates nothing (a
    // level's worth fits the lists from the start).
    private sealed class Disposals : IThreadPoolWorkItem
    {
        private readonly object gate = new();
        private List<PendingSvg> waiting = new(256);
        private List<PendingSvg> taken = new(256);
        private volatile bool queued;

        // Nothing waiting and no disposal running.
        public bool Idle => !queued;

        public void Add(PendingSvg svg)
        {
            lock (gate)
            {
                waiting.Add(svg);
                if (queued)
                    return;
                queued = true;
            }
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        void IThreadPoolWorkItem.Execute()
        {
            while (true)
            {
                lock (gate)
                {
                    if (waiting.Count == 0)
                    {
                        queued = false;
                        return;
                    }
                    (waiting, taken) = (taken, waiting);
                }
                foreach (PendingSvg svg in taken)
                    svg.Dispose();
                taken.Clear();
            }
        }
    }
}
