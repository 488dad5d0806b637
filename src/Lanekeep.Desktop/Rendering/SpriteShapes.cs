using System.Collections.Concurrent;
using Lanekeep.Desktop.Art;
using Lanekeep.Engine;

namespace Lanekeep.Desktop.Rendering;

/// <summary>
/// What the painter knows about a sprite's pixels: the box outside which every pixel is clear, and whether
/// every pixel inside its rectangle is solid. Looked at once per sprite and page, on a worker thread; until
/// then the sprite draws as if nothing were known.
/// </summary>
internal sealed class SpriteShapes
{
    /// <summary>Box of the pixels that are not clear, in page pixels (ends exclusive); empty when all are clear.</summary>
    internal readonly record struct Shape(int X0, int Y0, int X1, int Y1, bool Solid)
    {
        public bool Empty => X1 <= X0 || Y1 <= Y0;
    }

    private sealed class Entry
    {
        public required AtlasPage Page;
        public volatile bool Ready;
        public Shape Shape;
    }

    private readonly ConcurrentDictionary<Sprite, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<AtlasPage?> _pages = new();

    /// <summary>The pixels of page <paramref name="index"/> (again when a page is replaced); window's thread.</summary>
    public void SetPage(int index, AtlasPage page)
    {
        while (_pages.Count <= index) _pages.Add(null);
        _pages[index] = page;
    }

    /// <summary>The sprite's shape if it is known already; otherwise starts looking and says no.</summary>
    public bool TryGet(Sprite sprite, out Shape shape)
    {
        shape = default;
        int i = sprite.TextureId;
        if (i < 0 || i >= _pages.Count || _pages[i] is not { } page) return false;
        if (_entries.TryGetValue(sprite, out var e) && ReferenceEquals(e.Page, page))
        {
            if (!e.Ready) return false;
            shape = e.Shape;
            return true;
        }
        var fresh = new Entry { Page = page };
        _entries[sprite] = fresh;
        var source = sprite.Source;
        Task.Run(() =>
        {
            fresh.Shape = Measure(page, source);
            fresh.Ready = true;
        });
        return false;
    }

    /// <summary>Reads the alpha of the page's own pixels (not the smaller copies) inside <paramref name="source"/>.</summary>
    internal static Shape Measure(AtlasPage page, RectF source)
    {
        int x0 = Math.Clamp((int)MathF.Floor(source.X), 0, page.Width), x1 = Math.Clamp((int)MathF.Ceiling(source.X + source.W), 0, page.Width);
        int y0 = Math.Clamp((int)MathF.Floor(source.Y), 0, page.Height), y1 = Math.Clamp((int)MathF.Ceiling(source.Y + source.H), 0, page.Height);
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        bool solid = x1 > x0 && y1 > y0;
        var rgba = page.Rgba;
        for (int y = y0; y < y1; y++)
        {
            int row = (y * page.Width) * 4 + 3;
            int first = -1, last = -1;
            for (int x = x0; x < x1; x++)
            {
                byte a = rgba[row + x * 4];
                if (a != 255) solid = false;
                if (a == 0) continue;
                if (first < 0) first = x;
                last = x;
            }
            if (first < 0) continue;
            minX = Math.Min(minX, first);
            maxX = Math.Max(maxX, last);
            minY = Math.Min(minY, y);
            maxY = y;
        }
        return maxX < 0 ? new Shape(x0, y0, x0, y0, false) : new Shape(minX, minY, maxX + 1, maxY + 1, solid);
    }
}
