using System.Numerics;
using System.Text;
using Lanekeep.Desktop.Art;

namespace Lanekeep.Desktop.Tests.Art;

public class SvgRasterizerTests
{
    const int Pad = SvgRasterizer.Padding;

    static byte[] Bytes(string svg) => Encoding.UTF8.GetBytes(svg);

    static (byte R, byte G, byte B, byte A) Pixel(RgbaImage img, int x, int y)
    {
        // Rows follow each other without gaps, four bytes to a pixel: in an image 20 wide, pixel
        // (3, 2) starts at (2 * 20 + 3) * 4 = 172.
        int o = (y * img.Width + x) * 4;
        return (img.Pixels[o], img.Pixels[o + 1], img.Pixels[o + 2], img.Pixels[o + 3]);
    }

    [Fact]
    public void Draws_straight_rgba_with_transparent_padding()
    {
        // Also the smoke test that the native Skia library loads on this machine.
        var art = SvgRasterizer.Rasterize(Bytes(TempArt.Box(16, 8, "#FF0000", "fill-opacity=\"0.5\"")), "half.svg");

        Assert.Null(art.Error);
        Assert.Equal((16 + 2 * Pad, 8 + 2 * Pad), (art.Image.Width, art.Image.Height));
        Assert.Equal((16, 8), (art.ContentWidth, art.ContentHeight));
        var (r, g, b, a) = Pixel(art.Image, Pad + 8, Pad + 4);
        Assert.Equal((255, 0, 0), (r, g, b)); // straight: colour not scaled by alpha, R first
        // Half of 255 is 127.5, and the range leaves room for rounding in the renderer.
        Assert.InRange(a, 126, 129);
        for (int x = 0; x < art.Image.Width; x++)
        {
            Assert.Equal(0, Pixel(art.Image, x, 0).A);
            Assert.Equal(0, Pixel(art.Image, x, art.Image.Height - 1).A);
        }
        // Transparent border carries the edge colour so filtering does not darken the rim.
        Assert.Equal((255, 0, 0, 0), Pixel(art.Image, Pad - 1, Pad + 4));
    }

    /// <summary>
    /// At scale 1, 128 pixels make one world unit, so 256x64 becomes 2 by 0.5. The rows also show
    /// that viewBox supplies the size only when width and height are missing, that "px" and spaces
    /// in the pivot are accepted, and that the pivot defaults to the centre.
    /// </summary>
    [Theory]
    [InlineData("width=\"256\" height=\"64\" data-pivot=\"0.25,0\"", 2f, 0.5f, 0.25f, 0f)]
    [InlineData("width=\"64px\" height=\"32px\"", 0.5f, 0.25f, 0.5f, 0.5f)]
    [InlineData("viewBox=\"0 0 128 256\"", 1f, 2f, 0.5f, 0.5f)]
    [InlineData("width=\"64\" height=\"64\" viewBox=\"0 0 16 16\" data-pivot=\" 0.5 , 1 \"", 0.5f, 0.5f, 0.5f, 1f)]
    public void Size_and_pivot_come_from_the_root_attributes(string attrs, float w, float h, float px, float py)
    {
        var art = SvgRasterizer.Rasterize(Bytes($"<svg xmlns=\"http://www.w3.org/2000/svg\" {attrs}><rect width=\"10\" height=\"10\"/></svg>"), "a.svg");

        Assert.Null(art.Error);
        Assert.False(art.IsPlaceholder);
        Assert.Equal(new Vector2(w, h), art.WorldSize);
        Assert.Equal(new Vector2(px, py), art.Pivot);
        // These sizes are exact in binary floating point, so the casts to int lose nothing.
        Assert.Equal(((int)(w * 128), (int)(h * 128)), (art.ContentWidth, art.ContentHeight));
    }

    [Fact]
    public void Scale_changes_pixels_not_world_size()
    {
        var art = SvgRasterizer.Rasterize(Bytes(TempArt.Box(64, 32)), "a.svg", scale: 0.5f);

        Assert.Equal((32, 16), (art.ContentWidth, art.ContentHeight));
        Assert.Equal(new Vector2(0.5f, 0.25f), art.WorldSize);
        // The last content pixel of a 32x16 drawing, so a drawing left unscaled or rounded short
        // would show here.
        Assert.Equal(255, Pixel(art.Image, Pad + 31, Pad + 15).A); // drawing fills the whole rect
    }

