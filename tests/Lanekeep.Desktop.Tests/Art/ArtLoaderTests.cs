/*
 * Checks how a folder of SVG files becomes an atlas: named sprites, pixel rectangles on pages,
 * smaller page levels, and errors or notes. Most tests write small drawings into a temporary
 * folder, load it, then compare the sprites and entries with the page bytes they point at; the
 * last one loads the art in the repository. Caching is off in every load, so the results come from
 * the drawing itself. The tests share only the helpers at the top and no state, so they can run in
 * any order.
 */
using System.Numerics;
using Lanekeep.Desktop.Art;
using Lanekeep.Engine;

namespace Lanekeep.Desktop.Tests.Art;

public class ArtLoaderTests
{
    static ArtLoadOptions NoCache => new() { UseCache = false };

    static (byte R, byte G, byte B, byte A) PagePixel(AtlasPage page, int x, int y)
    {
        // Rows run from the first line of the full-size level, four bytes a pixel: on a page 256
        // wide, pixel (3, 2) starts at byte (2 × 256 + 3) × 4 = 2060.
        int o = (y * page.Width + x) * 4;
        return (page.Rgba[o], page.Rgba[o + 1], page.Rgba[o + 2], page.Rgba[o + 3]);
    }

    static void AssertSameAtlas(ArtAtlas expected, ArtAtlas actual)
    {
        Assert.Equal(expected.Pages.Count, actual.Pages.Count);
        for (int p = 0; p < expected.Pages.Count; p++)
        {
            Assert.Equal((expected.Pages[p].Width, expected.Pages[p].Height), (actual.Pages[p].Width, actual.Pages[p].Height));
            Assert.True(expected.Pages[p].Rgba.AsSpan().SequenceEqual(actual.Pages[p].Rgba), $"page {p} pixels differ");
        }
        // Both sides are sorted by name because a dictionary promises no order; the errors below
        // are compared in the order the loader gave them.
        Assert.Equal(expected.Entries.OrderBy(e => e.Key, StringComparer.Ordinal), actual.Entries.OrderBy(e => e.Key, StringComparer.Ordinal));
        Assert.Equal(Describe(expected.Sprites), Describe(actual.Sprites));
        Assert.Equal(expected.Errors, actual.Errors);
    }

    /// <summary>
    /// Turns sprites into sorted text so that two sets compare by value and a failure shows which
    /// field differs. A sprite field not listed here is not compared.
    /// </summary>
    static List<string> Describe(IReadOnlyDictionary<string, Sprite> sprites) =>
        sprites.OrderBy(s => s.Key, StringComparer.Ordinal)
            .Select(s => $"{s.Key}={s.Value.Name}|{s.Value.TextureId}|{s.Value.Source}|{s.Value.Size}|{s.Value.Pivot}").ToList();

