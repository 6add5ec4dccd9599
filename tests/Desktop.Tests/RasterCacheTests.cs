/*
 * Checks the on-disk raster cache by playing several program starts inside one test: a SpriteImage
 * and a RasterCache are opened on a folder, a raster is asked for, and a fresh pair on the same
 * folder must then get the same pixels. Entries() looks at the folder directly, so tests can wait
 * for background writes, damage a file or count what is left. An entry is taken to be 48 header
 * bytes followed by the pixels at four bytes each. Other tests call the cache without an image, to
 * reach its size cap and its hold on pixels during a write.
 */
using Halvane.Engine;
using Halvane.Engine.Raylib;
using Xunit;

namespace Halvane.Desktop.Tests;

public sealed class RasterCacheTests : IDisposable
{
    private const string Picture =
        "<svg xmlns='http://www.w3.org/2000/svg' width='100' height='50' viewBox='0 0 200 100'>" +
        "<rect width='100' height='100' fill='#ff0000'/><circle cx='150' cy='50' r='40' fill='#0000ff' fill-opacity='0.5'/></svg>";

    /// <summary>
    /// xUnit builds a new instance for each test, so every test starts with an empty folder and an
    /// empty log, and entry counts never include another test's files.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("raster-cache").FullName;
    private readonly MemoryLog log = new();

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The "data" level is not created here: the cache must make it, and one test puts a regular
    /// file there to prevent that.
    /// </summary>
    private string CacheFolder => Path.Combine(dir, "data", RasterCache.FolderName);

    /// <summary>
    /// The file name is fixed, so a later write to it changes the same source rather than adding a
    /// second one.
    /// </summary>
    private string WriteSvg(string text)
    {
        string file = Path.Combine(dir, "picture.svg");
        File.WriteAllText(file, text);
        return file;
    }

    // The raster a first run makes (and stores), then the one a second run, with a fresh cache object, gets back.
    private (RasterImage Made, RasterImage Again) TwoRuns(string file, int w, int h)
    {
        RasterImage made;
        using (SpriteImage first = SpriteImage.Open(file, log, new RasterCache(CacheFolder, log)))
            made = first.RasterAt(w, h);
        // The entry is written on the thread pool; wait until it is in place.
        SpinWait.SpinUntil(() => Entries().Length == 1, TimeSpan.FromSeconds(10));
        using SpriteImage second = SpriteImage.Open(file, log, new RasterCache(CacheFolder, log));
        return (made, second.RasterAt(w, h));
    }

    /// <summary>
    /// Gives an empty array while the folder does not exist yet, so a wait can poll it before the
    /// first write. The pattern leaves out names that end in .tmp.
    /// </summary>
    private string[] Entries() =>
        Directory.Exists(CacheFolder) ? Directory.GetFiles(CacheFolder, "*.raster") : [];

    [Fact]
    public void A_cached_raster_has_the_pixels_the_rasteriser_made()
    {
        string file = WriteSvg(Picture);
        var (made, again) = TwoRuns(file, 80, 40);

        Assert.Single(Entries());
        Assert.Equal((made.Width, made.Height), (again.Width, again.Height));
        Assert.Equal(made.CopyPixels(), again.CopyPixels());
        // The second one really came from the file: the entry holds exactly these pixels after its header.
        byte[] stored = File.ReadAllBytes(Entries()[0]);
        Assert.Equal(made.CopyPixels(), stored[^made.ByteLength..]);
    }

    [Fact]
    public void A_changed_source_file_misses_the_cache()
    {
        string file = WriteSvg(Picture);
        // Run only to fill the cache; the red raster it returns is not needed.
        TwoRuns(file, 80, 40);
        // Both colours are seven characters long, so path and file length stay the same and cannot
        // give the change away.
        File.WriteAllText(file, Picture.Replace("#ff0000", "#00ff00", StringComparison.Ordinal));

        using SpriteImage changed = SpriteImage.Open(file, log, new RasterCache(CacheFolder, log));
        RasterImage raster = changed.RasterAt(80, 40);

        // At 80 by 40 the picture is scaled by 0.4, so pixel (5, 20) shows picture point (12.5,
        // 50), well inside the square. A stale entry would give red here.
        Assert.Equal(((byte)0, (byte)255, (byte)0, (byte)255), raster.At(5, 20));
    }

