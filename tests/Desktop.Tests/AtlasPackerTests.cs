/*
 * Drives AtlasPacker with sizes alone and checks the page and position it answers. Tests allocate
 * through a helper that insists on success, move time on with BeginFrame, mark entries as drawn
 * with Touch, then ask which handles are live. An entry can be evicted only if it is unpinned and
 * was neither allocated nor touched in the current frame, so the place of each BeginFrame call
 * decides what a test proves. AssertNoOverlap compares recorded places with the packer's own and
 * checks live entries against each other.
 */
using Halvane.Engine.Raylib;
using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>
/// Where the shared atlas puts its entries, without a GPU: glyph sheets keep their place however many
/// sprite rasters come and go, nothing drawn in the current frame is ever handed to someone else, and
/// freed or evicted space is used again.
/// </summary>
public sealed class AtlasPackerTests
{
    /// <summary>
    /// The answer to one allocation as it was given, kept so that later checks can tell whether the
    /// entry has moved.
    /// </summary>
    private readonly record struct Held(AtlasHandle Handle, bool Pinned, int Page, int X, int Y, int W, int H);

    [Fact]
    public void Glyph_sheets_keep_their_place_through_a_flood_of_sprite_rasters_and_a_new_sheet_baked_after_it()
    {
        // The game's case: sheets baked at start-up, then scale tweens rasterising sprites at new sizes for
        // many frames until the pages are full, then a new text size baked.
        var packer = new AtlasPacker(512, 3);
        // Pinned entries stand for the glyph sheets, unpinned ones for sprite rasters.
        var sheets = new List<Held> { Allocate(packer, 200, 120, pinned: true), Allocate(packer, 250, 90, pinned: true) };
        var sprites = new List<Held>();
        // A fixed seed gives the same sizes on each run, so a failure can be repeated.
        var rng = new Random(7);
        for (int frame = 0; frame < 400; frame++)
        {
            // Each sprite gets a frame of its own, so all earlier sprites may be evicted to make
            // room for it.
            packer.BeginFrame();
            int w = rng.Next(8, 160), h = rng.Next(8, 160);
            // A refusal is no failure here. The list also keeps sprites evicted later, which the
            // overlap check skips.
            if (packer.TryAllocate(w, h, pinned: false, out AtlasHandle handle, out int page, out int x, out int y))
                sprites.Add(new Held(handle, false, page, x, y, w, h));
        }
        Assert.True(packer.Evictions > 0, "the flood never filled the pages, so nothing was tested");

        packer.BeginFrame();
        // Needs 300 by 200 on pages crowded with sprites, so sprites may have to give way but the
        // first two sheets may not.
        sheets.Add(Allocate(packer, 300, 200, pinned: true));

        foreach (Held sheet in sheets)
        {
            Assert.True(packer.TryGetBounds(sheet.Handle, out int page, out int x, out int y, out _, out _), "a glyph sheet lost its place");
            Assert.Equal((sheet.Page, sheet.X, sheet.Y), (page, x, y));
        }
        AssertNoOverlap(packer, [.. sheets, .. sprites]);
    }

    [Fact]
    public void Nothing_drawn_this_frame_is_evicted_and_next_frame_the_least_recently_drawn_goes_first()
    {
        // One page holding four 32 × 32 entries.
        var packer = new AtlasPacker(64, 1);
        Held[] held = [Allocate(packer, 32, 32), Allocate(packer, 32, 32), Allocate(packer, 32, 32), Allocate(packer, 32, 32)];

        // Being allocated counts as being drawn, so all four entries are protected in this frame
        // and the full page has to refuse.
        Assert.False(packer.TryAllocate(32, 32, pinned: false, out _, out _, out _, out _));
        Assert.All(held, h => Assert.True(packer.IsLive(h.Handle)));

        // From here the protection is gone until an entry is touched. Only held[1] is not, so it
        // is the one to go, and the new entry takes its exact corner.
        packer.BeginFrame();
        packer.Touch(held[0].Handle);
        packer.Touch(held[2].Handle);
        packer.Touch(held[3].Handle);
        Held added = Allocate(packer, 32, 32);

        Assert.False(packer.IsLive(held[1].Handle));
        Assert.Equal((held[1].X, held[1].Y), (added.X, added.Y));
        Assert.True(packer.IsLive(held[0].Handle) && packer.IsLive(held[2].Handle) && packer.IsLive(held[3].Handle));
        // The holder of the evicted entry releasing it late must not free the entry now in its place.
        Assert.False(packer.Release(held[1].Handle));
        // A handle names one allocation and not a place, so the old handle stays dead although its
        // corner is in use again.
        Assert.True(packer.IsLive(added.Handle));
    }