    [Fact]
    public void Names_come_from_paths_and_sprites_point_at_their_pixels()
    {
        using var art = new TempArt();
        art.Write("drubb/head.svg", TempArt.Box(64, 96, "#FF0000", "data-pivot=\"0.5,0\""));
        art.Write("drubb/arm/upper.svg", TempArt.Box(32, 128, "#00FF00"));
        art.Write("sun.SVG", TempArt.Box(256, 256, "#0000FF"));
        // A file of another type must give neither a sprite nor an error, while the upper-case
        // extension above still counts as art.
        art.Write("notes.txt", "not art");

        var atlas = ArtLoader.Load(art.Root, NoCache);

        Assert.Empty(atlas.Errors);
        Assert.Equal(new[] { "drubb/arm/upper", "drubb/head", "sun" }, atlas.Sprites.Keys.Order(StringComparer.Ordinal));
        var head = atlas.Sprites["drubb/head"];
        Assert.Equal("drubb/head", head.Name);
        // 128 pixels make one world unit, so 64 × 96 becomes 0.5 × 0.75.
        Assert.Equal(new Vector2(0.5f, 0.75f), head.Size);
        Assert.Equal(new Vector2(0.5f, 0f), head.Pivot);
        Assert.Equal(new Vector2(2f, 2f), atlas.Sprites["sun"].Size);

        var colours = new Dictionary<string, (byte, byte, byte)> { ["drubb/head"] = (255, 0, 0), ["drubb/arm/upper"] = (0, 255, 0), ["sun"] = (0, 0, 255) };
        foreach (var (name, rgb) in colours)
        {
            var s = atlas.Sprites[name];
            var page = atlas.Pages[s.TextureId];
            var e = atlas.Entries[name];
            Assert.Equal(new RectF(e.Rect.X, e.Rect.Y, e.Rect.W, e.Rect.H), s.Source);
            Assert.Equal(((int)(s.Size.X * 128), (int)(s.Size.Y * 128)), (e.Rect.W, e.Rect.H));
            // Corners inside are the image; the ring just outside is padding.
            Assert.Equal((rgb.Item1, rgb.Item2, rgb.Item3, (byte)255), PagePixel(page, e.Rect.X, e.Rect.Y));
            Assert.Equal((rgb.Item1, rgb.Item2, rgb.Item3, (byte)255), PagePixel(page, e.Rect.X + e.Rect.W - 1, e.Rect.Y + e.Rect.H - 1));
            // Only the pixels left of the top-left corner and right of the bottom-right one are
            // read, which needs at least one pixel of padding on both sides.
            Assert.Equal(0, PagePixel(page, e.Rect.X - 1, e.Rect.Y).A);
            Assert.Equal(0, PagePixel(page, e.Rect.X + e.Rect.W, e.Rect.Y + e.Rect.H - 1).A);
        }
    }

    [Fact]
    public void Broken_file_still_gets_a_placeholder_sprite_and_an_error()
    {
        using var art = new TempArt();
        art.Write("ok.svg", TempArt.Box(32, 32));
        var bad = art.Write("units/broken.svg", "<svg width=\"10\"");

        var atlas = ArtLoader.Load(art.Root, NoCache);

        var error = Assert.Single(atlas.Errors);
        Assert.StartsWith(bad + ": ", error);
        var s = atlas.Sprites["units/broken"];
        // X and Y are taken from the sprite itself, so only the 64 × 64 size is tested; the
        // placement is free.
        Assert.Equal(new RectF(s.Source.X, s.Source.Y, 64, 64), s.Source);
        Assert.Equal((255, 0, 255, 255), PagePixel(atlas.Pages[s.TextureId], (int)s.Source.X, (int)s.Source.Y));
    }

    [Fact]
    public void Sprites_are_told_before_the_drawing_and_are_the_final_ones()
    {
        using var art = new TempArt();
        for (int i = 0; i < 12; i++) art.Write($"set{i % 2}/img{i}.svg", TempArt.Box(20 + 7 * i, 90 - 5 * i, extra: $"data-pivot=\"0.{i},0.5\""));
        IReadOnlyDictionary<string, Sprite>? placed = null;
        // Starts at −1 so that a Placed callback that never runs fails the check for 0 below.
        int drawnWhenPlaced = -1, drawn = 0;

        var atlas = ArtLoader.Load(art.Root, new ArtLoadOptions
        {
            UseCache = false,
            Progress = (done, _) => Volatile.Write(ref drawn, done),
            Placed = sprites => { placed = sprites; drawnWhenPlaced = Volatile.Read(ref drawn); },
        });

        Assert.Equal(0, drawnWhenPlaced);
        Assert.Equal(Describe(atlas.Sprites), Describe(placed!));
    }

    [Fact]
    public void Layout_does_not_depend_on_thread_order()
    {
        using var art = new TempArt();
        // The fixed seed gives the same 48 sizes and colours on every run, so a failure can be
        // repeated.
        var rng = new Random(7);
        for (int i = 0; i < 48; i++)
            art.Write($"set{i % 3}/img{i}.svg", TempArt.Box(rng.Next(8, 200), rng.Next(8, 200), $"#{rng.Next(0x1000000):X6}", "opacity=\"0.7\""));

        var sequential = ArtLoader.Load(art.Root, new ArtLoadOptions { UseCache = false, MaxDegreeOfParallelism = 1 });
        var parallel = ArtLoader.Load(art.Root, new ArtLoadOptions { UseCache = false, MaxDegreeOfParallelism = 8 });

        AssertSameAtlas(sequential, parallel);
    }