    /// <summary>
    /// Each name must have a case in the switch below, which has no default: an unknown name would
    /// leave the entry intact and prove nothing.
    /// </summary>
    public static TheoryData<string> Damage => ["flipped pixel", "truncated", "foreign", "empty", "header of another size"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_entry_is_ignored_and_replaced(string damage)
    {
        string file = WriteSvg(Picture);
        var (made, _) = TwoRuns(file, 80, 40);
        string entry = Entries()[0];
        byte[] bytes = File.ReadAllBytes(entry);
        switch (damage)
        {
            case "flipped pixel":
                // Changes one byte of the last pixel but one. Header and length stay right, so
                // only a check of the pixel bytes can notice.
                bytes[^7] ^= 0x40;
                break;
            case "truncated":
                // An 80 by 40 entry has 48 + 12800 = 12848 bytes; the 6424 kept still hold the
                // whole header.
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case "foreign":
                // The fixed seed gives the same bytes on each run, and the length stays that of a
                // good entry.
                new Random(7).NextBytes(bytes);
                break;
            case "empty":
                bytes = [];
                break;
            case "header of another size":
                // A well-formed entry, but for another raster size, under this one's name.
                bytes[28] = 81;
                break;
        }
        File.WriteAllBytes(entry, bytes);

        using SpriteImage image = SpriteImage.Open(file, log, new RasterCache(CacheFolder, log));
        RasterImage raster = image.RasterAt(80, 40);

        Assert.Equal(made.CopyPixels(), raster.CopyPixels());
        // Made again, and a good entry written in place of the damaged one.
        SpinWait.SpinUntil(() => Entries().Length == 1 && File.ReadAllBytes(Entries()[0]).Length == made.ByteLength + 48, TimeSpan.FromSeconds(10));
        using SpriteImage next = SpriteImage.Open(file, log, new RasterCache(CacheFolder, log));
        Assert.Equal(made.CopyPixels(), next.RasterAt(80, 40).CopyPixels());
        // Looks at the file itself, because a raster made afresh would have equal pixels and hide
        // an entry that was still bad.
        Assert.Equal(made.CopyPixels(), File.ReadAllBytes(Entries()[0])[48..]);
    }

    [Fact]
    public async Task The_entries_a_first_frame_drew_from_are_read_ahead_by_the_next_start()
    {
        string file = WriteSvg(Picture);
        // The same cache object must serve the image and then be told of the first frame, since
        // the list is written from the entries it handed out or stored.
        var first = new RasterCache(CacheFolder, log);
        RasterImage made;
        using (SpriteImage image = SpriteImage.Open(file, log, first))
            made = image.RasterAt(80, 40);
        SpinWait.SpinUntil(() => Entries().Length == 1, TimeSpan.FromSeconds(10));
        Assert.False(first.HasFirstFrameList);
        await first.FirstFrameShown();
        Assert.Equal([Path.GetFileName(Entries()[0])], File.ReadAllLines(Path.Combine(CacheFolder, RasterCache.FirstFrameList)));

        var next = new RasterCache(CacheFolder, log);
        Assert.True(next.HasFirstFrameList);
        // Awaited so that the copy is in memory before the file is damaged below.
        await next.ReadAheadFirstFrame();
        // Damaged on disk after it was read ahead: the read-ahead copy is the one used.
        byte[] bytes = File.ReadAllBytes(Entries()[0]);
        bytes[^7] ^= 0x40;
        File.WriteAllBytes(Entries()[0], bytes);
        using SpriteImage again = SpriteImage.Open(file, log, next);

        Assert.Equal(made.Pixels, again.RasterAt(80, 40).Pixels);
        // Equal pixels alone would not prove the read-ahead, as rasterising again gives them too;
        // a silent log shows the damaged file was not read.
        Assert.False(log.Contains("damaged"));
    }

    /// <summary>
    /// The accepted name comes back with a parent step, an absolute path, a subfolder, a temporary
    /// suffix or a space in it, and each of these must be refused, as must a bare extension.
    /// </summary>
    [Theory]
    [InlineData("29314944bad2fc7f-5a8-96x96-v1.raster", true)]
    [InlineData("../29314944bad2fc7f-5a8-96x96-v1.raster", false)]
    [InlineData("/etc/29314944bad2fc7f-5a8-96x96-v1.raster", false)]
    [InlineData("sub/29314944bad2fc7f-5a8-96x96-v1.raster", false)]
    [InlineData("..raster", false)]
    [InlineData(".raster", false)]
    [InlineData("29314944bad2fc7f-5a8-96x96-v1.raster.1234.tmp", false)]
    [InlineData("29314944bad2fc7f 5a8-96x96-v1.raster", false)]
    public void A_first_frame_list_names_only_entries_of_the_cache_folder(string name, bool taken)
    {
        Assert.Equal(taken, RasterCache.IsEntryName(name));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_just_means_no_cache()
    {
        // A regular file where the cache's parent folder should be: no folder can be made there, even by root.
        string blocker = Path.Combine(dir, "data");
        File.WriteAllText(blocker, "not a folder");
        string file = WriteSvg(Picture);
        var cache = new RasterCache(Path.Combine(blocker, RasterCache.FolderName), log);

        using SpriteImage image = SpriteImage.Open(file, log, cache);
        RasterImage first = image.RasterAt(80, 40);
        // Called directly, so the failed write is over, and logged, before the assertions run.
        cache.Write(1, 2, 80, 40, first);
        RasterImage second = image.RasterAt(80, 40);

        Assert.Equal(first.CopyPixels(), second.CopyPixels());
        Assert.True(log.Contains("not cached"));
    }

    [Fact]
    public void The_folder_stays_under_its_cap_dropping_the_least_recently_used()
    {
        // Room for exactly three entries: 3 * (48 + 4096) = 12432 bytes, so a fourth must push one
        // out.
        var cache = new RasterCache(CacheFolder, log, capBytes: 3 * (48 + 32 * 32 * 4));
        var raster = new RasterImage(32, 32, new byte[32 * 32 * 4]);
        for (ulong source = 1; source <= 3; source++)
        {
            // Only the source number differs, which gives each write its own file. Ageing all
            // entries by a minute after each write leaves them three, two and one minutes old, so
            // their order does not hang on the clock's resolution.
            cache.Write(source, 10, 32, 32, raster);
            foreach (string entry in Entries())
                File.SetLastWriteTimeUtc(entry, File.GetLastWriteTimeUtc(entry).AddMinutes(-1));
        }
        // Reading the oldest makes it the most recent; the next write then pushes out the second.
        Assert.NotNull(cache.TryRead(1, 10, 32, 32));
        cache.Write(4, 10, 32, 32, raster);

        // With 1 and 4 present and 2 gone, a count of three also means that 3 was kept.
        Assert.Equal(3, Entries().Length);
        Assert.NotNull(cache.TryRead(1, 10, 32, 32));
        Assert.Null(cache.TryRead(2, 10, 32, 32));
        Assert.NotNull(cache.TryRead(4, 10, 32, 32));
    }

    [Fact]
    public async Task A_raster_let_go_once_uploaded_is_still_written_whole_by_a_cache_write_under_way()
    {
        RasterImage raster = SvgRasterizer.Render(System.Text.Encoding.UTF8.GetBytes(Picture), 512, 256, out _)!;
        // Copied before the release below, after which the pixels may no longer be there to
        // compare with.
        byte[] expected = raster.CopyPixels();
        var cache = new RasterCache(CacheFolder, log);

        // The write must claim the pixels before this call returns, because the release follows at
        // once.
        Task written = cache.Store(7, 10, 512, 256, raster);
        // The uploader is done at once; the write still holds its own claim on the pixels.
        raster.Release();
        await written.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(expected, File.ReadAllBytes(Assert.Single(Entries()))[48..]);
        Assert.Equal(expected, cache.TryRead(7, 10, 512, 256)!.CopyPixels());
        // The last holder gone, the native copy is too.
        Assert.True(raster.Pixels.IsEmpty);
    }
}
