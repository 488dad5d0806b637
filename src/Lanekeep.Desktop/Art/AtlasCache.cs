using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text.Json;
using Lanekeep.Engine;

namespace Lanekeep.Desktop.Art;

/// <summary>
/// Packed pages (see <see cref="PageFile"/>) plus an index.json, one folder per input hash. Anything unreadable or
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

    /// <summary>
    /// The entry for <paramref name="key"/>, or null; <paramref name="pixels"/> false reads only its index (no pages).
    /// <paramref name="placed"/> hears the places once the index is checked, before the pages are unpacked.
    /// </summary>
    internal static ArtLoader.BuildResult? TryLoad(string cacheDir, string key, IReadOnlyList<ArtLoader.SourceFile> sources,
        string artDirectory, int maxPageSize, List<string> notes, bool pixels = true, Action<Dictionary<string, AtlasEntry>>? placed = null)
    {
        string dir = Path.Combine(cacheDir, key);
        string indexPath = Path.Combine(dir, IndexFile);
        if (!File.Exists(indexPath)) return null;
        try
        {
            var hit = Read(dir, indexPath, key, sources, artDirectory, maxPageSize, pixels, placed);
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
        string artDirectory, int maxPageSize, bool pixels, Action<Dictionary<string, AtlasEntry>>? placed)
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

        var expected = sources.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        var entries = new Dictionary<string, AtlasEntry>(StringComparer.Ordinal);
        foreach (var img in index.Images)
        {
            if (!expected.Contains(img.Name) || entries.ContainsKey(img.Name)) throw new InvalidDataException($"unexpected image '{img.Name}'");
            if (img.Page < 0 || img.Page >= index.Pages.Count) throw new InvalidDataException($"'{img.Name}' on missing page {img.Page}");
            var page = index.Pages[img.Page];
            if (img.W <= 0 || img.H <= 0 || img.X < 0 || img.Y < 0 || img.X + img.W > page.Width || img.Y + img.H > page.Height)
                throw new InvalidDataException($"'{img.Name}' lies outside its page");
            if (!float.IsFinite(img.SizeX) || !float.IsFinite(img.SizeY) || !float.IsFinite(img.PivotX) || !float.IsFinite(img.PivotY))
                throw new InvalidDataException($"'{img.Name}' has a bad size or pivot");
            entries[img.Name] = new AtlasEntry(img.Page, new PixelRect(img.X, img.Y, img.W, img.H),
                new Vector2(img.SizeX, img.SizeY), new Vector2(img.PivotX, img.PivotY));
        }
        if (entries.Count != expected.Count) throw new InvalidDataException("images are missing");
        // The places are sound: whoever needs only them goes on while the pixels are unpacked.
        placed?.Invoke(entries);

        // Decoding is most of a warm start; the pages are independent.
        var decoded = new AtlasPage[pixels ? index.Pages.Count : 0];
        try
        {
            Parallel.For(0, decoded.Length, i =>
            {
                var p = index.Pages[i];
                decoded[i] = PageFile.Decode(File.ReadAllBytes(Path.Combine(dir, p.File)), p.File, p.Width, p.Height);
            });
        }
        catch (AggregateException e) { System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerExceptions[0]); }
        var pages = decoded.ToList();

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

    /// <summary>
    /// A page file: a fixed header (what it is, the cache format, the page size, its levels, the unpacked
    /// and packed lengths, and a SHA-256 of the packed bytes), then the whole mip chain deflated. Unpacking
    /// is a fraction of decoding a PNG and the smaller levels need not be made again, which is most of a warm
    /// start. The hash means a damaged or half-written file is caught before a pixel of it is used.
    /// </summary>
    internal static class PageFile
    {
        static ReadOnlySpan<byte> Magic => "LKAP"u8;
        const int HashLength = 32;
        public const int HeaderLength = 4 + 4 + 4 + 4 + 4 + 8 + 8 + HashLength;

        public static byte[] Encode(AtlasPage page)
        {
            var output = new MemoryStream(HeaderLength + page.Rgba.Length / 16);
            output.Write(new byte[HeaderLength]);
            // Fastest: pages are mostly empty or flat colour, so it packs well anyway, and a first start waits for it.
            using (var z = new ZLibStream(output, CompressionLevel.Fastest, leaveOpen: true)) z.Write(page.Rgba);
            var bytes = output.ToArray();
            var header = bytes.AsSpan(0, HeaderLength);
            Magic.CopyTo(header);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], ArtLoader.FormatVersion);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], page.Width);
            BinaryPrimitives.WriteInt32LittleEndian(header[12..], page.Height);
            BinaryPrimitives.WriteInt32LittleEndian(header[16..], page.Levels);
            BinaryPrimitives.WriteInt64LittleEndian(header[20..], page.Rgba.Length);
            BinaryPrimitives.WriteInt64LittleEndian(header[28..], bytes.Length - HeaderLength);
            SHA256.HashData(bytes.AsSpan(HeaderLength), header[36..]);
            return bytes;
        }

        /// <summary>The page, or an exception saying what is wrong with the file.</summary>
        public static AtlasPage Decode(ReadOnlySpan<byte> file, string name, int width, int height)
        {
            if (file.Length < HeaderLength || !file[..4].SequenceEqual(Magic)) throw new InvalidDataException($"{name} is not an atlas page");
            int version = BinaryPrimitives.ReadInt32LittleEndian(file[4..]);
            if (version != ArtLoader.FormatVersion) throw new InvalidDataException($"{name} is of format {version}");
            int w = BinaryPrimitives.ReadInt32LittleEndian(file[8..]), h = BinaryPrimitives.ReadInt32LittleEndian(file[12..]);
            if (w != width || h != height) throw new InvalidDataException($"{name} is {w}x{h}, expected {width}x{height}");
            var (size, levels) = Rendering.MipChain.Size(width, height);
            if (BinaryPrimitives.ReadInt32LittleEndian(file[16..]) != levels || BinaryPrimitives.ReadInt64LittleEndian(file[20..]) != size)
                throw new InvalidDataException($"{name} holds the wrong levels for its size");
            long packed = BinaryPrimitives.ReadInt64LittleEndian(file[28..]);
            if (packed != file.Length - HeaderLength) throw new InvalidDataException($"{name} is {file.Length} bytes, its header says {packed + HeaderLength}");
            var payload = file[HeaderLength..];
            Span<byte> hash = stackalloc byte[HashLength];
            SHA256.HashData(payload, hash);
            if (!hash.SequenceEqual(file.Slice(36, HashLength))) throw new InvalidDataException($"{name} is damaged (its hash does not match)");

            var pixels = GC.AllocateUninitializedArray<byte>(size);
            unsafe
            {
                fixed (byte* p = payload)
                {
                    using var source = new UnmanagedMemoryStream(p, payload.Length);
                    using var z = new ZLibStream(source, CompressionMode.Decompress);
                    z.ReadExactly(pixels);
                    // Reading past the end checks the stream's own trailer and that nothing follows.
                    if (z.ReadByte() != -1) throw new InvalidDataException($"{name} holds more than its page");
                }
            }
            return new AtlasPage(width, height, pixels);
        }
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
            index.Pages.Add(new PageDto { File = $"page{p}.bin", Width = built.Pages[p].Width, Height = built.Pages[p].Height });
        var files = new KeyValuePair<string, byte[]>[built.Pages.Count + 1];
        try
        {
            Parallel.For(0, built.Pages.Count, p => files[p] = new(index.Pages[p].File, PageFile.Encode(built.Pages[p])));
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
