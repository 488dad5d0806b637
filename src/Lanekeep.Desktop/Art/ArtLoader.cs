using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Lanekeep.Desktop.Art;

public sealed class ArtLoadOptions
{
    /// <summary>Raster scale: 1 draws 128 px per world unit. Does not change world sizes.</summary>
    public float Scale { get; init; } = 1f;
    public bool UseCache { get; init; } = true;
    /// <summary>Where packed pages are kept; null uses <see cref="AtlasCache.DefaultDirectory"/>.</summary>
    public string? CacheDirectory { get; init; }
    public int MaxDegreeOfParallelism { get; init; } = -1;
    /// <summary>Largest page side. Images bigger than a page are drawn smaller to fit.</summary>
    public int MaxPageSize { get; init; } = AtlasPacker.MaxPageSize;
    /// <summary>Told how many images are drawn out of how many (from any thread), for a loading screen.</summary>
    public Action<int, int>? Progress { get; init; }
}

/// <summary>
/// Turns every SVG under the art folder into atlas pages and sprites, reusing the on-disk cache
/// when nothing that affects the pixels has changed.
/// </summary>
public static class ArtLoader
{
    /// <summary>Bump when rasterising, packing or the cache layout changes, so old caches are not reused.</summary>
    public const int FormatVersion = 2;

    internal sealed record SourceFile(string Name, string RelativePath, string FullPath, byte[]? Bytes, string? ReadError);

    /// <param name="artDirectory">The art folder itself (normally <c>content/art</c>); names are relative to it.</param>
    /// <param name="options">Cache folder and limits; defaults when null.</param>
    public static ArtAtlas Load(string artDirectory, ArtLoadOptions? options = null)
    {
        options ??= new ArtLoadOptions();
        if (!(options.Scale > 0) || float.IsInfinity(options.Scale)) throw new ArgumentOutOfRangeException(nameof(options), "scale must be positive");
        if (options.MaxPageSize <= 2 * SvgRasterizer.Padding + SvgRasterizer.PlaceholderSize)
            throw new ArgumentOutOfRangeException(nameof(options), "page size too small for the placeholder");

        var errors = new List<string>();
        var notes = new List<string>();
        if (!Directory.Exists(artDirectory))
        {
            errors.Add($"{artDirectory}: art folder not found");
            return new ArtAtlas([], new Dictionary<string, AtlasEntry>(), errors, notes, false, "");
        }

        var sources = FindSources(artDirectory, errors);
        string key = ComputeKey(sources, options);

        string? cacheDir = null;
        if (options.UseCache)
        {
            cacheDir = options.CacheDirectory ?? AtlasCache.DefaultDirectory();
            var cached = AtlasCache.TryLoad(cacheDir, key, sources, artDirectory, options.MaxPageSize, notes);
            if (cached is not null)
            {
                errors.AddRange(cached.Errors);
                notes.AddRange(cached.Notes);
                return new ArtAtlas(cached.Pages, cached.Entries, errors, notes, true, key);
            }
        }

        var built = Build(sources, options);
        errors.AddRange(built.Errors);
        notes.AddRange(built.Notes);
        if (cacheDir is not null)
        {
            string? problem = AtlasCache.Save(cacheDir, key, built);
            if (problem is not null)
            {
                string message = $"{cacheDir}: could not write the atlas cache ({problem}); carrying on without it, art is drawn again next start";
                notes.Add(message);
                // A player with a full disk should hear why every start is slow; notes only reach the debug log.
                Lanekeep.Engine.Log.Warning("art: " + message);
            }
        }
        return new ArtAtlas(built.Pages, built.Entries, errors, notes, false, key);
    }

    /// <summary>What a fresh build or a cache hit yields; messages are kept per file so paths are current.</summary>
    internal sealed class BuildResult
    {
        public required List<AtlasPage> Pages { get; init; }
        public required Dictionary<string, AtlasEntry> Entries { get; init; }
        /// <summary>(relative path, reason) so a cache hit can rebuild the messages with today's folder.</summary>
        public required List<(string File, string Reason)> FileErrors { get; init; }
        public required List<(string File, string Reason)> FileNotes { get; init; }
        public List<string> Errors { get; init; } = [];
        public List<string> Notes { get; init; } = [];
    }

    static List<SourceFile> FindSources(string artDirectory, List<string> errors)
    {
        var enumeration = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            MatchCasing = MatchCasing.CaseInsensitive,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.Hidden | FileAttributes.System,
        };
        var found = Directory.EnumerateFiles(artDirectory, "*.svg", enumeration)
            .Select(full => (full, rel: Path.GetRelativePath(artDirectory, full).Replace('\\', '/')))
            .OrderBy(f => f.rel, StringComparer.Ordinal)
            .ToList();

