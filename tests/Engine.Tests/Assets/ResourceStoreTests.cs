/*
 * Exercises loading sprites, audio clips, templates and data assets through the static Resources,
 * and releasing unreferenced ones with UnloadUnused. A test writes its files into a temporary
 * folder and opens a TestWorld with that folder as content root before it loads anything. Without
 * a backend, sizes and lengths come from the files themselves; the release tests pass FakeAssets,
 * so files holding just "x" load, and a null Handle shows that an asset was released. The content
 * reader is static, so the constructor swaps in a fake and Dispose puts the earlier one back.
 */
using Microsoft.Extensions.Logging;
using Xunit;

namespace Halvane.Engine.Tests.Core;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly TempDir content = new();
    private readonly FakeReader reader = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the reader that was set
    /// before the fake replaces it.
    /// </summary>
    private readonly IContentReader? previous = ResourceStore.ContentReader;

    public ResourceStoreTests() => ResourceStore.ContentReader = reader;

    public void Dispose()
    {
        ResourceStore.ContentReader = previous;
        content.Dispose();
    }

    /// <summary>
    /// Callers hold the world in a using, so it is disposed before the test class disposes the
    /// content folder.
    /// </summary>
    private TestWorld World(IAssetBackend? assets = null) => new(o =>
    {
        o.ContentRoot = content.Path;
        o.Assets = assets;
    });

    /// <summary>
    /// Builds a silent PCM file in memory. The samples argument counts per channel: 12000 samples
    /// of 2 channels at 16 bits make 48000 data bytes.
    /// </summary>
    private static byte[] Wav(int sampleRate, short channels, short bits, int samples)
    {
        var byteRate = sampleRate * channels * bits / 8;
        var dataSize = samples * channels * bits / 8;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + dataSize);
        w.Write("WAVE"u8);
        // An extra chunk with a 4-byte body stands before "fmt ", so a reader must step from chunk
        // to chunk by size rather than expect the format at a fixed offset.
        w.Write("LIST"u8);
        w.Write(4);
        w.Write("INFO"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write(channels);
        w.Write(sampleRate);
        w.Write(byteRate);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        w.Write("data"u8);
        w.Write(dataSize);
        w.Write(new byte[dataSize]);
        return ms.ToArray();
    }

    /// <summary>
    /// Plain and px lengths are used as they are. When they are missing or percentages, the last
    /// two viewBox numbers count instead, split by spaces or commas: '0,0,40,20' gives 40 by 20.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' width='120' height='80'/>", 120f, 80f)]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' width='64px' height='32.5px'/>", 64f, 32.5f)]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 300 150'/>", 300f, 150f)]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' width='100%' height='100%' viewBox='0,0,40,20'/>", 40f, 20f)]
    public void Sprites_take_their_size_from_the_svg(string svg, float width, float height)
    {
        content.Write("Art/icon.svg", svg);
        using var t = World();
        var sprite = Resources.Load<Sprite>("Art/icon");
        Assert.NotNull(sprite);
        Assert.Equal((width, height), (sprite.Width, sprite.Height));
        Assert.Equal(100f, sprite.PixelsPerUnit);
        // A second load of the same path returns the held object, not an equal copy.
        Assert.Same(sprite, Resources.Load<Sprite>("Art/icon"));
    }

    /// <summary>
    /// In turn: no size to be found, XML cut short, a root that is not svg, and a width that
    /// depends on an external entity. None may throw out of Load.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg'/>")]
    [InlineData("<svg width='10' height=")]
    [InlineData("<html/>")]
    [InlineData("<?xml version='1.0'?><!DOCTYPE svg [<!ENTITY x SYSTEM 'file:///etc/passwd'>]><svg width='&x;' height='1'/>")]
    public void Unreadable_images_give_null_and_a_log_line(string svg)
    {
        content.Write("Art/bad.svg", svg);
        using var t = World();
        Assert.Null(Resources.Load<Sprite>("Art/bad"));
        Assert.True(t.Log.Contains("bad.svg", LogLevel.Error));
    }

    [Fact]
    public void Png_sizes_come_from_the_header()
    {
        // The 8-byte signature and the 25-byte IHDR chunk make 33 bytes. Width and height are
        // big-endian, so 0, 0, 1, 0 reads as 256. No pixel data follows, so the size can only come
        // from the header.
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 1, 0, 0, 0, 0, 50 }.CopyTo(png, 0);
        content.Write("Art/photo.png", png);
        using var t = World();
        var sprite = Resources.Load<Sprite>("Art/photo")!;
        Assert.Equal((256f, 50f), (sprite.Width, sprite.Height));
    }

    [Fact]
    public void Audio_length_comes_from_the_wav_header()
    {
        content.Write("Audio/tick.wav", Wav(8000, 2, 16, 12000));
        content.Write("Audio/broken.wav", "RIFF nonsense");
        using var t = World();
        // 48000 data bytes at 8000 * 2 * 2 = 32000 bytes a second last 1.5 seconds.
        Assert.Equal(1.5f, Resources.Load<AudioClip>("Audio/tick")!.Length, 4);
        Assert.Null(Resources.Load<AudioClip>("Audio/broken"));
        Assert.True(t.Log.Contains("broken.wav", LogLevel.Error));
    }

    [Theory]
    [InlineData("Art/none")]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Missing_or_escaping_paths_give_null_and_a_log_line(string path)
    {
        using var t = World();
        Assert.Null(Resources.Load<Sprite>(path));
        Assert.Null(Resources.Load<Template>(path));
        // Sprites and templates are looked up by different routes, and each failed load has to
        // leave a line of its own.
        Assert.True(t.Log.Count >= 2);
    }

    [Fact]
    public void Templates_and_data_assets_go_to_the_content_reader_and_are_read_afresh()
    {
        content.Write("Templates/Enemy.yaml", "Enemy");
        content.Write("Data/Level.yaml", "12");
        using var t = World();
        var a = Resources.Load<Template>("Templates/Enemy");
        // Editing the file between two loads shows that templates are not held as sprites are: the
        // second load has to see the new name.
        content.Write("Templates/Enemy.yaml", "Edited");
        var b = Resources.Load<Template>("Templates/Enemy");
        Assert.Equal(("Enemy", "Edited"), (a!.Root.Name, b!.Root.Name));
        Assert.Equal(12, Resources.Load<SharedAsset>("Data/Level")!.Value);
        // Two template loads and one data asset make three reads; the Host load below comes after
        // this count.
        Assert.Equal(3, reader.Reads.Count);
        Assert.Null(Resources.Load<Host>("Templates/Enemy"));
    }

    [Fact]
    public void Reads_count_what_comes_from_disk_not_what_is_held_or_missing()
    {
        content.Write("Art/icon.svg", "<svg xmlns='http://www.w3.org/2000/svg' width='4' height='4'/>");
        content.Write("Templates/Enemy.yaml", "Enemy");
        using var t = World();
        var store = t.World.Resources;
        Resources.Load<Sprite>("Art/icon");
        Resources.Load<Sprite>("Art/icon");
        Assert.Equal(1, store.Reads);
        Resources.Load<Template>("Templates/Enemy");
        Resources.Load<Template>("Templates/Enemy");
        Resources.Load<Template>("Templates/None");
        Resources.Load<Sprite>("../outside");
        // One sprite read, as its repeat was held, plus two template reads. The missing template
        // and the path outside the root add nothing.
        Assert.Equal(3, store.Reads);
    }

    [Fact]
    public void Registered_loaders_get_the_full_path_without_extension()
    {
        using var t = World();
        string? seen = null;
        // Nothing is written under Skel, so the loader is called without a matching file having to
        // exist; finding its own files and extensions is its job.
        t.World.Resources.RegisterLoader<SpriteBag>((store, full) =>
        {
            seen = full;
            return full.EndsWith("good", StringComparison.Ordinal) ? new SpriteBag() : null;
        });
        Assert.NotNull(Resources.Load<SpriteBag>("Skel/good"));
        Assert.Equal(Path.Combine(content.Path, "Skel", "good"), seen);
        Assert.Null(Resources.Load<SpriteBag>("Skel/bad"));
        // A null from the loader is reported by the store, with the asset's path in the log.
        Assert.True(t.Log.Contains("Skel/bad"));
    }

    [Fact]
    public void UnloadUnused_releases_only_what_no_component_references()
    {
        content.Write("Art/a.svg", "x");
        content.Write("Art/b.svg", "x");
        content.Write("Audio/c.wav", "x");
        content.Write("Audio/d.wav", "x");
        var assets = new FakeAssets();
        using var t = World(assets);
        var a = Resources.Load<Sprite>("Art/a")!;
        var b = Resources.Load<Sprite>("Art/b")!;
        var c = Resources.Load<AudioClip>("Audio/c")!;
        var d = Resources.Load<AudioClip>("Audio/d")!;
        var holderObj = t.Root("Holder");
        holderObj.SetActive(false); // inactive objects still need their assets
        var holder = holderObj.AddComponent<SpriteHolder>();
        holder.Sprite = a;
        // The clip sits in a list inside the holder's Bag, so the search for references has to go
        // deeper than the component's own fields.
        holder.Bag.Clips.Add(c);

        // The local variables b and d do not count as uses; only what the world's objects reach is
        // kept.
        Assert.Equal(2, Resources.UnloadUnused());
        // The fake's handles follow load order, so 2 and 4 are b and d. Sorting leaves the order
        // of release open.
        Assert.Equal([2, 4], assets.Released.Cast<int>().Order());
        Assert.Null(b.Handle);
        Assert.Null(d.Handle);
        Assert.NotNull(a.Handle);
        // Releasing b also dropped it from the store, so this load makes a new sprite, which again
        // nobody references.
        Assert.NotSame(b, Resources.Load<Sprite>("Art/b"));
        Assert.Same(a, Resources.Load<Sprite>("Art/a"));

        t.World.Destroy(holderObj);
        // Destruction is carried out at the end of a frame, so one has to run before the holder is
        // gone.
        t.Frame();
        // Now a, c and the reloaded b are all without a holder, which makes three.
        Assert.Equal(3, Resources.UnloadUnused());
    }

    [Fact]
    public void UnloadUnused_releases_a_replaced_level_in_the_frame_it_is_destroyed_and_keeps_what_the_next_one_shares()
    {
        // A level start: the old level is destroyed (queued for the end of the frame), the new one made,
        // and unused art released in the same frame.
        content.Write("Art/old.svg", "x");
        content.Write("Art/shared.svg", "x");
        var assets = new FakeAssets();
        using var t = World(assets);
        var old = Resources.Load<Sprite>("Art/old")!;
        var shared = Resources.Load<Sprite>("Art/shared")!;
        var level = t.Root("Level1");
        level.AddComponent<SpriteHolder>().Sprite = old;
        // A service that keeps the world reaches every loaded asset through it; that is no use of them.
        t.Root("Notifications").AddComponent<AssetHolder>().Held = t.World;
        // The shared sprite hangs on a child of the old level too, so it survives only through the
        // new level's holder.
        var child = new SceneObject("Hero");
        child.Transform.SetParent(level.Transform);
        child.AddComponent<SpriteHolder>().Sprite = shared;

        t.World.Destroy(level);
        t.Root("Level2").AddComponent<SpriteHolder>().Sprite = shared;

        Assert.Equal(1, Resources.UnloadUnused());
        Assert.Null(old.Handle);
        Assert.NotNull(shared.Handle);
        // The old level is still only queued here, yet its sprite was released: UnloadUnused must
        // treat queued objects as gone already, or the old art would stay for another pass.
        Assert.False(level.IsDestroyed);
    }

    /// <summary>
    /// Each name selects a case in the switch below. "registered holder" is the one that falls to
    /// default, so a name added here without a case would silently repeat that test.
    /// </summary>
    public static TheoryData<string> HiddenShapes => new() { "dictionary", "tuple in a dictionary", "hash set", "stack", "queue", "sprite as a key", "template", "registered holder" };

    [Theory]
    [MemberData(nameof(HiddenShapes))]
    public void UnloadUnused_keeps_sprites_held_in_collections_templates_and_registered_caches(string shape)
    {
        content.Write("Art/face.svg", "x");
        content.Write("Art/spare.svg", "x");
        var assets = new FakeAssets();
        using var t = World(assets);
        var face = Resources.Load<Sprite>("Art/face")!;
        var spare = Resources.Load<Sprite>("Art/spare")!;
        var holder = t.Root("Holder").AddComponent<AssetHolder>();
        // Each case gives face one route to be found by and spare none, so exactly one release is
        // expected whatever the shape.
        switch (shape)
        {
            case "dictionary":
                holder.Held = new Dictionary<string, Sprite> { ["eyes"] = face };
                break;
            case "tuple in a dictionary":
                holder.Held = new Dictionary<string, (DateTime, Sprite)> { ["hero"] = (DateTime.UtcNow, face) };
                break;
            case "hash set":
                holder.Held = new HashSet<Sprite> { face };
                break;
            case "stack":
                // The sprite is two levels down, in an array inside a stack.
                holder.Held = new Stack<Sprite[]>([[face]]);
                break;
            case "queue":
                holder.Held = new Queue<(int, Sprite)>([(1, face)]);
                break;
            case "sprite as a key":
                holder.Held = new Dictionary<Sprite, int> { [face] = 1 };
                break;
            case "template":
                // The prototype is not placed in the world with t.Root, so its sprite can be
                // reached only through the Template.
                var prototype = new SceneObject("Card");
                prototype.AddComponent<SpriteHolder>().Sprite = face;
                holder.Held = new Template(prototype, "UI/Card");
                break;
            default:
                // Held stays null here: the registered dictionary alone keeps the sprite, with no
                // component involved.
                t.World.Resources.KeepAssetsOf(new Dictionary<string, Sprite[]> { ["skel"] = [face] });
                break;
        }

        Assert.Equal(1, Resources.UnloadUnused());
        Assert.NotNull(face.Handle);
        Assert.Null(spare.Handle);
        Assert.Same(face, Resources.Load<Sprite>("Art/face"));
    }

    [Fact]
    public void UnloadUnused_keeps_the_clips_an_audio_source_plays_and_has()
    {
        content.Write("Audio/music.wav", "x");
        content.Write("Audio/ding.wav", "x");
        content.Write("Audio/spare.wav", "x");
        var assets = new FakeAssets();
        using var t = World(assets);
        var music = Resources.Load<AudioClip>("Audio/music")!;
        var ding = Resources.Load<AudioClip>("Audio/ding")!;
        var spare = Resources.Load<AudioClip>("Audio/spare")!;
        var source = t.Root("Speaker").AddComponent<AudioSource>();
        // Assigned but never played, so this clip is kept through the source's Clip and not
        // through a voice.
        source.Clip = music;
        // Held by nothing but the voice playing it.
        source.PlayOneShot(ding);

        Assert.Equal(1, Resources.UnloadUnused());
        Assert.NotNull(music.Handle);
        Assert.NotNull(ding.Handle);
        Assert.Null(spare.Handle);
    }

    [Fact]
    public void UnloadUnused_again_allocates_nothing_whatever_collections_and_voices_hold_the_art()
    {
        content.Write("Art/face.svg", "x");
        content.Write("Audio/ding.wav", "x");
        using var t = World(new FakeAssets());
        var face = Resources.Load<Sprite>("Art/face")!;
        var ding = Resources.Load<AudioClip>("Audio/ding")!;
        var root = t.Root("Holders");
        (object Held, string Shape)[] shapes =
        [
            (new Dictionary<string, Sprite> { ["eyes"] = face, ["nose"] = face }, "dictionary"),
            (new Dictionary<string, (DateTime, Sprite)> { ["hero"] = (DateTime.UtcNow, face) }, "tuples in a dictionary"),
            (new HashSet<Sprite> { face }, "hash set"),
            (new Stack<Action[]>([[() => { }]]), "stack of delegate arrays"),
            (new Queue<Sprite>([face]), "queue"),
            (new List<Component?> { null }, "list of components"),
            (new List<Sprite> { face }, "list"),
            (TimeProvider.System, "framework object"),
            (new KeptWait { Current = Wait.Seconds(1f) }, "a routine's last wait"),
        ];
        // One holder per shape, so a single pass walks them all. Some shapes hold no art, such as
        // the delegates, the null component and the framework object, and must cost nothing
        // either.
        foreach (var (held, shape) in shapes)
        {
            var child = new SceneObject(shape);
            child.Transform.SetParent(root.Transform);
            child.AddComponent<AssetHolder>().Held = held;
        }
        var source = root.AddComponent<AudioSource>();
        source.PlayOneShot(ding);
        // The first pass may allocate while it sets up what it reuses later; only the repeat is
        // measured.
        Resources.UnloadUnused();
        // In play collections come between level starts; what the runtime keeps of its reflection over a type may go.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        // The counter covers this thread alone, so allocations by other threads do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Resources.UnloadUnused();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Both assets must still be held, so a pass that allocates nothing because it released the
        // art or skipped its holders would not do.
        Assert.NotNull(face.Handle);
        Assert.NotNull(ding.Handle);
    }

    // A kept routine body's Current, as the music's is.
    private sealed class KeptWait
    {
        public Wait Current;
    }
}
