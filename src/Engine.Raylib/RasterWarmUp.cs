using System.Diagnostics;
using System.Numerics;
using Halvane.Skeleton;

namespace Halvane.Engine.Raylib;

/// <summary>
/// Gets the pictures and font sizes of a tree read from content (a scene, a template such as a level being
/// preloaded) ready before it is first shown: each sprite renderer, image and text of the tree, active or not, is
/// sized as the renderer will draw it at its authored scale, and its raster or glyph sheet made on the thread
/// pool. Finished work is taken into the atlas a little each frame, within a time budget, so no frame pays for
/// all of a level's art at once; a frame that needs a picture still under way waits for it with its other work.
/// </summary>
internal sealed class RasterWarmUp
{
    /// <summary>Most rasters and glyph sheets made for the warm-up at once.</summary>
    public static readonly int MaxRunning = Math.Max(2, Environment.ProcessorCount / 2);

    /// <summary>
    /// Most pixels of rasters made or being made for the warm-up and not taken in yet (beyond the first): a level's
    /// backdrops are 2.6 megapixels each, and with one per running slot their pixels, waiting for the frames to send
    /// them up a strip at a time, were the peak of the process's memory while the game loaded.
    /// </summary>
    public const long MaxOutstandingPixels = 6L * 1024 * 1024;

    /// <summary>Most time a frame spends taking finished rasters in.</summary>
    public static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(4);

    /// <summary>
    /// Most pixels of warmed rasters a frame takes in beyond its first one. Writing a raster into the atlas costs about
    /// a millisecond a megabyte under a software GL, so the time budget, checked only between rasters, would let one
    /// more large picture start just before it ends and run far past it; larger ones wait for the next frames.
    /// </summary>
    public const int UploadPixelBudget = 1024 * 1024;

    private readonly TextureSource textures;
    private readonly FontCache fonts;
    private readonly object gate = new();
    // Sized for a level and its popups, so queuing the next level's art in play grows no list.
    private readonly List<SceneObject> queued = new(16);
    private readonly List<SceneObject> walking = new(16);
    private readonly List<SpriteImage> warming = new(512);
    private readonly List<Canvas> canvases = new(16);
    private readonly List<Request> requests = new(2048);
    private readonly List<JobTicket> running = new(16);
    // World skeletons and canvas ones (live only: a canvas skeleton is posed where it stands).
    private readonly List<(Component Skeleton, Matrix4x4 ToScreen)> skeletons = new(64);
    private readonly List<SpriteAttachment> swaps = new(16);
    private Matrix4x4 worldToScreen;
    private bool hasCamera;
    private bool uiOnly;
    private float uiFallbackScale;