        var seen = new HashSet<string>(StringComparer.Ordinal);
        var sources = new List<SourceFile>(found.Count);
        foreach (var (full, rel) in found)
        {
            string name = rel[..^4];
            if (!seen.Add(name))
            {
                errors.Add($"{full}: another file already gives the image '{name}'; ignored");
                continue;
            }
            byte[]? bytes = null;
            string? readError = null;
            try
            {
                bytes = File.ReadAllBytes(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                readError = "cannot read file: " + e.Message;
            }
            sources.Add(new SourceFile(name, rel, full, bytes, readError));
        }
        return sources;
    }

    internal static string ComputeKey(IReadOnlyList<SourceFile> sources, ArtLoadOptions options)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var num = new byte[8];
        void Int(long v) { BinaryPrimitives.WriteInt64LittleEndian(num, v); hash.AppendData(num); }
        void Str(string s) { var b = Encoding.UTF8.GetBytes(s); Int(b.Length); hash.AppendData(b); }

        Str("lanekeep-atlas");
        Int(FormatVersion);
        Int(BitConverter.SingleToInt32Bits(options.Scale));
        Int(SvgRasterizer.Padding);
        Int(options.MaxPageSize);
        Int(AtlasPacker.SinglePageLimit);
        Int(AtlasPacker.LayoutVersion);
        Int(sources.Count);
        foreach (var s in sources)
        {
            Str(s.RelativePath);
            if (s.Bytes is null) { Int(-1); continue; }
            Int(s.Bytes.Length);
            hash.AppendData(s.Bytes);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    internal static BuildResult Build(IReadOnlyList<SourceFile> sources, ArtLoadOptions options)
    {
        int maxContent = options.MaxPageSize - 2 * SvgRasterizer.Padding;
        var art = new RasterizedArt[sources.Count];
        int done = 0;
        // Each result goes to its own slot, so thread order cannot change the layout.
        Parallel.ForEach(Enumerable.Range(0, sources.Count),
            new ParallelOptions { MaxDegreeOfParallelism = options.MaxDegreeOfParallelism },
            i =>
            {
                var s = sources[i];
                art[i] = s.Bytes is null
                    ? Placeholder(s)
                    : SvgRasterizer.Rasterize(s.Bytes, s.FullPath, options.Scale, maxContent);
                options.Progress?.Invoke(Interlocked.Increment(ref done), sources.Count);
            });

        var fileErrors = new List<(string, string)>();
        var fileNotes = new List<(string, string)>();
        for (int i = 0; i < art.Length; i++)
        {
            if (art[i].ErrorReason is { } e) fileErrors.Add((sources[i].RelativePath, e));
            if (art[i].NoteReason is { } n) fileNotes.Add((sources[i].RelativePath, n));
        }

        // Images of one folder (one armature's parts, one effect) share a page where they fit.
        var folders = new Dictionary<string, int>(StringComparer.Ordinal);
        var groups = sources.Select(src =>
        {
            string folder = Path.GetDirectoryName(src.RelativePath.Replace('\\', '/')) ?? "";
            if (!folders.TryGetValue(folder, out int id)) folders[folder] = id = folders.Count;
            return id;
        }).ToList();
        var packed = AtlasPacker.Pack(art.Select(a => (a.Image.Width, a.Image.Height)).ToList(), options.MaxPageSize, groups: groups);
        var pages = packed.PageSizes.Select(size => AtlasPage.Blank(size.W, size.H)).ToList();
        var entries = new Dictionary<string, AtlasEntry>(StringComparer.Ordinal);
        for (int i = 0; i < art.Length; i++)
        {
            var at = packed.Placements[i];
            Blit(art[i].Image, pages[at.Page], at.X, at.Y);
            var rect = new PixelRect(at.X + SvgRasterizer.Padding, at.Y + SvgRasterizer.Padding, art[i].ContentWidth, art[i].ContentHeight);
            entries[sources[i].Name] = new AtlasEntry(at.Page, rect, art[i].WorldSize, art[i].Pivot);
        }

        // The smaller levels are made once here and kept in the cache, not at every start.
        foreach (var page in pages) Rendering.MipChain.Fill(page.Rgba, page.Width, page.Height);

        return new BuildResult
        {
            Pages = pages,
            Entries = entries,
            FileErrors = fileErrors,
            FileNotes = fileNotes,
            Errors = art.Where(a => a.Error is not null).Select(a => a.Error!).ToList(),
            Notes = art.Where(a => a.Note is not null).Select(a => a.Note!).ToList(),
        };
    }

    static RasterizedArt Placeholder(SourceFile s) => new()
    {
        File = s.FullPath,
        Image = SvgRasterizer.CreatePlaceholder(),
        WorldSize = new(SvgRasterizer.PlaceholderSize / SvgRasterizer.PixelsPerUnit),
        Pivot = new(0.5f, 0.5f),
        ErrorReason = s.ReadError,
        IsPlaceholder = true,
    };

    static void Blit(RgbaImage src, AtlasPage page, int x, int y)
    {
        int rowBytes = src.Width * 4;
        for (int row = 0; row < src.Height; row++)
            Buffer.BlockCopy(src.Pixels, row * rowBytes, page.Rgba, ((y + row) * page.Width + x) * 4, rowBytes);
    }
}