    [Fact]
    public void An_entry_that_may_not_open_a_page_takes_free_room_of_its_kind_or_none_and_evicts_nothing()
    {
        var packer = new AtlasPacker(64, 4);
        Held sheet = Allocate(packer, 64, 32, pinned: true);
        // The sheet leaves 32 rows and this sprite needs 48, so it opens the second page and
        // leaves 16 rows free there.
        Held sprite = Allocate(packer, 64, 48);
        packer.BeginFrame();

        // Room on the sheets' page: taken there.
        Assert.True(packer.TryAllocate(64, 32, pinned: true, out _, out int page, out _, out _, mayOpenPage: false));
        Assert.Equal(sheet.Page, page);
        // The sheets' page is full and the sprite page is of the other kind: no room, though two pages are unopened.
        Assert.False(packer.TryAllocate(32, 16, pinned: true, out _, out _, out _, out _, mayOpenPage: false));
        // The refused request opened nothing.
        Assert.Equal(2, packer.PageCount);
        // A sprite that does not fit beside the one there evicts nothing (it is not drawn this frame).
        Assert.False(packer.TryAllocate(64, 32, pinned: false, out _, out _, out _, out _, mayOpenPage: false));
        Assert.True(packer.IsLive(sprite.Handle));
        // 48 + 16 = 64 rows, an exact fit below the sprite, where the 32 rows asked for just
        // before would have needed 80.
        Assert.True(packer.TryAllocate(64, 16, pinned: false, out _, out page, out _, out _, mayOpenPage: false));
        Assert.Equal(sprite.Page, page);
    }

    [Fact]
    public void A_sprite_takes_the_sheets_room_opens_a_page_only_when_none_is_left_and_then_keeps_to_pages_of_sprites()
    {
        // The window's first frame: the glyph sheets' page has room, and opening a page there would cost an empty texture.
        var packer = new AtlasPacker(128, 4);
        Held sheet = Allocate(packer, 128, 64, pinned: true);

        // Fits below the sheet and ends at row 64 + 40 = 104. The next one would end at 144 of
        // 128, and two widths of 100 do not fit side by side, so it needs a new page.
        Held logo = Allocate(packer, 100, 40);
        Assert.Equal((sheet.Page, 1), (logo.Page, packer.PageCount));
        Held tooBig = Allocate(packer, 100, 40);
        Assert.Equal(2, packer.PageCount);
        Assert.NotEqual(sheet.Page, tooBig.Page);

        // A sprite looks at pages of sprites first (so those can still be emptied whole), though this one would fit
        // below the logo.
        Held later = Allocate(packer, 100, 20);
        Assert.Equal(tooBig.Page, later.Page);
        AssertNoOverlap(packer, [sheet, logo, tooBig, later]);
    }

    [Fact]
    public void Pinned_entries_are_never_evicted_even_when_nothing_else_would_make_room()
    {
        var packer = new AtlasPacker(64, 1);
        Held pinned = Allocate(packer, 64, 32, pinned: true);
        Held sprite = Allocate(packer, 64, 32);
        packer.BeginFrame();

        // The pinned entry leaves 32 rows at most, so 48 cannot fit even with the sprite gone. The
        // 32 rows asked for next can, at the sprite's cost.
        Assert.False(packer.TryAllocate(64, 48, pinned: false, out _, out _, out _, out _));
        Assert.True(packer.IsLive(pinned.Handle));
        Assert.True(packer.TryAllocate(64, 32, pinned: false, out _, out _, out _, out _));
        Assert.False(packer.IsLive(sprite.Handle));
        Assert.True(packer.IsLive(pinned.Handle));
    }