    /// <summary>
    /// Each row pairs a faulty input with a piece of the expected message, so that the right check
    /// refuses it: bad XML, wrong root, missing or unusable size, references that leave the file,
    /// an external DTD, or excessive size.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect", "not well-formed")]
    [InlineData("", "not well-formed")]
    [InlineData("<html><body/></html>", "<html>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><rect width=\"5\" height=\"5\"/></svg>", "width/height")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"2in\" height=\"1in\"/>", "2in")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"0\" height=\"10\"/>", "width")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><image href=\"http://example.invalid/a.png\" width=\"10\" height=\"10\"/></svg>", "outside the file")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect style=\"fill:url(other.svg#p)\" width=\"10\" height=\"10\"/></svg>", "outside the file")]
    [InlineData("<!DOCTYPE svg SYSTEM \"http://example.invalid/x.dtd\"><svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"/>", "external DTD")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100000000\" height=\"200\"/>", "larger than any art may be")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 64 90000\"/>", "larger than any art may be")]
    public void Broken_svg_gives_the_placeholder_and_an_error_naming_the_file(string svg, string reasonPart)
    {
        var art = SvgRasterizer.Rasterize(Bytes(svg), "content/art/bad/thing.svg");

        Assert.True(art.IsPlaceholder);
        Assert.StartsWith("content/art/bad/thing.svg: ", art.Error);
        Assert.Contains(reasonPart, art.Error);
        Assert.Equal((64, 64), (art.ContentWidth, art.ContentHeight));
        // Three samples pin the checker pattern: magenta at the corner, black 8 pixels to the
        // right, magenta again 8 pixels further down. Transparent or blank output could not pass
        // for the placeholder.
        Assert.Equal((255, 0, 255, 255), Pixel(art.Image, Pad, Pad));
        Assert.Equal((0, 0, 0, 255), Pixel(art.Image, Pad + 8, Pad));
        Assert.Equal((255, 0, 255, 255), Pixel(art.Image, Pad + 8, Pad + 8));
    }

    [Fact]
    public void An_absurdly_large_svg_does_not_keep_its_size()
    {
        // A slip of the keyboard must not stretch one sprite over the whole field.
        var art = SvgRasterizer.Rasterize(Bytes(TempArt.Box(100_000_000, 200)), "huge.svg");

        Assert.True(art.IsPlaceholder);
        Assert.Equal(new Vector2(SvgRasterizer.PlaceholderSize / SvgRasterizer.PixelsPerUnit), art.WorldSize);
    }

    /// <summary>
    /// Both references begin with # and so stay within the document. The rectangle sits in defs and
    /// appears only through the use element, so an opaque centre pixel proves that the reference
    /// was followed.
    /// </summary>
    [Fact]
    public void Local_references_are_allowed()
    {
        // Exporters often add the standard DOCTYPE; that one is fine.
        var svg = "<!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"http://www.w3.org/Graphics/SVG/1.1/DTD/svg11.dtd\">" +
                  "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"10\" height=\"10\">" +
                  "<defs><linearGradient id=\"g\"><stop offset=\"0\" stop-color=\"red\"/></linearGradient><rect id=\"r\" width=\"10\" height=\"10\"/></defs>" +
                  "<use xlink:href=\"#r\" fill=\"url(#g)\"/></svg>";
        var art = SvgRasterizer.Rasterize(Bytes(svg), "a.svg");

        Assert.Null(art.Error);
        Assert.Equal(255, Pixel(art.Image, Pad + 5, Pad + 5).A);
    }

    /// <summary>
    /// Error can be set while the drawing is still good, so callers must look at IsPlaceholder to
    /// know whether the art was replaced.
    /// </summary>
    [Fact]
    public void Bad_pivot_is_reported_and_the_centre_used()
    {
        var art = SvgRasterizer.Rasterize(Bytes(TempArt.Box(32, 32, extra: "data-pivot=\"left\"")), "p.svg");

        Assert.False(art.IsPlaceholder);
        Assert.Contains("data-pivot", art.Error);
        Assert.Equal(new Vector2(0.5f, 0.5f), art.Pivot);
    }

    /// <summary>
    /// The width decides the factor: 300 shrinks to 100, and 30 to 10 with it. World size still
    /// comes from the original 300x30, so the sprite looks coarser but covers the same area, and
    /// this goes into Note with Error left null.
    /// </summary>
    [Fact]
    public void Image_larger_than_the_limit_is_drawn_smaller_with_a_note()
    {
        var art = SvgRasterizer.Rasterize(Bytes(TempArt.Box(300, 30)), "wide.svg", maxContentPixels: 100);

        Assert.Null(art.Error);
        Assert.Equal((100, 10), (art.ContentWidth, art.ContentHeight));
        Assert.Equal(new Vector2(300 / 128f, 30 / 128f), art.WorldSize);
        Assert.Contains("wide.svg", art.Note);
    }

    [Fact]
    public void Missing_file_gives_the_placeholder()
    {
        // The fresh GUID makes sure that no such file exists. A failed read must come back as a
        // placeholder whose error names the file, not as an exception.
        var art = SvgRasterizer.RasterizeFile(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid() + ".svg"));

        Assert.True(art.IsPlaceholder);
        Assert.Contains("no-such-", art.Error);
    }
}