    [Fact]
    public void Pages_carry_every_smaller_level_down_to_one_pixel()
    {
        using var art = new TempArt();
        art.Write("sun.svg", TempArt.Box(200, 120, "#FF8000"));

        var page = ArtLoader.Load(art.Root, NoCache).Pages.Single();
        // The rectangle comes from a second load, which fits the first page only because the same
        // folder gives the same layout.
        var rect = ArtLoader.Load(art.Root, NoCache).Entries["sun"].Rect;

        int offset = 0, level = 0;
        // Halves both sides, never below 1, until 1 × 1: a 256 × 128 page would pass through 2 × 1
        // at level 7 and end at level 8.
        for (int w = page.Width, h = page.Height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2), level++)
        {
            // Inside the box every level keeps its colour; a level read from the wrong place would not.
            int x = (rect.X + rect.W / 2) >> level, y = (rect.Y + rect.H / 2) >> level;
            // In smaller levels the box may cover too little for a pixel of its pure colour, so
            // those add only to the offset.
            if (w >= 8 && h >= 8)
            {
                int o = offset + (Math.Min(y, h - 1) * w + Math.Min(x, w - 1)) * 4;
                Assert.Equal((255, 128, 0, 255), (page.Rgba[o], page.Rgba[o + 1], page.Rgba[o + 2], page.Rgba[o + 3]));
            }
            offset += w * h * 4;
            if (w == 1 && h == 1) break;
        }
        // The break skips the last increment, so level is the index of the 1 × 1 level and the
        // count is one more.
        Assert.Equal(level + 1, page.Levels);
        Assert.Equal(offset, page.Rgba.Length);
    }

    [Fact]
    public void Images_too_big_for_a_page_are_shrunk_and_more_pages_are_used()
    {
        using var art = new TempArt();
        art.Write("huge.svg", TempArt.Box(1000, 250));
        for (int i = 0; i < 6; i++) art.Write($"tile{i}.svg", TempArt.Box(100, 100));

        var atlas = ArtLoader.Load(art.Root, new ArtLoadOptions { UseCache = false, MaxPageSize = 256 });

        Assert.Empty(atlas.Errors);
        Assert.Contains(atlas.Notes, n => n.Contains("huge.svg"));
        var huge = atlas.Entries["huge"];
        // The pixels shrink to fit, 252 across a 256 page, but the world size keeps the drawn 1000
        // × 250, so the sprite is coarser and not smaller in the game.
        Assert.Equal(252, huge.Rect.W);
        Assert.Equal(new Vector2(1000 / 128f, 250 / 128f), huge.Size);
        Assert.True(atlas.Pages.Count > 1);
        Assert.All(atlas.Pages, p => Assert.True(p.Width <= 256 && p.Height <= 256));
    }

    [Fact]
    public void Missing_folder_gives_an_empty_atlas_and_an_error()
    {
        // The fresh GUID makes sure the folder does not exist.
        var atlas = ArtLoader.Load(Path.Combine(Path.GetTempPath(), "no-art-" + Guid.NewGuid()), NoCache);

        Assert.Empty(atlas.Sprites);
        Assert.Empty(atlas.Pages);
        Assert.Contains("art folder not found", Assert.Single(atlas.Errors));
    }

    [Fact]
    public void Shipped_art_draws_without_errors()
    {
        // Climbs from the test binaries to the folder holding the solution file; at the drive root
        // GetDirectoryName returns null and the search throws instead of looping.
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Lanekeep.slnx"))) dir = Path.GetDirectoryName(dir) ?? throw new InvalidOperationException("repo root not found");

        var atlas = ArtLoader.Load(Path.Combine(dir, "content", "art"), NoCache);

        Assert.Empty(atlas.Errors);
        var circle = atlas.Sprites["dev/circle"];
        // These two values are tied to the shipped drawing, so a change to its size or pivot must
        // be made here too.
        Assert.Equal(new Vector2(1f, 1f), circle.Size);
        Assert.Equal(new Vector2(0.5f, 0.05f), circle.Pivot);
    }
}