    [Fact]
    public void Released_space_is_used_again_without_a_new_page_or_an_eviction()
    {
        var packer = new AtlasPacker(128, 2);
        Held a = Allocate(packer, 60, 40);
        Allocate(packer, 60, 40);
        Assert.True(packer.Release(a.Handle));
        // A little narrower than the freed 60 by 40 space, so it fits there and must start at the
        // same corner.
        Held again = Allocate(packer, 50, 40);

        Assert.Equal((a.Page, a.X, a.Y), (again.Page, again.X, again.Y));
        Assert.Equal(1, packer.PageCount);
        Assert.Equal(0, packer.Evictions);
    }

    [Fact]
    public void Sprites_fill_the_free_room_of_the_page_of_pinned_entries_before_a_page_is_opened_for_them()
    {
        var packer = new AtlasPacker(128, 3);
        // A tiny pinned entry makes this a page of the pinned kind with nearly all its room free.
        Held white = Allocate(packer, 8, 8, pinned: true);
        var sprites = new List<Held>();
        for (int i = 0; i < 3; i++)
            sprites.Add(Allocate(packer, 64, 32));

        Assert.All(sprites, s => Assert.Equal(white.Page, s.Page));
        Assert.Equal(1, packer.PageCount);
        // Once that room is gone a page is opened, and nothing is evicted for it.
        for (int i = 0; i < 8; i++)
            sprites.Add(Allocate(packer, 64, 32));
        // Eleven sprites by now. Eight would fill a page exactly, so at most seven fit beside the
        // pinned entry, and the second page has room for the rest.
        Assert.Equal(2, packer.PageCount);
        Assert.Equal(0, packer.Evictions);
        AssertNoOverlap(packer, [white, .. sprites]);
    }

    [Fact]
    public void A_big_raster_takes_over_a_whole_page_of_old_sprites_and_leaves_the_page_of_sheets_alone()
    {
        var packer = new AtlasPacker(128, 2);
        // Leaves strips 28 pixels wide, too narrow for the sprites of 32, so they go to the other
        // page.
        Held sheet = Allocate(packer, 100, 100, pinned: true);
        var small = new List<Held>();
        // Four rows of four fill the second page exactly.
        for (int i = 0; i < 16; i++)
            small.Add(Allocate(packer, 32, 32));
        // Without a new frame the sprites would count as drawn and the big raster would be
        // refused.
        packer.BeginFrame();

        Held big = Allocate(packer, 120, 120);

        Assert.True(packer.IsLive(sheet.Handle));
        Assert.NotEqual(sheet.Page, big.Page);
        Assert.All(small, s => Assert.False(packer.IsLive(s.Handle)));
        // Each sprite on the page counts as one eviction.
        Assert.Equal(16, packer.Evictions);
    }

    [Fact]
    public void A_taller_entry_goes_beside_the_bottom_row_when_the_rows_below_are_free_instead_of_onto_a_new_page()
    {
        // Glyph sheets of growing sizes: each a little taller than the rows already there.
        var packer = new AtlasPacker(128, 64, 2);
        Held low = Allocate(packer, 60, 20, pinned: true);
        Held middle = Allocate(packer, 60, 30, pinned: true);
        Held tall = Allocate(packer, 60, 40, pinned: true);

        Assert.Equal(1, packer.PageCount);
        // Three widths of 60 do not fit in one row of 128. With low above middle, a third row
        // would end at 20 + 30 + 40 = 90 of 64, while letting the bottom row grow from 30 to 40
        // ends it at 60.
        Assert.Equal((middle.Page, middle.Y), (tall.Page, tall.Y));
        // What comes next still never lands on the grown row's entries.
        Held more = Allocate(packer, 60, 16, pinned: true);
        AssertNoOverlap(packer, [low, middle, tall, more]);
    }

