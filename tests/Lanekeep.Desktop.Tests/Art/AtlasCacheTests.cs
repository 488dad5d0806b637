/*
 * Checks that loading a folder of SVG art through ArtLoader gives the same atlas whether it is
 * drawn afresh or read back from the disk cache, and that a bad cache costs only a redraw. A
 * typical test writes art into a TempArt, loads it once to draw and store an entry, changes the
 * art or the stored files, then loads again. FromCache tells which path the second load took, and
 * AssertSame compares the two results. The order of loads matters, because each one may leave an
 * entry on disk that the next one finds. The page file tests also edit the binary header by fixed
 * offsets, so they must change together with the page file format.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using Lanekeep.Desktop.Art;
using Lanekeep.Tests;

namespace Lanekeep.Desktop.Tests.Art;

public class AtlasCacheTests
{
    /// <summary>
    /// Two drawings that load and one sized in inches, which is refused, so an atlas from this set
    /// carries exactly one error. That lets the tests check that errors survive the cache as well
    /// as sprites. The caller owns the result and must dispose it to remove the folder.
    /// </summary>
    static TempArt SampleArt()
    {
        var art = new TempArt();
        art.Write("a/round.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"96\" height=\"64\" data-pivot=\"0.3,0.1\">" +
                                 "<ellipse cx=\"48\" cy=\"32\" rx=\"40\" ry=\"28\" fill=\"#6CC24A\" fill-opacity=\"0.6\" stroke=\"#2B2B2B\" stroke-width=\"5\"/></svg>");
        art.Write("a/b/box.svg", TempArt.Box(40, 20, "#F2994A"));
        art.Write("broken.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"1in\" height=\"1in\"/>");
        return art;
    }

    /// <summary>
    /// Callers read or damage the stored files straight after this returns, so it relies on the
    /// entry being written before Load comes back when no WriteCache is given.
    /// </summary>
    ArtAtlas Load(TempArt art, float scale = 1f) =>
        ArtLoader.Load(art.Root, new ArtLoadOptions { CacheDirectory = art.CacheDir, Scale = scale });

    [Fact]
    public void Second_load_is_a_cache_hit_with_identical_sprites_pixels_and_errors()
    {
        using var art = SampleArt();

        var cold = Load(art);
        var warm = Load(art);

        Assert.False(cold.FromCache);
        Assert.True(warm.FromCache);
        Assert.Single(cold.Errors);
        Assert.Contains("broken.svg", cold.Errors[0]);
        AssertSame(cold, warm);
        Assert.True(File.Exists(Path.Combine(art.CacheDir, cold.CacheKey, "page0.bin")));
    }

    /// <summary>
    /// The loader hands its write to the callback instead of running it. Until the captured action
    /// is called there is no folder for the key, and afterwards an ordinary load must hit.
    /// </summary>
    [Fact]
    public void A_cache_write_handed_elsewhere_stores_the_same_atlas_once_it_runs()
    {
        using var art = SampleArt();
        Action? write = null;

        var cold = ArtLoader.Load(art.Root, new ArtLoadOptions { CacheDirectory = art.CacheDir, WriteCache = w => write = w });
        Assert.False(Directory.Exists(Path.Combine(art.CacheDir, cold.CacheKey)));
        write!();
        var warm = Load(art);

        Assert.True(warm.FromCache);
        AssertSame(cold, warm);
    }

    [Fact]
    public void Every_page_is_told_once_with_its_final_pixels_whether_drawn_or_read()
    {
        using var art = SampleArt();
        // Six boxes of 1000x900 cannot share one 2048 page: five already cover 4.5 million pixels
        // and the page has about 4.2 million. The fill runs from #008040 to #C88040 in steps of
        // 40, so pages with swapped pixels would not compare equal.
        for (int i = 0; i < 6; i++) art.Write($"big{i}/img.svg", TempArt.Box(1000, 900, $"#{i * 40:X2}8040"));
        // The order counts: the first pass draws and fills the cache, the second uses the same
        // options and so finds that entry.
        foreach (bool cached in new[] { false, true })
        {
            // A concurrent dictionary, since PageReady may be called from several threads. TryAdd
            // returns false for an index already present, which is how a page told twice is
            // noticed.
            var told = new System.Collections.Concurrent.ConcurrentDictionary<int, byte[]>();
            var atlas = ArtLoader.Load(art.Root, new ArtLoadOptions
            {
                CacheDirectory = art.CacheDir,
                MaxPageSize = 2048,
                // A copy at the time of telling: whatever is drawn later would not be in it.
                PageReady = (index, page) => Assert.True(told.TryAdd(index, page.Rgba.ToArray()), $"page {index} told twice"),
            });

            Assert.Equal(cached, atlas.FromCache);
            Assert.True(atlas.Pages.Count > 1);
            // The sorted indices must be 0, 1, 2 and so on up to the page count, so a skipped page
            // fails here before its pixels are looked up below.
            Assert.Equal(Enumerable.Range(0, atlas.Pages.Count), told.Keys.Order());
            for (int p = 0; p < atlas.Pages.Count; p++) Assert.True(told[p].AsSpan().SequenceEqual(atlas.Pages[p].Rgba), $"page {p} changed after it was told");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cache_hit_tells_the_places_before_any_page_and_a_damaged_page_does_not_change_them(bool damagePage)
    {
        using var art = SampleArt();
        var cold = Load(art);
        if (damagePage)
        {
            var path = Path.Combine(art.CacheDir, cold.CacheKey, "page0.bin");
            var file = File.ReadAllBytes(path);
            // Flips one bit in the third byte from the end, among the packed pixels, leaving the
            // header and index.json intact. The places can then still be read from the index while
            // the page itself has to be drawn again.
            file[^3] ^= 0x40;
            File.WriteAllBytes(path, file);
        }
        var events = new List<string>();
        IReadOnlyDictionary<string, Lanekeep.Engine.Sprite>? placed = null;
        using var log = Lanekeep.Engine.Log.Capture(Lanekeep.Engine.LogLevel.Warning);

        var again = ArtLoader.Load(art.Root, new ArtLoadOptions
        {
            CacheDirectory = art.CacheDir,
            Placed = sprites => { lock (events) events.Add("placed"); placed ??= sprites; },
            PageReady = (i, _) => { lock (events) events.Add("page " + i); },
        });

        Assert.Equal(!damagePage, again.FromCache);
        Assert.Equal("placed", events[0]);
        // The count must match even with a damaged page: the bad copy must not be told and then
        // followed by the redrawn one.
        Assert.Equal(again.Pages.Count, events.Count(e => e.StartsWith("page")));
        foreach (var (name, s) in again.Sprites)
            Assert.Equal((s.TextureId, s.Source, s.Size, s.Pivot), (placed![name].TextureId, placed[name].Source, placed[name].Size, placed[name].Pivot));
        Assert.Empty(log.Warnings);
        AssertSame(cold, again);
    }

    /// <summary>
    /// With Pixels off, the loader must work out names, places and errors without making pages. The
    /// three loads are ordered so that the first finds no cache, the full one fills it, and the
    /// last reads the sprites from that entry.
    /// </summary>
    [Fact]
    public void Sprites_alone_match_the_full_atlas_and_neither_draw_nor_write()
    {
        using var art = SampleArt();
        ArtAtlas SpritesOnly() => ArtLoader.Load(art.Root, new ArtLoadOptions { CacheDirectory = art.CacheDir, Pixels = false });

        var cold = SpritesOnly();
        // The cache folder itself may exist, but nothing may be in it.
        Assert.False(Directory.Exists(art.CacheDir) && Directory.EnumerateFileSystemEntries(art.CacheDir).Any());
        var full = Load(art);
        var warm = SpritesOnly();

        foreach (var only in new[] { cold, warm })
        {
            Assert.Empty(only.Pages);
            Assert.Equal(full.Errors, only.Errors);
            Assert.Equal(full.Sprites.Keys.Order(StringComparer.Ordinal), only.Sprites.Keys.Order(StringComparer.Ordinal));
            foreach (var (name, s) in full.Sprites)
                Assert.Equal((s.TextureId, s.Source, s.Size, s.Pivot), (only.Sprites[name].TextureId, only.Sprites[name].Source, only.Sprites[name].Size, only.Sprites[name].Pivot));
        }
        Assert.True(warm.FromCache);
    }

    [Fact]
    public void Editing_adding_or_rescaling_art_misses_the_cache()
    {
        using var art = SampleArt();
        var first = Load(art);

        // Only the last hex digit of the colour changes, so the file keeps its length and a key
        // built from names and sizes alone would wrongly hit.
        art.Write("a/b/box.svg", TempArt.Box(40, 20, "#F2994B"));
        var edited = Load(art);
        art.Write("new.svg", TempArt.Box(8, 8));
        var added = Load(art);
        var rescaled = Load(art, scale: 0.5f);
        var again = Load(art, scale: 0.5f);

        Assert.False(edited.FromCache);
        Assert.False(added.FromCache);
        Assert.False(rescaled.FromCache);
        Assert.True(again.FromCache);
        // The load called again is left out, as it shares its key with rescaled.
        Assert.Equal(4, new[] { first.CacheKey, edited.CacheKey, added.CacheKey, rescaled.CacheKey }.Distinct().Count());
        Assert.Contains("new", added.Sprites.Keys);
    }

    /// <summary>
    /// The replacement is literal text for the file, with two exceptions: "truncated" keeps the
    /// first 40 bytes of the real file, and null deletes it. Repack puts the hash at bytes 36 to
    /// 67, so the cut falls inside the header.
    /// </summary>
    [Theory]
    [InlineData("index.json", "not json at all")]
    [InlineData("index.json", "{\"FormatVersion\":1,\"Key\":\"x\"}")]
    [InlineData("page0.bin", "truncated")]
    [InlineData("page0.bin", null)]
    public void Damaged_cache_is_ignored_and_rebuilt(string file, string? replacement)
    {
        using var art = SampleArt();
        var cold = Load(art);
        var path = Path.Combine(art.CacheDir, cold.CacheKey, file);
        if (replacement is null) File.Delete(path);
        else if (replacement == "truncated") File.WriteAllBytes(path, File.ReadAllBytes(path)[..40]);
        else File.WriteAllText(path, replacement);

        AssertRebuiltThenCached(art, cold);
    }

    /// <summary>The next load notes the damage and draws the art again, the same as before; the one after hits the new entry.</summary>
    void AssertRebuiltThenCached(TempArt art, ArtAtlas cold)
    {
        // This load must come first: it finds the damage and writes the entry that the next load
        // is expected to hit.
        var rebuilt = Load(art);
        var hit = Load(art);

        Assert.False(rebuilt.FromCache);
        Assert.Contains(rebuilt.Notes, n => n.Contains("damaged atlas cache"));
        AssertSame(cold, rebuilt);
        Assert.True(hit.FromCache);
        AssertSame(cold, hit);
    }

    /// <summary>Ways a page file goes bad: a flipped bit, another build's file, and files whose header and hash
    /// are consistent but whose pixels are not the page's (so only unpacking can tell).</summary>
    public static TheoryData<string> PageDamage => new() { "flipped byte", "cut short", "older format", "other size", "short chain", "long chain", "empty" };

    [Theory]
    [MemberData(nameof(PageDamage))]
    public void Damaged_page_file_is_caught_before_its_pixels_are_used_and_rebuilt(string damage)
    {
        using var art = SampleArt();
        var cold = Load(art);
        var path = Path.Combine(art.CacheDir, cold.CacheKey, "page0.bin");
        var file = File.ReadAllBytes(path);
        const int header = AtlasCache.PageFile.HeaderLength;
        // There is no default case. A name added to PageDamage without a case here leaves the file
        // whole, and the test then fails because the load hits the cache.
        switch (damage)
        {
            // Hits the middle of the packed bytes, so a payload of 100 bytes is changed at its
            // byte 50.
            case "flipped byte": file[header + (file.Length - header) / 2] ^= 0x10; break;
            case "cut short": file = file[..^7]; break;
            // The format version is a little-endian int at offset 4 and the page width one at
            // offset 8. Repack hashes only what follows the header, so neither edit makes the
            // stored hash wrong.
            case "older format": BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), ArtLoader.FormatVersion - 1); break;
            case "other size": BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(8), cold.Pages[0].Width * 2); break;
            // Four bytes, one RGBA pixel's worth, are taken off or added before packing. Length
            // and hash then agree with the file, and only the unpacked size is wrong.
            case "short chain": file = Repack(file, chain => chain[..^4]); break;
            case "long chain": file = Repack(file, chain => [.. chain, 1, 2, 3, 4]); break;
            case "empty": file = []; break;
        }
        File.WriteAllBytes(path, file);

        AssertRebuiltThenCached(art, cold);
    }

    /// <summary>The same header with other packed pixels, their length and hash made to match.</summary>
    static byte[] Repack(byte[] file, Func<byte[], byte[]> change)
    {
        const int header = AtlasCache.PageFile.HeaderLength;
        var chain = new MemoryStream();
        using (var z = new ZLibStream(new MemoryStream(file, header, file.Length - header), CompressionMode.Decompress)) z.CopyTo(chain);
        var packed = new MemoryStream();
        // The compressor writes its last bytes when disposed, so this using has to end before
        // packed is read.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(change(chain.ToArray()));
        var result = file[..header].Concat(packed.ToArray()).ToArray();
        // The packed length is a 64-bit value at offset 28 and the SHA-256 of the packed bytes
        // fills the 32 bytes from offset 36. Both are computed last, over the final bytes.
        BinaryPrimitives.WriteInt64LittleEndian(result.AsSpan(28), result.Length - header);
        SHA256.HashData(result.AsSpan(header), result.AsSpan(36, 32));
        return result;
    }

    [Fact]
    public void Rect_outside_its_page_in_the_index_is_treated_as_damage()
    {
        using var art = SampleArt();
        var cold = Load(art);
        var index = Path.Combine(art.CacheDir, cold.CacheKey, "index.json");
        // The text stays valid JSON, so only a check of the rectangles against the page can catch
        // it. If the index were written with a space after the colon, nothing would be replaced
        // and the load would hit, failing the test.
        File.WriteAllText(index, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(index), "\"X\":\\d+", "\"X\":99999"));

        var rebuilt = Load(art);

        Assert.False(rebuilt.FromCache);
        AssertSame(cold, rebuilt);
    }

    [Fact]
    public void Old_entries_are_pruned()
    {
        using var art = SampleArt();
        // Each width from 40 to 44 gives a new key, so five entries are written and the two
        // surplus ones must be gone by the end.
        for (int i = 0; i < 5; i++)
        {
            art.Write("a/b/box.svg", TempArt.Box(40 + i, 20));
            Load(art);
        }

        Assert.Equal(3, Directory.GetDirectories(art.CacheDir).Length);
    }

    [Fact]
    public void An_unwritable_cache_folder_leaves_a_working_atlas_and_a_note()
    {
        using var art = SampleArt();
        // A plain file stands where the cache's parent folder should be, so creating the folder
        // fails whatever rights the user has.
        File.WriteAllText(Path.Combine(art.Dir, "file"), "x");

        var atlas = ArtLoader.Load(art.Root, new ArtLoadOptions { CacheDirectory = Path.Combine(art.Dir, "file", "cache") });

        Assert.False(atlas.FromCache);
        Assert.Contains("a/b/box", atlas.Sprites.Keys);
        Assert.Contains(atlas.Notes, n => n.Contains("could not write the atlas cache"));
    }

    [SmallDiskFact]
    public void A_full_disk_under_the_cache_leaves_a_working_atlas_and_no_temporary_folder()
    {
        using var art = SampleArt();
        using var disk = SmallDisk.TryCreate()!;
        string cache = Path.Combine(disk.Root, "atlas");
        // Made before the disk is filled, since afterwards there may be no room even for a folder.
        Directory.CreateDirectory(cache);
        FillUp(Path.Combine(disk.Root, "filler"));

        var first = ArtLoader.Load(art.Root, new ArtLoadOptions { CacheDirectory = cache });
        var second = ArtLoader.Load(art.Root, new ArtLoadOptions { CacheDirectory = cache });

        Assert.False(second.FromCache);
        Assert.Contains("a/b/box", first.Sprites.Keys);
        Assert.Contains(first.Notes, n => n.Contains("could not write the atlas cache"));
        AssertSame(first, second);
        // Nothing at all may remain, neither a finished entry nor a half-written one.
        Assert.Empty(Directory.GetFileSystemEntries(cache));
    }

    static void FillUp(string path)
    {
        using var f = File.Create(path);
        var block = new byte[4096];
        try
        {
            // Stops after 65,536 blocks of 4 KiB, which is 256 MiB, so a disk larger than that
            // would not be filled. Flushing each block makes a full disk show up as an IOException
            // inside the try.
            for (int i = 0; i < 1 << 16; i++) { f.Write(block); f.Flush(); }
        }
        catch (IOException)
        {
            // Full: what the test wants.
        }
    }

    /// <summary>
    /// FromCache and Notes are left out, because they rightly differ between a drawn and a cached
    /// atlas.
    /// </summary>
    static void AssertSame(ArtAtlas a, ArtAtlas b)
    {
        Assert.Equal(a.CacheKey, b.CacheKey);
        // Comparing the size lists first also proves the page counts equal, so indexing b.Pages
        // below cannot run past its end. The key comparison does the same for the sprite lookups.
        Assert.Equal(a.Pages.Select(p => (p.Width, p.Height)), b.Pages.Select(p => (p.Width, p.Height)));
        for (int p = 0; p < a.Pages.Count; p++) Assert.True(a.Pages[p].Rgba.AsSpan().SequenceEqual(b.Pages[p].Rgba), $"page {p} differs");
        Assert.Equal(a.Errors, b.Errors);
        Assert.Equal(a.Sprites.Keys.Order(StringComparer.Ordinal), b.Sprites.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, s) in a.Sprites)
        {
            var t = b.Sprites[name];
            Assert.Equal((s.Name, s.TextureId, s.Source, s.Size, s.Pivot), (t.Name, t.TextureId, t.Source, t.Size, t.Pivot));
        }
    }
}
