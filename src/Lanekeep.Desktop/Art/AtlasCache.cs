using System.Numerics;
using System.Text.Json;
using Lanekeep.Engine;
using SkiaSharp;

namespace Lanekeep.Desktop.Art;

/// <summary>
/// Packed pages as PNG plus an index.json, one folder per input hash. Anything unreadable or
/// inconsistent is treated as a miss: the folder is removed and the atlas is built again.
/// </summary>
public static class AtlasCache
{
    const string IndexFile = "index.json";
    /// <summary>Older entries beyond this many are removed after a write (art edits leave one each).</summary>
    const int KeepEntries = 3;
    static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    /// <summary><c>$XDG_CACHE_HOME/lanekeep/atlas</c>, else <c>~/.cache/lanekeep/atlas</c>.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(root, "lanekeep", "atlas");
    }

    sealed class IndexDto
    {
        public int FormatVersion { get; set; }
        public string Key { get; set; } = "";
        public List<PageDto> Pages { get; set; } = [];
        public List<ImageDto> Images { get; set; } = [];
        public List<MessageDto> Errors { get; set; } = [];
        public List<MessageDto> Notes { get; set; } = [];
    }

    sealed class PageDto
    {
        public string File { get; set; } = "";
        public int Width { get; set; }
        public int Height { get; set; }
    }

    sealed class ImageDto
    {
        public string Name { get; set; } = "";
        public int Page { get; set; }
        public int X { get; set; }
        public int Y { get; set; }
        public int W { get; set; }
        public int H { get; set; }
        public float SizeX { get; set; }
        public float SizeY { get; set; }
        public float PivotX { get; set; }
        public float PivotY { get; set; }
    }

    sealed class MessageDto
    {
        public string File { get; set; } = "";
        public string Reason { get; set; } = "";
    }

    internal static ArtLoader.BuildResult? TryLoad(string cacheDir, string key, IReadOnlyList<ArtLoader.SourceFile> sources,
        string artDirectory, int maxPageSize, List<string> notes)
    {
        string dir = Path.Combine(cacheDir, key);
        string indexPath = Path.Combine(dir, IndexFile);
        if (!File.Exists(indexPath)) return null;
        try
        {
            var hit = Read(dir, indexPath, key, sources, artDirectory, maxPageSize);
            Touch(dir);
            return hit;
        }
        catch (Exception e)
        {
            notes.Add($"{dir}: ignored a damaged atlas cache ({e.Message}); rebuilding");
            TryDelete(dir);
            return null;
        }
    }

    static ArtLoader.BuildResult Read(string dir, string indexPath, string key, IReadOnlyList<ArtLoader.SourceFile> sources,
        string artDirectory, int maxPageSize)
    {
        var index = JsonSerializer.Deserialize<IndexDto>(File.ReadAllBytes(indexPath), Json)
            ?? throw new InvalidDataException("empty index");
        if (index.FormatVersion != ArtLoader.FormatVersion) throw new InvalidDataException($"format {index.FormatVersion}");
        if (index.Key != key) throw new InvalidDataException("index is for different art");

        foreach (var p in index.Pages)
        {
            if (p.Width <= 0 || p.Height <= 0 || p.Width > maxPageSize || p.Height > maxPageSize)
                throw new InvalidDataException($"page size {p.Width}x{p.Height}");
            if (p.File != Path.GetFileName(p.File)) throw new InvalidDataException($"page file '{p.File}'");
        }
        // Decoding is most of a warm start; the pages are independent.
        var decoded = new byte[index.Pages.Count][];
        try
        {
            Parallel.For(0, index.Pages.Count, i =>
            {
                var p = index.Pages[i];
                decoded[i] = DecodePng(Path.Combine(dir, p.File), p.Width, p.Height);
            });
        }
        catch (AggregateException e) { System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerExceptions[0]); }
        var pages = index.Pages.Select((p, i) => new AtlasPage(p.Width, p.Height, decoded[i])).ToList();

        var expected = sources.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        var entries = new Dictionary<string, AtlasEntry>(StringComparer.Ordinal);
        foreach (var img in index.Images)
        {
            if (!expected.Contains(img.Name) || entries.ContainsKey(img.Name)) throw new InvalidDataException($"unexpected image '{img.Name}'");
            if (img.Page < 0 || img.Page >= pages.Count) throw new InvalidDataException($"'{img.Name}' on missing page {img.Page}");
            var page = pages[img.Page];
            if (img.W <= 0 || img.H <= 0 || img.X < 0 || img.Y < 0 || img.X + img.W > page.Width || img.Y + img.H > page.Height)
                throw new InvalidDataException($"'{img.Name}' lies outside its page");
            if (!float.IsFinite(img.SizeX) || !float.IsFinite(img.SizeY) || !float.IsFinite(img.PivotX) || !float.IsFinite(img.PivotY))
                throw new InvalidDataException($"'{img.Name}' has a bad size or pivot");
            entries[img.Name] = new AtlasEntry(img.Page, new PixelRect(img.X, img.Y, img.W, img.H),
                new Vector2(img.SizeX, img.SizeY), new Vector2(img.PivotX, img.PivotY));
        }
        if (entries.Count != expected.Count) throw new InvalidDataException("images are missing");

        string Label(string rel) => Path.Join(artDirectory, rel.Replace('/', Path.DirectorySeparatorChar));
        return new ArtLoader.BuildResult
        {
            Pages = pages,
            Entries = entries,
            FileErrors = index.Errors.Select(m => (m.File, m.Reason)).ToList(),
            FileNotes = index.Notes.Select(m => (m.File, m.Reason)).ToList(),
            Errors = index.Errors.Select(m => $"{Label(m.File)}: {m.Reason}").ToList(),
            Notes = index.Notes.Select(m => $"{Label(m.File)}: {m.Reason}").ToList(),
        };
    }

    static byte[] DecodePng(string path, int width, int height)
    {
        using var stream = File.OpenRead(path);
        using var codec = SKCodec.Create(stream) ?? throw new InvalidDataException($"{Path.GetFileName(path)} is not an image");
        if (codec.Info.Width != width || codec.Info.Height != height)
            throw new InvalidDataException($"{Path.GetFileName(path)} is {codec.Info.Width}x{codec.Info.Height}, expected {width}x{height}");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[width * height * 4];
        var result = codec.GetPixels(info, pixels);
        if (result != SKCodecResult.Success) throw new InvalidDataException($"{Path.GetFileName(path)}: {result}");
        return pixels;
    }

    /// <summary>
    /// Stores a fresh build. Pages are encoded in memory first and the entry is written aside and moved
    /// into place, so a full disk or a second copy of the game never leaves a half-written entry under
    /// the real name. Returns null when stored, else why not (the game carries on without the cache).
    /// </summary>
    internal static string? Save(string cacheDir, string key, ArtLoader.BuildResult built)
    {
        var index = new IndexDto { FormatVersion = ArtLoader.FormatVersion, Key = key };
        for (int p = 0; p < built.Pages.Count; p++)
            index.Pages.Add(new PageDto { File = $"page{p}.png", Width = built.Pages[p].Width, Height = built.Pages[p].Height });
        var files = new KeyValuePair<string, byte[]>[built.Pages.Count + 1];
        try
        {
            Parallel.For(0, built.Pages.Count, p => files[p] = new(index.Pages[p].File, EncodePng(built.Pages[p])));
        }
        catch (AggregateException e)
        {
            return e.InnerExceptions[0].Message;
        }

        foreach (var (name, e) in built.Entries.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            index.Images.Add(new ImageDto
            {
                Name = name, Page = e.Page, X = e.Rect.X, Y = e.Rect.Y, W = e.Rect.W, H = e.Rect.H,
                SizeX = e.Size.X, SizeY = e.Size.Y, PivotX = e.Pivot.X, PivotY = e.Pivot.Y,
            });
        }
        index.Errors = built.FileErrors.Select(m => new MessageDto { File = m.File, Reason = m.Reason }).ToList();
        index.Notes = built.FileNotes.Select(m => new MessageDto { File = m.File, Reason = m.Reason }).ToList();
        files[^1] = new(IndexFile, JsonSerializer.SerializeToUtf8Bytes(index, Json));

        if (!CacheFiles.TryWriteFolder(Path.Combine(cacheDir, key), files, out string? problem))
        {
            CacheFiles.RemoveStaleTemps(cacheDir);
            return problem;
        }
        Prune(cacheDir, key);
        return null;
    }

    /// <summary>In memory: a write error inside the native encoder could not be caught.</summary>
    static byte[] EncodePng(AtlasPage page)
    {
        var info = new SKImageInfo(page.Width, page.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = page.Rgba)
            {
                using var pixmap = new SKPixmap(info, (nint)p, page.Width * 4);
                // Low zlib effort and one row filter: pages are mostly empty or flat colour, so it compresses
                // well anyway, and trying every filter on every row cost a fifth of a cold start.
                using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, 3))
                    ?? throw new IOException("could not encode an atlas page");
                return data.ToArray();
            }
        }
    }

    /// <summary>Keeps the most recently used few entries; leftovers of interrupted writes go too.</summary>
    static void Prune(string cacheDir, string keep)
    {
        try
        {
            var dirs = new DirectoryInfo(cacheDir).GetDirectories();
            var entries = dirs.Where(d => IsKey(d.Name) && d.Name != keep)
                .OrderByDescending(d => d.LastWriteTimeUtc).Skip(KeepEntries - 1);
            foreach (var d in entries) TryDelete(d.FullName);
            CacheFiles.RemoveStaleTemps(cacheDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Marks an entry as used so pruning keeps the ones in use, not just the newest.</summary>
    static void Touch(string dir)
    {
        try
        {
            Directory.SetLastWriteTimeUtc(dir, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    static bool IsKey(string name) => name.Length == 64 && name.All(char.IsAsciiHexDigitLower);

    static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
