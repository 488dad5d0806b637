using System.Globalization;
using System.Numerics;
using System.Xml;
using SkiaSharp;
using Svg.Skia;

namespace Lanekeep.Desktop.Art;

/// <summary>
/// Pixels of one image, straight (not premultiplied) RGBA8, rows top to bottom, no row padding.
/// That is the layout raylib's R8G8B8A8 image format expects.
/// </summary>
public sealed class RgbaImage
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public RgbaImage(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image must be at least 1x1");
        pixels ??= new byte[checked(width * height * 4)];
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }
}

/// <summary>One rasterised SVG: a padded image plus what the game needs to place it.</summary>
public sealed class RasterizedArt
{
    /// <summary>The file as the caller named it; used in messages.</summary>
    public required string File { get; init; }
    /// <summary>Content plus <see cref="SvgRasterizer.Padding"/> transparent pixels on every side.</summary>
    public required RgbaImage Image { get; init; }
    public int ContentWidth => Image.Width - 2 * SvgRasterizer.Padding;
    public int ContentHeight => Image.Height - 2 * SvgRasterizer.Padding;
    /// <summary>Size in world units (SVG px / 128), independent of the raster scale.</summary>
    public required Vector2 WorldSize { get; init; }
    /// <summary>Normalised, (0,0) bottom-left.</summary>
    public required Vector2 Pivot { get; init; }
    /// <summary>Why the file could not be drawn (the image is then the placeholder), or a bad attribute.</summary>
    public string? ErrorReason { get; init; }
    /// <summary>Something worth knowing that is not a fault, e.g. the image was shrunk to fit a page.</summary>
    public string? NoteReason { get; init; }
    public bool IsPlaceholder { get; init; }

    public string? Error => ErrorReason is null ? null : $"{File}: {ErrorReason}";
    public string? Note => NoteReason is null ? null : $"{File}: {NoteReason}";
}

/// <summary>What drawing one SVG will take and give, known before it is drawn (see <see cref="SvgRasterizer.Plan"/>).</summary>
public sealed class RasterPlan
{
    public required string File { get; init; }
    /// <summary>The file's bytes; null for the placeholder.</summary>
    public byte[]? Svg { get; init; }
    /// <summary>Drawn size in pixels, without the padding.</summary>
    public required int Width { get; init; }
    public required int Height { get; init; }
    public int PaddedWidth => Width + 2 * SvgRasterizer.Padding;
    public int PaddedHeight => Height + 2 * SvgRasterizer.Padding;
    /// <summary>The size the root declares, in SVG px, when it could be read.</summary>
    public Vector2? SizePx { get; init; }
    public required Vector2 WorldSize { get; init; }
    public required Vector2 Pivot { get; init; }
    public string? ErrorReason { get; init; }
    public string? NoteReason { get; init; }
    public bool IsPlaceholder { get; init; }
}

/// <summary>
/// SVG → straight RGBA8. Never throws for bad input: a file that cannot be drawn becomes a
/// magenta-and-black checker with an error naming the file, so missing art is obvious on screen.
/// </summary>
public static class SvgRasterizer
{
    public const float PixelsPerUnit = 128f;
    /// <summary>Transparent border around every image so bilinear sampling never picks up a neighbour.</summary>
    public const int Padding = 2;
    public const int PlaceholderSize = 64;

    /// <summary>The largest side an SVG may declare: twice the widest shipped picture (a backdrop of 3328 px).</summary>
    public const int MaxArtPx = 8192;

    public static RasterizedArt RasterizeFile(string path, float scale = 1f, int maxContentPixels = int.MaxValue)
    {
        byte[] bytes;
        try
        {
            bytes = System.IO.File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Placeholder(path, null, null, "cannot read file: " + e.Message);
        }
        return Rasterize(bytes, path, scale, maxContentPixels);
    }

