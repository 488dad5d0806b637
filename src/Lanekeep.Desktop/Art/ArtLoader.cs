using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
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
    /// <summary>
    /// Runs the cache write of a fresh atlas elsewhere (it is handed the write and must start it); null writes
    /// before <see cref="ArtLoader.Load"/> returns. A write elsewhere logs its own trouble.
    /// </summary>
    public Action<Action>? WriteCache { get; init; }
    /// <summary>
    /// Told the sprites (from the loading thread) as soon as their places are known: on a first start that is
    /// before a pixel is drawn, so whoever waits for names and sizes need not wait for the drawing.
    /// </summary>
    public Action<IReadOnlyDictionary<string, Lanekeep.Engine.Sprite>>? Placed { get; init; }
    /// <summary>
    /// Told each page (page index, page; from any thread) once its pixels and smaller levels are complete and
    /// will not change: a first start tells them one by one as they are drawn, a cache hit all at once.
    /// </summary>
    public Action<int, AtlasPage>? PageReady { get; init; }
    /// <summary>
    /// False: only the sprites (names, sizes, places) for a host that draws nothing; no page is drawn or read
    /// and nothing is written, so the atlas has no pages.
    /// </summary>
    public bool Pixels { get; init; } = true;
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
        Dictionary<string, AtlasEntry>? told = null;
        if (options.UseCache)
        {
            cacheDir = options.CacheDirectory ?? AtlasCache.DefaultDirectory();
            var cached = AtlasCache.TryLoad(cacheDir, key, sources, artDirectory, options.MaxPageSize, notes, options.Pixels,
                placed: entries =>
                {
                    told = entries;
                    options.Placed?.Invoke(ArtAtlas.SpritesOf(entries));
                });
            if (cached is not null)
            {
                for (int p = 0; p < cached.Pages.Count; p++) options.PageReady?.Invoke(p, cached.Pages[p]);
                errors.AddRange(cached.Errors);
                notes.AddRange(cached.Notes);
                return new ArtAtlas(cached.Pages, cached.Entries, errors, notes, true, key);
            }
        }

        var built = Build(sources, options);
        // Places told from an index whose pages then proved damaged are those of the same inputs, so they agree
        // with the drawing; only an index edited by hand could differ.
        if (told != null && (told.Count != built.Entries.Count || told.Any(kv => !built.Entries.TryGetValue(kv.Key, out var e) || e != kv.Value)))
            Lanekeep.Engine.Log.Warning("art: the damaged atlas cache placed images differently from a fresh drawing; they show right from the next start");
        errors.AddRange(built.Errors);
        notes.AddRange(built.Notes);
        if (cacheDir is not null && options.Pixels)
        {
            string? Write()
            {
                var watch = Stopwatch.StartNew();
                string? problem = AtlasCache.Save(cacheDir, key, built);
                if (problem is null)
                {
                    Lanekeep.Engine.Log.Debug($"art: atlas cache written in {watch.ElapsedMilliseconds} ms");
                    return null;
                }
                string message = $"{cacheDir}: could not write the atlas cache ({problem}); carrying on without it, art is drawn again next start";
                // A player with a full disk should hear why every start is slow; notes only reach the debug log.
                Lanekeep.Engine.Log.Warning("art: " + message);
                return message;
            }
            if (options.WriteCache is { } elsewhere) elsewhere(() => Write());
            else if (Write() is { } message) notes.Add(message);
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
        var watch = Stopwatch.StartNew();
        // Sizes come from the roots alone, so the images are placed before any is drawn and each is then
        // drawn straight into its place on its page.
        var plans = new RasterPlan[sources.Count];
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = options.MaxDegreeOfParallelism };
        Parallel.For(0, sources.Count, parallel, i =>
        {
            var s = sources[i];
            plans[i] = s.Bytes is null
                ? SvgRasterizer.PlaceholderPlan(s.FullPath, s.ReadError ?? "cannot read file")
                : SvgRasterizer.Plan(s.Bytes, s.FullPath, options.Scale, maxContent);
        });

        // Images of one folder (one armature's parts, one effect) share a page where they fit.
        var folders = new Dictionary<string, int>(StringComparer.Ordinal);
        var groups = sources.Select(src =>
        {
            string folder = Path.GetDirectoryName(src.RelativePath.Replace('\\', '/')) ?? "";
            if (!folders.TryGetValue(folder, out int id)) folders[folder] = id = folders.Count;
            return id;
        }).ToList();
        var packed = AtlasPacker.Pack(plans.Select(p => (p.PaddedWidth, p.PaddedHeight)).ToList(), options.MaxPageSize, groups: groups);
        var pages = packed.PageSizes.Select(size => AtlasPage.Blank(size.W, size.H)).ToList();
        var entries = new Dictionary<string, AtlasEntry>(StringComparer.Ordinal);
        for (int i = 0; i < plans.Length; i++)
        {
            // A picture that then fails to draw keeps its place (the checker fills it), so the places are final.
            var at = packed.Placements[i];
            var rect = new PixelRect(at.X + SvgRasterizer.Padding, at.Y + SvgRasterizer.Padding, plans[i].Width, plans[i].Height);
            entries[sources[i].Name] = new AtlasEntry(at.Page, rect, plans[i].WorldSize, plans[i].Pivot);
        }
        long planned = watch.ElapsedMilliseconds;
        options.Placed?.Invoke(ArtAtlas.SpritesOf(entries));
        var drawFaults = new string?[plans.Length];
        if (!options.Pixels) return Result([]);

        // Largest first, one at a time, so no big picture is left to draw alone at the end. Each writes only
        // its own rectangle, so thread order cannot change a pixel.
        // Page by page, so each page is done (and can be shown) while the next is drawn. The pages of many
        // pictures first: the interface and the units, which every screen shows, while pages of a few big
        // backdrops, which only battles show, can still be drawing behind the menu. On a page, largest first,
        // so no big picture is left to draw alone at its end. Each picture writes only its own rectangle, so
        // thread order cannot change a pixel.
        long Area(int i) => (long)plans[i].Width * plans[i].Height;
        var pageRank = Enumerable.Range(0, pages.Count)
            .OrderByDescending(p => packed.Placements.Count(at => at.Page == p)).ThenBy(p => p)
            .Select((page, rank) => (page, rank)).ToDictionary(x => x.page, x => x.rank);
        var order = Enumerable.Range(0, plans.Length)
            .OrderBy(i => pageRank[packed.Placements[i].Page]).ThenByDescending(Area).ThenBy(i => i).ToArray();
        var left = new int[pages.Count];
        foreach (var at in packed.Placements) left[at.Page]++;
        int done = 0;
        long levelTicks = 0;
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), parallel, i =>
        {
            var at = packed.Placements[i];
            var page = pages[at.Page];
            if (SvgRasterizer.DrawInto(plans[i], page.Rgba, page.Width, at.X, at.Y) is { } fault)
            {
                // The checker where the picture would be, at its intended size.
                drawFaults[i] = fault;
                SvgRasterizer.DrawChecker(page.Rgba, page.Width, at.X + SvgRasterizer.Padding, at.Y + SvgRasterizer.Padding, plans[i].Width, plans[i].Height);
                SvgRasterizer.BleedEdges(page.Rgba, page.Width, at.X, at.Y, plans[i].PaddedWidth, plans[i].PaddedHeight);
            }
            options.Progress?.Invoke(Interlocked.Increment(ref done), plans.Length);
            if (Interlocked.Decrement(ref left[at.Page]) == 0)
            {
                // The page's last picture: its smaller levels are made once here and kept in the cache.
                long t0 = Stopwatch.GetTimestamp();
                Rendering.MipChain.Fill(page.Rgba, page.Width, page.Height);
                Interlocked.Add(ref levelTicks, Stopwatch.GetTimestamp() - t0);
                options.PageReady?.Invoke(at.Page, page);
            }
        });
        Lanekeep.Engine.Log.Debug($"art: {plans.Length} images placed in {planned} ms, drawn in {watch.ElapsedMilliseconds - planned} ms " +
            $"(smaller levels {Stopwatch.GetElapsedTime(0, levelTicks).TotalMilliseconds:0} ms of it)");

        return Result(pages);

        BuildResult Result(List<AtlasPage> drawn)
        {
            var fileErrors = new List<(string, string)>();
            var fileNotes = new List<(string, string)>();
            var errors = new List<string>();
            var notes = new List<string>();
            for (int i = 0; i < plans.Length; i++)
            {
                var plan = plans[i];
                if ((drawFaults[i] ?? plan.ErrorReason) is { } e)
                {
                    fileErrors.Add((sources[i].RelativePath, e));
                    errors.Add($"{plan.File}: {e}");
                }
                if (plan.NoteReason is { } n)
                {
                    fileNotes.Add((sources[i].RelativePath, n));
                    notes.Add($"{plan.File}: {n}");
                }
            }
            return new BuildResult
            {
                Pages = drawn,
                Entries = entries,
                FileErrors = fileErrors,
                FileNotes = fileNotes,
                Errors = errors,
                Notes = notes,
            };
        }
    }
}
