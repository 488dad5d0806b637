namespace Lanekeep.Desktop.Art;

/// <summary>Where one image landed: page index and top-left pixel of its (padded) rectangle.</summary>
public readonly record struct PackedPlacement(int Page, int X, int Y);

public sealed class PackResult
{
    /// <summary>One entry per input size, in input order.</summary>
    public required IReadOnlyList<PackedPlacement> Placements { get; init; }
    /// <summary>Page sizes in pixels, powers of two (or the page limit).</summary>
    public required IReadOnlyList<(int W, int H)> PageSizes { get; init; }
}

/// <summary>
/// Shelf packer: images sorted by height (tallest first) go onto horizontal shelves; each image takes
/// the first shelf, on any page, with room for it. Depends only on the sizes and their order, so
/// the layout is the same however the images were produced.
/// </summary>
public static class AtlasPacker
{
    public const int MaxPageSize = 4096;
    /// <summary>Changes whenever the same images would land elsewhere, so cached atlases are rebuilt.</summary>
    public const int LayoutVersion = 4;
    /// <summary>When everything fits one page this big (or smaller), a single page is used.</summary>
    public const int SinglePageLimit = 2048;
    const int MinPageSize = 64;

    /// <param name="sizes">Image sizes including their padding; each must fit <paramref name="maxPage"/>.</param>
    /// <param name="maxPage">Largest page side in pixels.</param>
    /// <param name="singlePageLimit">Page side up to which everything goes on one page when it fits.</param>
    /// <param name="groups">
    /// Optional group of each image (one armature's parts): a group that fits one page is kept on one page,
    /// so drawing it never switches textures.
    /// </param>
    public static PackResult Pack(IReadOnlyList<(int W, int H)> sizes, int maxPage = MaxPageSize, int singlePageLimit = SinglePageLimit,
        IReadOnlyList<int>? groups = null)
    {
        if (maxPage < 1 || singlePageLimit < 1) throw new ArgumentOutOfRangeException(nameof(maxPage));
        singlePageLimit = Math.Min(singlePageLimit, maxPage);
        for (int i = 0; i < sizes.Count; i++)
        {
            var (w, h) = sizes[i];
            if (w <= 0 || h <= 0) throw new ArgumentException($"image {i} has an empty size {w}x{h}", nameof(sizes));
            if (w > maxPage || h > maxPage) throw new ArgumentException($"image {i} ({w}x{h}) is larger than a {maxPage} px page; shrink it first", nameof(sizes));
        }
        if (sizes.Count == 0) return new PackResult { Placements = [], PageSizes = [] };

        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].H).ThenByDescending(i => sizes[i].W).ThenBy(i => i)
            .ToArray();

        // Everything on one page: the smallest power-of-two page up to the single-page limit.
        var single = new PackedPlacement[sizes.Count];
        foreach (var (w, h) in Candidates(order.Select(i => sizes[i]), singlePageLimit))
        {
            if (TryPackOnePage(sizes, order, w, h, 0, single))
                return new PackResult { Placements = single, PageSizes = [(w, h)] };
        }

        var placements = new PackedPlacement[sizes.Count];
        var pages = new List<PageState>();
        if (groups != null)
        {
            if (groups.Count != sizes.Count) throw new ArgumentException("one group per image", nameof(groups));
            // Page by page: the largest groups that still fit go on together, every page packed afresh in the
            // usual tallest-first order, so grouping costs little room. A group too big for any page is spread.
            var rank = new int[sizes.Count];
            for (int k = 0; k < order.Length; k++) rank[order[k]] = k;
            var remaining = order.GroupBy(i => groups[i])
                .Select(g => (items: g.ToArray(), area: g.Sum(i => (long)sizes[i].W * sizes[i].H), group: g.Key))
                .OrderByDescending(g => g.area).ThenBy(g => g.group).ToList();
            var scratch = new PackedPlacement[sizes.Count];
            while (remaining.Count > 0)
            {
                int pageIndex = pages.Count;
                var onPage = new List<int>();
                var taken = new List<int>();
                for (int k = 0; k < remaining.Count; k++)
                {
                    var candidate = onPage.Concat(remaining[k].items).OrderBy(i => rank[i]).ToArray();
                    if (!TryPackOnePage(sizes, candidate, maxPage, maxPage, pageIndex, scratch)) continue;
                    onPage = candidate.ToList();
                    taken.Add(k);
                }
                if (onPage.Count == 0)
                {
                    // Pages filled above are settled: a group that fits none spreads over pages of its own.
                    PlaceEach(remaining[0].items, pages.Count);
                    remaining.RemoveAt(0);
                    continue;
                }
                TryPackOnePage(sizes, onPage.ToArray(), maxPage, maxPage, pageIndex, placements);
                pages.Add(new PageState(maxPage, maxPage));
                for (int k = taken.Count - 1; k >= 0; k--) remaining.RemoveAt(taken[k]);
            }
        }
        else PlaceEach(order, 0);

        void PlaceEach(IEnumerable<int> images, int firstPage)
        {
            foreach (int i in images)
            {
                var (w, h) = sizes[i];
                PackedPlacement? spot = null;
                for (int p = firstPage; p < pages.Count && spot is null; p++) spot = pages[p].TryPlace(w, h, p);
                if (spot is null)
                {
                    pages.Add(new PageState(maxPage, maxPage));
                    spot = pages[^1].TryPlace(w, h, pages.Count - 1);
                }
                placements[i] = spot!.Value;
            }
        }

        // The last page is often mostly empty; repack its images onto a smaller page when they fit.
        var pageSizes = Enumerable.Repeat((maxPage, maxPage), pages.Count).ToList();
        int last = pages.Count - 1;
        var lastItems = order.Where(i => placements[i].Page == last).ToArray();
        var trial = new PackedPlacement[sizes.Count];
        foreach (var (w, h) in Candidates(lastItems.Select(i => sizes[i]), maxPage))
        {
            if ((long)w * h >= (long)maxPage * maxPage) break;
            if (!TryPackOnePage(sizes, lastItems, w, h, last, trial)) continue;
            foreach (int i in lastItems) placements[i] = trial[i];
            pageSizes[last] = (w, h);
            break;
        }
        return new PackResult { Placements = placements, PageSizes = pageSizes };
    }

    /// <summary>
    /// Power-of-two page shapes that could hold the images: smallest area first, then the squarest,
    /// then wider before taller (shelves fill rows).
    /// </summary>
    static IEnumerable<(int W, int H)> Candidates(IEnumerable<(int W, int H)> items, int limit)
    {
        long area = 0;
        int widest = 0, tallest = 0;
        foreach (var (w, h) in items)
        {
            area += (long)w * h;
            widest = Math.Max(widest, w);
            tallest = Math.Max(tallest, h);
        }
        var sides = new List<int>();
        for (long s = MinPageSize; s <= limit; s *= 2) sides.Add((int)s);
        if (sides.Count == 0 || sides[^1] != limit) sides.Add(limit);
        return sides.SelectMany(w => sides.Select(h => (W: w, H: h)))
            .Where(c => c.W >= widest && c.H >= tallest && (long)c.W * c.H >= area)
            .OrderBy(c => (long)c.W * c.H).ThenBy(c => Math.Max(c.W, c.H)).ThenByDescending(c => c.W);
    }

    static bool TryPackOnePage(IReadOnlyList<(int W, int H)> sizes, int[] order, int width, int height, int pageIndex, PackedPlacement[] into)
    {
        var page = new PageState(width, height);
        foreach (int i in order)
        {
            if (page.TryPlace(sizes[i].W, sizes[i].H, pageIndex) is not { } at) return false;
            into[i] = at;
        }
        return true;
    }

    sealed class PageState(int width, int height)
    {
        readonly List<Shelf> shelves = [];
        int nextShelfY;

        public PageState Copy()
        {
            var c = new PageState(width, height) { nextShelfY = nextShelfY };
            foreach (var s in shelves) c.shelves.Add(new Shelf { Y = s.Y, Height = s.Height, UsedWidth = s.UsedWidth });
            return c;
        }

        public PackedPlacement? TryPlace(int w, int h, int pageIndex)
        {
            if (w > width || h > height) return null;
            foreach (var shelf in shelves)
            {
                if (h <= shelf.Height && shelf.UsedWidth + w <= width)
                {
                    var at = new PackedPlacement(pageIndex, shelf.UsedWidth, shelf.Y);
                    shelf.UsedWidth += w;
                    return at;
                }
            }
            if (nextShelfY + h > height) return null;
            var fresh = new Shelf { Y = nextShelfY, Height = h, UsedWidth = w };
            shelves.Add(fresh);
            nextShelfY += h;
            return new PackedPlacement(pageIndex, 0, fresh.Y);
        }
    }

    sealed class Shelf
    {
        public int Y;
        public int Height;
        public int UsedWidth;
    }
}