    [Fact]
    public void A_page_whose_entries_all_went_holds_nothing_and_is_filled_again_before_a_new_page_is_made()
    {
        var packer = new AtlasPacker(128, 64, 3);
        // Leaves 28 columns and 4 rows, too little for any entry of 60 by 30. Those go four to a
        // page, so eight of them fill two more pages.
        Held sheet = Allocate(packer, 100, 60, pinned: true);
        var level = new List<Held>();
        for (int i = 0; i < 8; i++)
            level.Add(Allocate(packer, 60, 30));
        Assert.Equal(3, packer.PageCount);
        foreach (Held h in level)
            Assert.True(packer.Release(h.Handle));

        Assert.Equal((1, 0, 0), (packer.LiveOn(sheet.Page), packer.LiveOn(1), packer.LiveOn(2)));
        packer.BeginFrame();
        // Needs nearly a whole page, so the rows of 30 left on an emptied page must be forgotten
        // along with their entries.
        Held next = Allocate(packer, 120, 60);
        Assert.Equal(3, packer.PageCount);
        Assert.NotEqual(sheet.Page, next.Page);
        Assert.Equal(0, packer.Evictions);
    }

    /// <summary>
    /// Each row is a seed, a page size and a page limit, from one small page to four large ones.
    /// </summary>
    [Theory]
    [InlineData(1, 256, 256, 2)]
    [InlineData(2, 512, 512, 4)]
    [InlineData(3, 128, 128, 1)]
    [InlineData(4, 512, 256, 3)]
    public void Random_use_never_overlaps_entries_nor_evicts_a_pinned_one_or_one_drawn_this_frame(int seed, int pageWidth, int pageHeight, int maxPages)
    {
        var packer = new AtlasPacker(pageWidth, pageHeight, maxPages);
        var rng = new Random(seed);
        var held = new List<Held>();
        var drawnThisFrame = new HashSet<AtlasHandle>();
        for (int step = 0; step < 5000; step++)
        {
            // Of a hundred draws, 5 start a frame, 20 touch an entry, 10 release one and 65
            // allocate. While nothing is held, touches and releases turn into allocations.
            int op = rng.Next(100);
            if (op < 5)
            {
                packer.BeginFrame();
                drawnThisFrame.Clear();
            }
            else if (op < 25 && held.Count > 0)
            {
                Held h = held[rng.Next(held.Count)];
                // The list may hold evicted entries, and only a live one can count as drawn.
                if (packer.IsLive(h.Handle))
                {
                    packer.Touch(h.Handle);
                    drawnThisFrame.Add(h.Handle);
                }
            }
            else if (op < 35 && held.Count > 0)
            {
                int i = rng.Next(held.Count);
                // The handle may already be dead, in which case there is nothing to free. Once off
                // the list, the entry is not checked any more.
                packer.Release(held[i].Handle);
                held.RemoveAt(i);
            }
            else
            {
                bool pinned = rng.Next(10) == 0;
                // Sizes stay below half a page each way, so no single request is too big for an
                // empty page.
                int w = rng.Next(1, pageWidth / 2), h = rng.Next(1, pageHeight / 2);
                if (packer.TryAllocate(w, h, pinned, out AtlasHandle handle, out int page, out int x, out int y))
                {
                    held.Add(new Held(handle, pinned, page, x, y, w, h));
                    // A new entry counts as drawn this frame without being touched.
                    drawnThisFrame.Add(handle);
                }
            }
            // Checked after each step, so the message names the first step that broke the rule.
            foreach (Held h in held)
            {
                if (h.Pinned || drawnThisFrame.Contains(h.Handle))
                    Assert.True(packer.IsLive(h.Handle), $"step {step}: a pinned entry or one drawn this frame was evicted");
            }
        }
        AssertNoOverlap(packer, held);
        // Guards the test itself: without evictions the checks above would pass for nothing.
        Assert.True(packer.Evictions > 0, "the pages never filled, so eviction was not exercised");
    }