    /// <summary>Warms into the given textures and fonts.</summary>
    public RasterWarmUp(TextureSource textures, FontCache fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    /// <summary>Rasters started and not yet taken in (sprites and font sizes).</summary>
    public bool Busy => warming.Count > 0 || fonts.HasWarmed || requests.Count > 0;

    /// <summary>Queues a tree to warm at the next <see cref="Run"/> (any thread).</summary>
    public void Queue(SceneObject root)
    {
        lock (gate)
            queued.Add(root);
    }

    /// <summary>
    /// On the render thread: makes <paramref name="image"/>'s raster for a draw at about width × height pixels ahead of
    /// the rest of the queue (a zoom coming in wants it now), within the same limits, and takes it in as it does the rest.
    /// </summary>
    public void Ask(SpriteImage image, float width, float height) => requests.Insert(0, new Request(image, width, height));

    /// <summary>
    /// On the render thread, before a frame is recorded: starts the work of queued trees (unless <paramref name="startNew"/>
    /// is false: the first frame makes only what it shows), then takes in what is finished, within the budget.
    /// </summary>
    public void Run(World world, ViewportLayout viewport, bool startNew = true)
    {
        lock (gate)
        {
            if (queued.Count > 0 && startNew)
            {
                walking.AddRange(queued);
                queued.Clear();
            }
        }
        if (walking.Count > 0)
        {
            for (int i = 0; i < walking.Count; i++)
                Start(walking[i], world, viewport);
            walking.Clear();
        }
        if (skeletons.Count > 0)
        {
            (Component skeleton, Matrix4x4 toScreen) = skeletons[0];
            skeletons.RemoveAt(0);
            if (!skeleton.IsDestroyed)
            {
                ReadOnlySpan<SkeletonDrawItem> items = skeleton is SkeletonAnimator animator ? animator.GetStartDrawItems() : ((UISkeleton)skeleton).GetDrawItems();
                for (int i = 0; i < items.Length; i++)
                {
                    Warm(items[i].Sprite, items[i].QuadToWorld * toScreen, Vector2.Zero, Vector2.UnitX, Vector2.UnitY);
                    WarmSwaps(items[i], toScreen);
                }
            }
        }
        StartQueued(MaxRunning);
        if (!Busy)
            return;
        long until = Stopwatch.GetTimestamp() + (long)(UploadBudget.TotalSeconds * Stopwatch.Frequency);
        int taken = 0;
        bool full = false;
        for (int i = 0; i < warming.Count && !full && Stopwatch.GetTimestamp() < until; i++)
        {
            SpriteImage image = warming[i];
            while (Stopwatch.GetTimestamp() < until)
            {
                int next = image.NextWarmedPixels;
                if (next == 0)
                    break;
                if (taken > 0 && taken + next > UploadPixelBudget)
                {
                    full = true;
                    break;
                }
                if (!image.AdoptWarmed(textures.Atlas))
                    break;
                taken += next;
            }
            if (!image.HasWarmed)
                warming.RemoveAt(i--);
        }
        while (Stopwatch.GetTimestamp() < until && fonts.AdoptWarmed())
        {
        }
    }

    /// <summary>
    /// Starts asked-for rasters and font sizes until <paramref name="limit"/> are being made or made and not taken in
    /// yet, or their pixels would pass <paramref name="pixelLimit"/> (<see cref="MaxOutstandingPixels"/>; one is always
    /// let start): a few at a time, so a picture a frame needs now is not queued on the thread pool behind a whole
    /// level's art, and the pixels waiting for the atlas stay a few pictures' worth (the frames take them in at their
    /// own pace; a level's art made faster than that would only sit in memory).
    /// </summary>
    public void StartQueued(int limit, long pixelLimit = MaxOutstandingPixels)
    {
        for (int i = 0; i < running.Count; i++)
        {
            if (running[i].IsCompleted)
                running.RemoveAt(i--);
        }
        int outstanding = fonts.WarmedCount;
        long pixels = 0;
        for (int i = 0; i < warming.Count; i++)
        {
            outstanding += warming[i].WarmedCount;
            pixels += warming[i].WarmedPixels;
        }
        int next = 0;
        for (; next < requests.Count && running.Count < limit && outstanding < limit; next++)
        {
            Request r = requests[next];
            long asked = r.Image is null ? 0 : (long)SizeBucket.Round(r.Width) * SizeBucket.Round(r.Height);
            // Kept in order: a big picture waits for room rather than let the smaller ones after it go first for ever.
            if (outstanding > 0 && pixels + asked > pixelLimit && asked > 0)
                break;
            JobTicket? started = r.Image is null ? fonts.Warm(r.Width) : r.Image.Warm(r.Width, r.Height);
            if (started is not { } ticket)
                continue;
            running.Add(ticket);
            outstanding++;
            pixels += asked;
            if (r.Image is not null && !warming.Contains(r.Image))
                warming.Add(r.Image);
        }
        requests.RemoveRange(0, next);
    }

    /// <summary>Queues the rasters and font sizes <paramref name="root"/>'s tree will draw (started a few at a time by <see cref="Run"/>).</summary>
    public void Start(SceneObject root, World world, ViewportLayout viewport)
    {
        Camera? camera = FindCamera(root.Transform) ?? Camera.MainOf(world);
        // The world at the size the camera starts at and each wider one it will take (as told by the content), else at
        // the size it has. A zoom in is not made ahead: its pictures, two or three times the pixels, would be held from
        // the level's load (the menu's whole stay, for the first level) to its zoom, and are made when the zoom begins,
        // the start size's pictures drawing meanwhile (TextureSource.GrowAhead).
        int sizes = camera is null ? 0 : Math.Max(1, camera.PlannedSizes.Count);
        float start = camera is null ? 0f : camera.PlannedSizes.Count > 0 ? camera.PlannedSizes[0] : camera.OrthographicSize;
        for (int i = 0; i < sizes; i++)
        {
            float size = camera!.PlannedSizes.Count > 0 ? camera.PlannedSizes[i] : camera.OrthographicSize;
            if (!(size > 0f) || size < start || !NeededFor(camera, size, start))
                continue;
            float ppu = viewport.Height / (2f * size);
            worldToScreen = camera.Transform.WorldToLocal * Matrix4x4.CreateScale(ppu, ppu, 1f);
            hasCamera = true;
            Visit(root.Transform, null, true);
        }
        hasCamera = false;
        // A UI tree outside any canvas (a template of a button or a popup) is sized as the screen's root canvas would.
        uiFallbackScale = 0f;
        RenderOrder.CollectCanvases(world, canvases);
        for (int i = 0; i < canvases.Count && uiFallbackScale == 0f; i++)
        {
            if (canvases[i].IsRoot)
                uiFallbackScale = canvases[i].ScaleFactor;
        }
        canvases.Clear();
        Matrix4x4? ui = uiFallbackScale > 0f ? Matrix4x4.CreateScale(uiFallbackScale, uiFallbackScale, 1f) : null;
        uiOnly = true;
        Visit(root.Transform, ui, false);
        uiOnly = false;
    }

    // A raster serves draws down to half its size, so a planned size whose pictures a nearer one's (a smaller
    // size's, from the start size on) rasters already serve needs none of its own.
    private static bool NeededFor(Camera camera, float size, float start)
    {
        List<float> planned = camera.PlannedSizes;
        for (int i = 0; i < planned.Count; i++)
        {
            float nearer = planned[i];
            if (nearer >= start && nearer < size && size <= nearer * 1.9f)
                return false;
        }
        return true;
    }

    // The screen's hidden parts are made ahead only where marked (WarmAhead), with all they hold, hidden or not; a
    // template read hidden (a popup made on demand) is left too. The world is made whole: its hidden art shows as
    // the level's stages play.
    private void Visit(Transform t, Matrix4x4? uiToScreen, bool ahead)
    {
        SceneObject o = t.SceneObject;
        if (o.IsDestroyed)
            return;
        if (uiOnly && !ahead)
        {
            if (!o.ActiveSelf && o.GetComponent<WarmAhead>() is null)
                return;
            ahead = !o.ActiveSelf;
        }
        IReadOnlyList<Component> components = o.Components;
        for (int c = 0; c < components.Count; c++)
        {
            if (uiOnly && components[c] is Canvas { IsRoot: true, RectTransform: { } rootRect } canvas)
            {
                float scale = canvas.ScaleFactor;
                uiToScreen = rootRect.WorldToLocal * Matrix4x4.CreateScale(scale, scale, 1f);
            }
        }
        for (int c = 0; c < components.Count; c++)
        {
            switch (components[c])
            {
                case SpriteRenderer { Sprite: { } sprite } renderer when hasCamera:
                    WarmWorld(sprite, renderer.Transform.LocalToWorld);
                    break;
                case SkeletonAnimator skeleton when hasCamera:
                    // Posing a skeleton first reads its file: one a frame, later.
                    skeletons.Add((skeleton, worldToScreen));
                    break;
                case UISkeleton skeleton when uiOnly && uiToScreen is { } m && skeleton.SceneObject.World is not null:
                    skeletons.Add((skeleton, m));
                    break;
                case Image { Sprite: { } sprite } image when uiOnly && uiToScreen is { } m && o.RectTransform is { } rect:
                    Rect r = image.DrawRect;
                    Matrix4x4 toScreen = rect.LocalToWorld * m;
                    Warm(sprite, toScreen, new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMin), new Vector2(r.XMin, r.YMax));
                    break;
                // Also a text still empty: the game fills it in when it shows (a score, a level number).
                case Text text when uiOnly && uiToScreen is { } m:
                    Matrix4x4 textToScreen = text.Transform.LocalToWorld * m;
                    float unit = new Vector2(textToScreen.M21, textToScreen.M22).Length();
                    if (unit > 0f && text.FontSize * unit >= 1f)
                        requests.Add(new Request(null, text.FontSize * unit, 0f));
                    break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
            Visit(t.GetChild(i), uiToScreen, ahead);
    }

    // The slot's other pictures (a face's expressions, a costume piece), which its animations swap in later, at the
    // pose of the slot's bone in the start pose: made on the frame of the swap they came in pairs (eyes and mouth).
    private void WarmSwaps(in SkeletonDrawItem item, Matrix4x4 toScreen)
    {
        if (!Matrix3x2.Invert(item.Attachment.QuadToBone, out Matrix3x2 quadFromBone))
            return;
        Matrix4x4 boneToScreen = new Matrix4x4(quadFromBone) * item.QuadToWorld * toScreen;
        swaps.Clear();
        item.Slot.CollectAttachments(swaps);
        for (int i = 0; i < swaps.Count; i++)
        {
            SpriteAttachment other = swaps[i];
            if (!ReferenceEquals(other, item.Attachment) && other.Sprite is { } sprite)
                Warm(sprite, new Matrix4x4(other.QuadToBone) * boneToScreen, Vector2.Zero, Vector2.UnitX, Vector2.UnitY);
        }
        swaps.Clear();
    }

    private void WarmWorld(Sprite sprite, Matrix4x4 localToWorld)
    {
        float ppu = sprite.PixelsPerUnit > 0f ? sprite.PixelsPerUnit : 100f;
        float w = sprite.Width / ppu, h = sprite.Height / ppu;
        float x0 = -sprite.Pivot.X * w, y0 = -sprite.Pivot.Y * h;
        Warm(sprite, localToWorld * worldToScreen, new Vector2(x0, y0), new Vector2(x0 + w, y0), new Vector2(x0, y0 + h));
    }

    // Sized the way the renderer sizes a quad: the lengths of its bottom and left edges on screen.
    private void Warm(Sprite sprite, Matrix4x4 m, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topLeft)
    {
        if (sprite.Handle is not SpriteImage image)
            return;
        Vector2 bl = Screen(m, bottomLeft);
        float w = Vector2.Distance(bl, Screen(m, bottomRight)), h = Vector2.Distance(bl, Screen(m, topLeft));
        if (!(w >= 1f) || !(h >= 1f))
            return;
        requests.Add(new Request(image, w, h));
    }

    private static Vector2 Screen(Matrix4x4 m, Vector2 p)
    {
        Vector3 s = Vector3.Transform(new Vector3(p, 0f), m);
        return new Vector2(s.X, s.Y);
    }

    private static Camera? FindCamera(Transform t)
    {
        if (t.SceneObject.GetComponent<Camera>() is { } camera)
            return camera;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (FindCamera(t.GetChild(i)) is { } found)
                return found;
        }
        return null;
    }

    // A raster of an image at a drawn size, or (no image) a font size in Width.
    private readonly record struct Request(SpriteImage? Image, float Width, float Height);
}