    /// <param name="svg">The file's bytes.</param>
    /// <param name="file">Name used in messages.</param>
    /// <param name="scale">1 draws 128 px per world unit.</param>
    /// <param name="maxContentPixels">Longest side allowed; larger images are drawn smaller (with a note).</param>
    public static RasterizedArt Rasterize(byte[] svg, string file, float scale = 1f, int maxContentPixels = int.MaxValue)
    {
        var plan = Plan(svg, file, scale, maxContentPixels);
        var image = new RgbaImage(plan.PaddedWidth, plan.PaddedHeight);
        if (DrawInto(plan, image.Pixels, image.Width, 0, 0) is { } fault)
            return Placeholder(file, plan.SizePx, plan.Pivot, fault);
        return new RasterizedArt
        {
            File = file,
            Image = image,
            WorldSize = plan.WorldSize,
            Pivot = plan.Pivot,
            ErrorReason = plan.ErrorReason,
            NoteReason = plan.NoteReason,
            IsPlaceholder = plan.IsPlaceholder,
        };
    }

    /// <summary>
    /// What drawing the SVG will give, read from its root without drawing: the pixel size (so images can be
    /// placed before any is drawn), world size, pivot and faults. A file whose root is unusable plans the
    /// placeholder.
    /// </summary>
    public static RasterPlan Plan(byte[] svg, string file, float scale = 1f, int maxContentPixels = int.MaxValue)
    {
        if (!(scale > 0) || float.IsInfinity(scale)) throw new ArgumentOutOfRangeException(nameof(scale), "scale must be positive");
        if (maxContentPixels < 1) throw new ArgumentOutOfRangeException(nameof(maxContentPixels));

        RootInfo root;
        try
        {
            root = ReadRoot(svg);
        }
        catch (Exception e)
        {
            return PlaceholderPlan(file, null, null, e is XmlException ? "not well-formed XML: " + e.Message : e.Message);
        }
        if (root.Fault is not null) return PlaceholderPlan(file, root.SizePx, root.Pivot, root.Fault);
        var sizePx = root.SizePx!.Value;

        double wantW = sizePx.X * (double)scale, wantH = sizePx.Y * (double)scale;
        string? note = null;
        if (wantW > maxContentPixels || wantH > maxContentPixels)
        {
            double f = Math.Min(maxContentPixels / wantW, maxContentPixels / wantH);
            note = $"{Fmt(sizePx.X)}x{Fmt(sizePx.Y)} px at scale {Fmt(scale)} does not fit an atlas page; drawn smaller";
            wantW *= f;
            wantH *= f;
        }
        int pw = Math.Clamp((int)Math.Ceiling(wantW - 1e-3), 1, maxContentPixels);
        int ph = Math.Clamp((int)Math.Ceiling(wantH - 1e-3), 1, maxContentPixels);
        if (note is not null) note += $" ({pw}x{ph} px)";

        return new RasterPlan
        {
            File = file,
            Svg = svg,
            Width = pw,
            Height = ph,
            SizePx = sizePx,
            WorldSize = sizePx / PixelsPerUnit,
            Pivot = root.Pivot ?? new Vector2(0.5f, 0.5f),
            ErrorReason = root.PivotFault,
            NoteReason = note,
        };
    }

    /// <summary>The placeholder's plan, for a file that cannot be used at all (unreadable, or a bad root).</summary>
    public static RasterPlan PlaceholderPlan(string file, string reason) => PlaceholderPlan(file, null, null, reason);

    static RasterPlan PlaceholderPlan(string file, Vector2? sizePx, Vector2? pivot, string reason) => new()
    {
        File = file,
        Width = PlaceholderSize,
        Height = PlaceholderSize,
        SizePx = sizePx,
        // Keep the intended size when it was readable so layouts do not jump while the art is being fixed.
        WorldSize = sizePx is { } sz ? sz / PixelsPerUnit : new Vector2(PlaceholderSize / PixelsPerUnit),
        Pivot = pivot ?? new Vector2(0.5f, 0.5f),
        ErrorReason = reason,
        IsPlaceholder = true,
    };

