/*
 * Checks that AtlasPacker places rectangles on pages without overlap, within the page limit and
 * without needless pages. Layouts come from Parse, for hand-written cases with known page sizes,
 * or from seeded random numbers, and AssertValid then tests the rules that hold for any result.
 * Grouping and the refusal of impossible sizes have tests of their own.
 */
using Lanekeep.Desktop.Art;

namespace Lanekeep.Desktop.Tests.Art;

public class AtlasPackerTests
{
    /// <summary>Sizes as "WxH*count" groups, e.g. "10x10*3,4096x1".</summary>
    static List<(int W, int H)> Parse(string layout)
    {
        var list = new List<(int, int)>();
        foreach (var group in layout.Split(','))
        {
            var parts = group.Split('*');
            // A group without a star counts once, so "68x68,300x20*10,20x300*10,5x5*50" yields 71
            // sizes.
            int count = parts.Length > 1 ? int.Parse(parts[1]) : 1;
            var wh = parts[0].Split('x');
            for (int i = 0; i < count; i++) list.Add((int.Parse(wh[0]), int.Parse(wh[1])));
        }
        return list;
    }

    static List<(int W, int H)> Random(int seed, int count, int min, int max)
    {
        var rng = new System.Random(seed);
        // Next leaves out its upper bound, hence max + 1 to make max reachable. A fixed seed
        // repeats the same sizes on each run, so a failure can be reproduced.
        return Enumerable.Range(0, count).Select(_ => (rng.Next(min, max + 1), rng.Next(min, max + 1))).ToList();
    }

    /// <summary>
    /// Placements are matched to sizes by index, so the counts are compared first. Sizes are used
    /// unrotated: a packer that turned images would fail here.
    /// </summary>
    static void AssertValid(IReadOnlyList<(int W, int H)> sizes, PackResult result, int maxPage)
    {
        Assert.Equal(sizes.Count, result.Placements.Count);
        Assert.All(result.PageSizes, s => Assert.True(s.W <= maxPage && s.H <= maxPage, $"page {s} over {maxPage}"));
        for (int i = 0; i < sizes.Count; i++)
        {
            var p = result.Placements[i];
            Assert.InRange(p.Page, 0, result.PageSizes.Count - 1);
            var page = result.PageSizes[p.Page];
            Assert.True(p.X >= 0 && p.Y >= 0 && p.X + sizes[i].W <= page.W && p.Y + sizes[i].H <= page.H,
                $"image {i} {sizes[i]} at {p} leaves its {page} px page");
            // Looking only at earlier images tests each pair once, which for 300 images is 44,850
            // pairs.
            for (int j = 0; j < i; j++)
            {
                var q = result.Placements[j];
                // The comparisons are strict, so images may touch: one ending at x = 10 and
                // another starting at 10 do not overlap.
                bool overlap = p.Page == q.Page
                    && p.X < q.X + sizes[j].W && q.X < p.X + sizes[i].W
                    && p.Y < q.Y + sizes[j].H && q.Y < p.Y + sizes[i].H;
                Assert.False(overlap, $"image {i} {sizes[i]} at {p} overlaps image {j} {sizes[j]} at {q}");
            }
        }
        // No page may be left empty.
        Assert.All(Enumerable.Range(0, result.PageSizes.Count), page => Assert.Contains(result.Placements, p => p.Page == page));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Grouped_images_share_a_page_where_they_fit_and_a_group_too_big_for_one_page_never_overlaps_the_rest(int seed)
    {
        var rng = new System.Random(seed);
        // Many small part sets (one per armature) and one set of page-sized backgrounds that fits no single page.
        var sizes = new List<(int W, int H)>();
        var groups = new List<int>();
        // Twenty parts with sides of 20 to 299 average about 509,000 pixels, near half of a 1024
        // page. A new seed could draw a group too large for one page, and the assertion at the end
        // would then fail without a packer error.
        for (int g = 0; g < 12; g++)
            for (int k = 0; k < 20; k++) { sizes.Add((rng.Next(20, 300), rng.Next(20, 300))); groups.Add(g); }
        // Two 900x700 images fit a 1024 page neither side by side (1800) nor stacked (1400), so
        // this group needs three pages.
        for (int k = 0; k < 3; k++) { sizes.Add((900, 700)); groups.Add(99); }
        var result = AtlasPacker.Pack(sizes, maxPage: 1024, singlePageLimit: 512, groups: groups);
        AssertValid(sizes, result, 1024);
        foreach (var g in groups.Distinct().Where(g => g != 99))
            Assert.Single(Enumerable.Range(0, sizes.Count).Where(i => groups[i] == g).Select(i => result.Placements[i].Page).Distinct());
    }

    /// <summary>
    /// Expected page sides are powers of two from 64 up, chosen separately, so 2049x10 needs
    /// 4096x64. Of three 3000x1500 images, two stack to a height of 3000 on a full page and the
    /// third gets a 4096x2048 one. The 2048x2048 case shows that no margin is added around images.
    /// </summary>
    [Theory]
    [InlineData("1x1", "64x64")]
    [InlineData("132x132*200", "2048x2048")]
    [InlineData("68x68,300x20*10,20x300*10,5x5*50", "512x512")]
    [InlineData("100x40*16", "512x256")]
    [InlineData("2048x2048", "2048x2048")]
    [InlineData("2049x10", "4096x64")]
    [InlineData("4096x4096*2,10x10", "4096x4096,4096x4096,64x64")]
    [InlineData("3000x1500*3", "4096x4096,4096x2048")]
    [InlineData("4096x4096,100x100", "4096x4096,128x128")]
    public void Packs_without_overlap_inside_the_smallest_pages(string layout, string expectedPages)
    {
        var sizes = Parse(layout);
        var result = AtlasPacker.Pack(sizes);

        AssertValid(sizes, result, AtlasPacker.MaxPageSize);
        Assert.Equal(expectedPages, string.Join(",", result.PageSizes.Select(p => $"{p.W}x{p.H}")));
    }

    [Theory]
    [InlineData(1, 300, 4, 140, 4096)]
    [InlineData(2, 120, 40, 500, 1024)]
    [InlineData(3, 60, 200, 1000, 1024)]
    public void Random_sets_pack_without_overlap(int seed, int count, int min, int max, int maxPage)
    {
        var sizes = Random(seed, count, min, max);
        // Keeps the single-page limit from exceeding the page size in the 1024 cases.
        var result = AtlasPacker.Pack(sizes, maxPage, Math.Min(maxPage, AtlasPacker.SinglePageLimit));

        AssertValid(sizes, result, maxPage);
        // Multi-page sets should not waste whole pages: total area needs at least this many.
        long area = sizes.Sum(s => (long)s.W * s.H);
        // This is an upper bound with whole-number division: 5,000,000 pixels on 1024 pages allow
        // 4 * 2 + 1 = 9 pages. An area below one full page allows just one, which is what the
        // first case demands.
        Assert.True(result.PageSizes.Count <= area / ((long)maxPage * maxPage) * 2 + 1, $"{result.PageSizes.Count} pages for area {area}");
    }

    [Theory]
    [InlineData(4097, 10)]
    [InlineData(10, 4097)]
    [InlineData(0, 10)]
    public void Rejects_images_that_cannot_be_placed(int w, int h)
    {
        // The valid 10x10 image comes first to show that one bad size refuses the whole call.
        // Throws wants this exact type, so a derived exception would fail.
        Assert.Throws<ArgumentException>(() => AtlasPacker.Pack([(10, 10), (w, h)]));
    }
}