    [Fact]
    public void A_levels_worth_of_small_rasters_packed_in_play_allocates_nothing()
    {
        // Game-sized pages: sheets pinned at start, then each level's rasters go in and the last level's come out,
        // leaving free runs between live entries, new rows and a second page of sprites.
        var packer = new AtlasPacker(2048, 1024, 8);
        // Made before measuring and big enough: the levels and drops leave 2, 302, 151, 451, 225
        // and finally at most 525 handles.
        var held = new AtlasHandle[700];
        int count = 0;
        // The generators are created up front because making one allocates memory.
        var rngs = new[] { new Random(1), new Random(2), new Random(3), new Random(4), new Random(5) };
        void Level(int seed, int rasters)
        {
            Random rng = rngs[seed - 1];
            packer.BeginFrame();
            for (int i = 0; i < rasters; i++)
            {
                if (packer.TryAllocate(rng.Next(8, 140), rng.Next(8, 140), pinned: false, out AtlasHandle handle, out _, out _, out _))
                    held[count++] = handle;
            }
        }
        void DropEveryOther()
        {
            // Releases the even positions and moves the odd ones forward in place. The write
            // position never passes the read position, so no handle is overwritten unread, and the
            // freed spaces lie scattered between live entries.
            int kept = 0;
            for (int i = 0; i < count; i++)
            {
                if (i % 2 == 0)
                    packer.Release(held[i]);
                else
                    held[kept++] = held[i];
            }
            count = kept;
        }
        // Two tiny levels and a drop use the same code once before measuring, so one-time costs of
        // first use are not counted.
        Level(1, 2);
        Level(2, 2);
        DropEveryOther();
        // Tries the pinned path on another packer, leaving the one being measured without a pinned
        // entry until the measured call.
        var warm = new AtlasPacker(64, 1);
        warm.TryAllocate(8, 8, pinned: true, out _, out _, out _, out _);

        // The counter covers this thread alone, so tests running on others do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        packer.TryAllocate(300, 40, pinned: true, out _, out _, out _, out _);
        Level(3, 300);
        DropEveryOther();
        Level(4, 300);
        DropEveryOther();
        Level(5, 300);
        // Read before the asserts, whose messages allocate strings.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(packer.PageCount >= 2, $"only {packer.PageCount} page was used, so opening a page in play was not tested");
        Assert.True(packer.LiveCount > 300, $"only {packer.LiveCount} entries are live");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// For allocations a test depends on: a refusal stops it here with the size, not later with a
    /// confusing result.
    /// </summary>
    private static Held Allocate(AtlasPacker packer, int w, int h, bool pinned = false)
    {
        Assert.True(packer.TryAllocate(w, h, pinned, out AtlasHandle handle, out int page, out int x, out int y), $"no room for {w}x{h}");
        return new Held(handle, pinned, page, x, y, w, h);
    }

    private static void AssertNoOverlap(AtlasPacker packer, IReadOnlyList<Held> held)
    {
        var live = new List<Held>();
        foreach (Held h in held)
        {
            // Evicted and released entries are skipped, since their space may rightly belong to
            // another entry by now.
            if (!packer.TryGetBounds(h.Handle, out int page, out int x, out int y, out int w, out int height))
                continue;
            // A live entry must still have the place and size recorded when it was allocated.
            Assert.Equal((h.Page, h.X, h.Y, h.W, h.H), (page, x, y, w, height));
            Assert.True(x >= 0 && y >= 0 && x + w <= packer.PageWidth && y + height <= packer.PageHeight, $"{h} leaves its page");
            live.Add(h);
        }
        for (int i = 0; i < live.Count; i++)
        {
            for (int j = i + 1; j < live.Count; j++)
            {
                Held a = live[i], b = live[j];
                // The far edges are exclusive, so neighbours may touch: an entry from 0 to 32 and
                // one starting at 32 do not overlap.
                bool overlap = a.Page == b.Page && a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                Assert.False(overlap, $"{a} overlaps {b}");
            }
        }
    }
}