    /// <summary>
    /// Draws the planned image, padding included, into straight RGBA8 <paramref name="target"/> (rows of
    /// <paramref name="targetWidth"/> pixels) with its padded top-left at (<paramref name="x"/>, <paramref name="y"/>).
    /// The area must be transparent. Returns why the SVG could not be drawn, or null; the area is then left
    /// transparent for the caller to fill.
    /// </summary>
    public static string? DrawInto(RasterPlan plan, byte[] target, int targetWidth, int x, int y)
    {
        int fullW = plan.PaddedWidth, fullH = plan.PaddedHeight;
        if (x < 0 || y < 0 || x + fullW > targetWidth || (long)(y + fullH) * targetWidth * 4 > target.Length)
            throw new ArgumentOutOfRangeException(nameof(x), "the image does not fit the target there");
        if (plan.IsPlaceholder || plan.Svg is null)
        {
            DrawChecker(target, targetWidth, x + Padding, y + Padding, plan.Width, plan.Height);
        }
        else
        {
            try
            {
                DrawSvg(plan.Svg, plan.Width, plan.Height, target, targetWidth, x, y);
            }
            catch (Exception e)
            {
                return "cannot draw: " + e.Message;
            }
        }
        BleedEdges(target, targetWidth, x, y, fullW, fullH);
        return null;
    }

