using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Desktop.Art;

/// <summary>
/// One texture page: straight RGBA8, rows top to bottom, followed by its halved copies down to 1×1
/// (<see cref="Levels"/> levels in all), one after the other as the GPU takes them.
/// </summary>
public sealed class AtlasPage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>The page's own pixels first (<c>Width × Height × 4</c> bytes), then the smaller levels.</summary>
    public byte[] Rgba { get; }
    public int Levels { get; }

    public AtlasPage(int width, int height, byte[] rgba)
    {
        var (bytes, levels) = Rendering.MipChain.Size(width, height);
        if (rgba.Length != bytes) throw new ArgumentException($"a {width}x{height} page with its smaller levels takes {bytes} bytes, not {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
        Levels = levels;
    }

    /// <summary>A transparent page, every level zero.</summary>
    public static AtlasPage Blank(int width, int height) => new(width, height, new byte[Rendering.MipChain.Size(width, height).Bytes]);
}

/// <summary>Pixel rectangle, x/y from the top-left.</summary>
public readonly record struct PixelRect(int X, int Y, int W, int H);

/// <summary>Where an image lives: its page, its pixels there (without padding), world size and pivot.</summary>
public readonly record struct AtlasEntry(int Page, PixelRect Rect, Vector2 Size, Vector2 Pivot);

/// <summary>All the game's art packed into pages, plus what went wrong while loading it.</summary>
public sealed class ArtAtlas
{
    public IReadOnlyList<AtlasPage> Pages { get; }
    /// <summary>Image name (path under the art folder, no extension, '/' separators) → placement.</summary>
    public IReadOnlyDictionary<string, AtlasEntry> Entries { get; }
    /// <summary>
    /// One sprite per image; <see cref="Sprite.TextureId"/> is the page index until the host swaps in
    /// its GPU texture id.
    /// </summary>
    public IReadOnlyDictionary<string, Sprite> Sprites { get; }
    /// <summary>Broken art, each naming the file and the reason. Broken images show as a checker.</summary>
    public IReadOnlyList<string> Errors { get; }
    /// <summary>Not faults: images shrunk to fit a page, cache trouble.</summary>
    public IReadOnlyList<string> Notes { get; }
    public bool FromCache { get; }
    /// <summary>Hash of the inputs; empty when nothing was loaded.</summary>
    public string CacheKey { get; }

    public ArtAtlas(IReadOnlyList<AtlasPage> pages, IReadOnlyDictionary<string, AtlasEntry> entries,
        IReadOnlyList<string> errors, IReadOnlyList<string> notes, bool fromCache, string cacheKey)
    {
        Pages = pages;
        Entries = entries;
        Errors = errors;
        Notes = notes;
        FromCache = fromCache;
        CacheKey = cacheKey;
        Sprites = SpritesOf(entries);
    }

    /// <summary>One sprite per placed image, <see cref="Sprite.TextureId"/> its page index.</summary>
    internal static Dictionary<string, Sprite> SpritesOf(IReadOnlyDictionary<string, AtlasEntry> entries)
    {
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var (name, e) in entries)
        {
            sprites[name] = new Sprite(name, e.Size, e.Pivot)
            {
                TextureId = e.Page,
                Source = new RectF(e.Rect.X, e.Rect.Y, e.Rect.W, e.Rect.H),
            };
        }
        return sprites;
    }
}
