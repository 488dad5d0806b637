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
        if (!(scale > 0) || float.IsInfinity(scale)) throw new ArgumentOutOfRangeException(nameof(scale), "scale must be positive");
        if (maxContentPixels < 1) throw new ArgumentOutOfRangeException(nameof(maxContentPixels));

        RootInfo root;
        try
        {
            root = ReadRoot(svg);
        }
        catch (Exception e)
        {
            return Placeholder(file, null, null, e is XmlException ? "not well-formed XML: " + e.Message : e.Message);
        }
        if (root.Fault is not null) return Placeholder(file, root.SizePx, root.Pivot, root.Fault);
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

        RgbaImage image;
        try
        {
            image = Draw(svg, pw, ph);
        }
        catch (Exception e)
        {
            return Placeholder(file, sizePx, root.Pivot, "cannot draw: " + e.Message);
        }
        if (note is not null) note += $" ({pw}x{ph} px)";

        return new RasterizedArt
        {
            File = file,
            Image = image,
            WorldSize = sizePx / PixelsPerUnit,
            Pivot = root.Pivot ?? new Vector2(0.5f, 0.5f),
            ErrorReason = root.PivotFault,
            NoteReason = note,
        };
    }

    /// <summary>The checker used for art that cannot be drawn; padded like every other image.</summary>
    public static RgbaImage CreatePlaceholder()
    {
        const int cell = 8;
        int full = PlaceholderSize + 2 * Padding;
        var img = new RgbaImage(full, full);
        for (int y = 0; y < PlaceholderSize; y++)
        for (int x = 0; x < PlaceholderSize; x++)
        {
            bool magenta = ((x / cell) + (y / cell)) % 2 == 0;
            int o = ((y + Padding) * full + x + Padding) * 4;
            img.Pixels[o] = magenta ? (byte)255 : (byte)0;
            img.Pixels[o + 1] = 0;
            img.Pixels[o + 2] = magenta ? (byte)255 : (byte)0;
            img.Pixels[o + 3] = 255;
        }
        BleedEdges(img);
        return img;
    }

    static RasterizedArt Placeholder(string file, Vector2? sizePx, Vector2? pivot, string reason) => new()
    {
        File = file,
        Image = CreatePlaceholder(),
        // Keep the intended size when it was readable so layouts do not jump while the art is being fixed.
        WorldSize = sizePx is { } s ? s / PixelsPerUnit : new Vector2(PlaceholderSize / PixelsPerUnit),
        Pivot = pivot ?? new Vector2(0.5f, 0.5f),
        ErrorReason = reason,
        IsPlaceholder = true,
    };

    static RgbaImage Draw(byte[] svg, int pw, int ph)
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
        using var surface = SKSurface.Create(premul) ?? throw new InvalidOperationException("cannot create a drawing surface");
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

        var image = new RgbaImage(fullW, fullH);
        // Skia draws premultiplied; reading into an unpremultiplied info converts for us.
        var straight = new SKImageInfo(fullW, fullH, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = image.Pixels)
            {
                if (!surface.ReadPixels(straight, (nint)p, fullW * 4, 0, 0))
                    throw new InvalidOperationException("cannot read the drawn pixels back");
            }
        }
        BleedEdges(image);
        return image;
    }

    /// <summary>
    /// Gives fully transparent pixels next to drawn ones the colour of their neighbours (alpha stays 0).
    /// With straight alpha, bilinear filtering would otherwise blend edges toward black.
    /// Two rings cover the padding.
    /// </summary>
    internal static void BleedEdges(RgbaImage image)
    {
        int w = image.Width, h = image.Height;
        var px = image.Pixels;
        var filled = new bool[w * h];
        for (int i = 0; i < filled.Length; i++) filled[i] = px[i * 4 + 3] != 0;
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
                        int j = yy * w + xx;
                        if (!filled[j]) continue;
                        r += px[j * 4];
                        g += px[j * 4 + 1];
                        b += px[j * 4 + 2];
                        n++;
                    }
                }
                if (n == 0) continue;
                px[i * 4] = (byte)(r / n);
                px[i * 4 + 1] = (byte)(g / n);
                px[i * 4 + 2] = (byte)(b / n);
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