    /// <summary>The checker that stands for art that cannot be drawn, over a <paramref name="w"/> × <paramref name="h"/> area.</summary>
    public static void DrawChecker(byte[] target, int targetWidth, int x0, int y0, int w, int h)
    {
        const int cell = 8;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            bool magenta = ((x / cell) + (y / cell)) % 2 == 0;
            int o = ((y0 + y) * targetWidth + x0 + x) * 4;
            target[o] = magenta ? (byte)255 : (byte)0;
            target[o + 1] = 0;
            target[o + 2] = magenta ? (byte)255 : (byte)0;
            target[o + 3] = 255;
        }
    }

    /// <summary>The checker used for art that cannot be drawn; padded like every other image.</summary>
    public static RgbaImage CreatePlaceholder()
    {
        int full = PlaceholderSize + 2 * Padding;
        var img = new RgbaImage(full, full);
        DrawChecker(img.Pixels, full, Padding, Padding, PlaceholderSize, PlaceholderSize);
        BleedEdges(img);
        return img;
    }

    static RasterizedArt Placeholder(string file, Vector2? sizePx, Vector2? pivot, string reason)
    {
        var plan = PlaceholderPlan(file, sizePx, pivot, reason);
        return new()
        {
            File = file,
            Image = CreatePlaceholder(),
            WorldSize = plan.WorldSize,
            Pivot = plan.Pivot,
            ErrorReason = reason,
            IsPlaceholder = true,
        };
    }

    /// <summary>
    /// Draws through a scratch surface the thread keeps (premultiplied, as Skia draws) and reads the pixels
    /// back straight into their place in the target, so no image of its own is made per picture.
    /// </summary>
    static void DrawSvg(byte[] svg, int pw, int ph, byte[] target, int targetWidth, int x, int y)
    {
        using var doc = new SKSvg();
        doc.Settings.EnableJavaScript = false;
        doc.Settings.EnableExternalJavaScript = false;
        using var stream = new MemoryStream(svg, writable: false);
        var picture = doc.Load(stream) ?? throw new InvalidDataException("the SVG produced no picture");
        var cull = picture.CullRect;
        if (!(cull.Width > 0 && cull.Height > 0)) throw new InvalidDataException("the SVG has an empty viewport");

        int fullW = pw + 2 * Padding, fullH = ph + 2 * Padding;
        var premul = new SKImageInfo(fullW, fullH, SKColorType.Rgba8888, SKAlphaType.Premul);
        int bytes = fullW * fullH * 4;
        if (_scratch is null || _scratch.Length < bytes) _scratch = new byte[Math.Max(bytes, 1 << 20)];
        unsafe
        {
            fixed (byte* scratch = _scratch)
            fixed (byte* dst = target)
            {
                using (var surface = SKSurface.Create(premul, (nint)scratch, fullW * 4) ?? throw new InvalidOperationException("cannot create a drawing surface"))
                {
                    var canvas = surface.Canvas;
                    canvas.Clear(SKColors.Transparent);
                    canvas.ClipRect(new SKRect(Padding, Padding, Padding + pw, Padding + ph));
                    canvas.Translate(Padding, Padding);
                    // Stretch to the whole pixel rect (ceil rounding may add a fraction of a pixel) so the
                    // sprite's source rect and the drawing agree exactly.
                    canvas.Scale(pw / cull.Width, ph / cull.Height);
                    canvas.Translate(-cull.Left, -cull.Top);
                    canvas.DrawPicture(picture);
                    canvas.Flush();
                }
                // Skia draws premultiplied; reading into an unpremultiplied info converts for us.
                using var drawn = new SKPixmap(premul, (nint)scratch, fullW * 4);
                var straight = new SKImageInfo(fullW, fullH, SKColorType.Rgba8888, SKAlphaType.Unpremul);
                if (!drawn.ReadPixels(straight, (nint)(dst + ((long)y * targetWidth + x) * 4), targetWidth * 4, 0, 0))
                    throw new InvalidOperationException("cannot read the drawn pixels back");
            }
        }
    }

    /// <summary>Each drawing thread's surface memory, grown as needed and kept for the next picture.</summary>
    [ThreadStatic] static byte[]? _scratch;
    [ThreadStatic] static bool[]? _filled;

    internal static void BleedEdges(RgbaImage image) => BleedEdges(image.Pixels, image.Width, 0, 0, image.Width, image.Height);

    /// <summary>
    /// Gives fully transparent pixels next to drawn ones the colour of their neighbours (alpha stays 0).
    /// With straight alpha, bilinear filtering would otherwise blend edges toward black.
    /// Two rings cover the padding. Works on the <paramref name="w"/> × <paramref name="h"/> area at
    /// (<paramref name="x0"/>, <paramref name="y0"/>) of a buffer <paramref name="stride"/> pixels wide, and
    /// looks at nothing outside it.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static void BleedEdges(byte[] px, int stride, int x0, int y0, int w, int h)
    {
        if (_filled is null || _filled.Length < w * h) _filled = new bool[Math.Max(w * h, 1 << 18)];
        var filled = _filled;
        int At(int x, int y) => ((y0 + y) * stride + x0 + x) * 4;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            filled[y * w + x] = px[At(x, y) + 3] != 0;
        var ring = new List<int>();
        for (int pass = 0; pass < Padding; pass++)
        {
            ring.Clear();
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (filled[i]) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int yy = y + dy;
                    if ((uint)yy >= (uint)h) continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx;
                        if ((uint)xx >= (uint)w) continue;
                        if (!filled[yy * w + xx]) continue;
                        int j = At(xx, yy);
                        r += px[j];
                        g += px[j + 1];
                        b += px[j + 2];
                        n++;
                    }
                }
                if (n == 0) continue;
                int o = At(x, y);
                px[o] = (byte)(r / n);
                px[o + 1] = (byte)(g / n);
                px[o + 2] = (byte)(b / n);
                ring.Add(i);
            }
            if (ring.Count == 0) break;
            foreach (int i in ring) filled[i] = true;
        }
    }

    sealed class RootInfo
    {
        public Vector2? SizePx;
        public Vector2? Pivot;
        public string? Fault;
        public string? PivotFault;
    }

    /// <summary>
    /// Reads the root attributes and checks the whole file is self-contained: art must not pull in
    /// other files or the network (the game downloads nothing, and the cache key covers only the SVG).
    /// </summary>
    static RootInfo ReadRoot(byte[] svg)
    {
        // Parse (not Ignore) so the DOCTYPE shows up and can be checked; with no resolver nothing is fetched.
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Parse,
            XmlResolver = null,
            MaxCharactersFromEntities = 1 << 20,
            IgnoreComments = true,
        };
        using var reader = XmlReader.Create(new MemoryStream(svg, writable: false), settings);
        var info = new RootInfo();
        bool sawRoot = false;
        bool inStyle = false;
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.DocumentType:
                    string? system = reader.GetAttribute("SYSTEM");
                    if (!string.IsNullOrEmpty(system) && !system.Contains("w3.org/Graphics/SVG", StringComparison.Ordinal))
                        info.Fault ??= $"refers to an external DTD '{system}'";
                    break;
                case XmlNodeType.Element:
                    if (!sawRoot)
                    {
                        sawRoot = true;
                        if (reader.LocalName != "svg") return new RootInfo { Fault = $"root element is <{reader.Name}>, not <svg>" };
                        ReadRootAttributes(reader, info);
                    }
                    inStyle = reader.LocalName == "style" && !reader.IsEmptyElement;
                    if (reader.LocalName == "script") info.Fault ??= "contains a <script>";
                    if (reader.MoveToFirstAttribute())
                    {
                        do
                        {
                            if (ExternalReference(reader.LocalName, reader.Value) is { } bad)
                                info.Fault ??= $"refers to '{bad}' outside the file";
                        } while (reader.MoveToNextAttribute());
                        reader.MoveToElement();
                    }
                    break;
                case XmlNodeType.Text or XmlNodeType.CDATA when inStyle:
                    if (ExternalReference("style", reader.Value) is { } badCss)
                        info.Fault ??= $"refers to '{badCss}' outside the file";
                    break;
                case XmlNodeType.EndElement:
                    inStyle = false;
                    break;
            }
        }
        if (!sawRoot) return new RootInfo { Fault = "no root element" };
        if (info.SizePx is null) info.Fault ??= "missing width/height (and no viewBox to fall back on)";
        else if (info.SizePx.Value.X > MaxArtPx || info.SizePx.Value.Y > MaxArtPx)
        {
            // A slip such as a width of 100000000 would stretch the sprite over the whole field.
            info.Fault ??= $"{Fmt(info.SizePx.Value.X)}x{Fmt(info.SizePx.Value.Y)} px is larger than any art may be (at most {MaxArtPx} px a side, {MaxArtPx / PixelsPerUnit:0} world units)";
            info.SizePx = null;
        }
        return info;
    }

    static void ReadRootAttributes(XmlReader reader, RootInfo info)
    {
        string? width = reader.GetAttribute("width");
        string? height = reader.GetAttribute("height");
        string? viewBox = reader.GetAttribute("viewBox");
        string? pivot = reader.GetAttribute("data-pivot");

        if (width is not null || height is not null)
        {
            if (width is null || height is null)
                info.Fault = "needs both width and height";
            else if (ParsePx(width) is not { } w)
                info.Fault = $"width '{width}' is not a positive pixel length";
            else if (ParsePx(height) is not { } h)
                info.Fault = $"height '{height}' is not a positive pixel length";
            else
                info.SizePx = new Vector2(w, h);
        }
        else if (viewBox is not null)
        {
            var parts = viewBox.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4 && ParseFloat(parts[2]) is { } vw && ParseFloat(parts[3]) is { } vh && vw > 0 && vh > 0)
                info.SizePx = new Vector2(vw, vh);
            else
                info.Fault = $"viewBox '{viewBox}' is not four numbers with a positive size";
        }

        if (pivot is not null)
        {
            var parts = pivot.Split(',');
            if (parts.Length == 2 && ParseFloat(parts[0]) is { } x && ParseFloat(parts[1]) is { } y)
                info.Pivot = new Vector2(x, y);
            else
                info.PivotFault = $"data-pivot '{pivot}' is not \"px,py\"; using the centre";
        }
    }

    /// <summary>Returns the offending reference, if the value points outside this file.</summary>
    static string? ExternalReference(string attribute, string value)
    {
        if (attribute == "href")
        {
            var v = value.Trim();
            return v.Length == 0 || v.StartsWith('#') || v.StartsWith("data:", StringComparison.OrdinalIgnoreCase) ? null : v;
        }
        int at = 0;
        while ((at = value.IndexOf("url(", at, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            at += 4;
            int end = value.IndexOf(')', at);
            var target = (end < 0 ? value[at..] : value[at..end]).Trim().Trim('"', '\'').Trim();
            if (!(target.StartsWith('#') || target.StartsWith("data:", StringComparison.OrdinalIgnoreCase))) return target;
        }
        if (attribute == "style" && value.Contains("@import", StringComparison.OrdinalIgnoreCase)) return "@import";
        return null;
    }

    static float? ParsePx(string s)
    {
        s = s.Trim();
        if (s.EndsWith("px", StringComparison.OrdinalIgnoreCase)) s = s[..^2].TrimEnd();
        return ParseFloat(s) is { } v && v > 0 ? v : null;
    }

    static float? ParseFloat(string s) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;

    static string Fmt(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
