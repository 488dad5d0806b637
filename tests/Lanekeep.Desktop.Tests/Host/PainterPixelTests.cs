/*
 * Draws through Painter into a real raylib window and reads the screen back before the frame ends.
 * The first test puts small quads in known places and checks chosen pixels. The second draws the
 * same sprites twice through Frame, once without and once with measured sprite shapes, and
 * compares the two pictures value by value. The window must be open before a texture is loaded and
 * stay open until textures and painter are released, hence the try and finally around each test.
 */
using System.Numerics;
using Lanekeep.Desktop.Art;
using Lanekeep.Desktop.Rendering;
using Lanekeep.Desktop.Text;
using Lanekeep.Engine;
using Raylib_cs;
using EColor = Lanekeep.Engine.Color;

namespace Lanekeep.Desktop.Tests.Host;

/// <summary>
/// The painter in a real window, read back pixel by pixel: each quad where it belongs, in order, with its
/// tint, flip and brightness, also past one vertex upload and between the UI's own shapes.
/// </summary>
[Collection(RealWindow.Name)]
public class PainterPixelTests
{
    /// <summary>
    /// Window size in pixels for the first test; the second doubles both.
    /// </summary>
    private const int W = 200, H = 100;

    [DisplayFact]
    public void Quads_keep_their_place_order_tint_flip_and_brightness()
    {
        Raylib.InitWindow(W, H, "painter pixels");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            // A 4×1 page: red, blue, mid grey, clear.
            var page = Raylib.GenImageColor(4, 1, new Raylib_cs.Color(0, 0, 0, 0));
            Raylib.ImageDrawPixel(ref page, 0, 0, new Raylib_cs.Color(255, 0, 0, 255));
            Raylib.ImageDrawPixel(ref page, 1, 0, new Raylib_cs.Color(0, 0, 255, 255));
            Raylib.ImageDrawPixel(ref page, 2, 0, new Raylib_cs.Color(128, 128, 128, 255));
            var tex = Raylib.LoadTextureFromImage(page);
            // The texture has its own copy of the pixels by now, so the image can go.
            Raylib.UnloadImage(page);
            // Point filtering keeps a hard edge between texels; smoothing would mix red into blue
            // across the enlarged quad.
            Raylib.SetTextureFilter(tex, TextureFilter.Point);
            // Declared inside the try block, so it is disposed before the finally block closes the
            // window.
            using var painter = new Painter(FontFace.BuiltIn(), [tex]);
            // Two texels stretched over 20 by 10 units give a red half and a blue half, each 10
            // wide. The zero pivot makes the position the bottom-left corner, and TextureId 0 is
            // the only texture handed to the painter.
            var redBlue = new Sprite("red-blue", new Vector2(20, 10), Vector2.Zero) { TextureId = 0, Source = new RectF(0, 0, 2, 1) };
            var grey = new Sprite("grey", new Vector2(10, 10), Vector2.Zero) { TextureId = 0, Source = new RectF(2, 0, 1, 1) };
            var red = new Sprite("red", new Vector2(1, 1), Vector2.Zero) { TextureId = 0, Source = new RectF(0, 0, 1, 1) };
            var blue = new Sprite("blue", new Vector2(1, 1), Vector2.Zero) { TextureId = 0, Source = new RectF(1, 0, 1, 1) };

            // The plain quad at x 10 covers 10 to 30. The one scaled by -1 at x 90 reaches left
            // and covers 70 to 90, with red on the right.
            var items = new List<DrawItem>
            {
                Item(redBlue, 10, 80),
                Item(redBlue, 40, 80, flipX: true),
                // Mirrored by its matrix: the winding turns, the quad still shows.
                Item(redBlue, 90, 80, scaleX: -1),
                Item(grey, 100, 80, new EColor(0.5f, 1, 1, 1)),
                Item(grey, 120, 80, new EColor(1.5f, 1.5f, 1.5f, 1)),
                Item(grey, 140, 80, new EColor(1, 1, 1, 0.5f)),
            };
            // More quads than one upload holds, all on one pixel; the last on another pixel must show too.
            for (int i = 0; i < QuadBatch.Capacity; i++) items.Add(Item(red, 5, 5));
            items.Add(Item(blue, 7, 5));

            // DrawUi takes no view: these rectangles are window pixels with y counted down from
            // the top. The blue sprite covers 165 to 170 across and 50 to 55 down, so the check at
            // (167, 52) falls on it, while (152, 60) sees only the green above the grey.
            var ui = new List<UiDrawCommand>
            {
                new() { Kind = UiDrawKind.Sprite, Rect = new RectF(150, 50, 20, 20), Color = EColor.White, Sprite = grey },
                // A rounded rectangle goes the stock way: it must land over the sprite before it and under the one after.
                new() { Kind = UiDrawKind.Rect, Rect = new RectF(150, 50, 20, 20), Color = new EColor(0, 1, 0, 1), Radius = 4 },
                new() { Kind = UiDrawKind.Sprite, Rect = new RectF(165, 50, 5, 5), Color = EColor.White, Sprite = blue },
                new() { Kind = UiDrawKind.Rect, Rect = new RectF(180, 50, 10, 10), Color = new EColor(1, 1, 0, 1) },
            };

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            // World y up, 1 unit a pixel, the origin at the window's bottom-left.
            var view = new Matrix3x2(1, 0, 0, -1, 0, H);
            // World (10, 80) lands on (10, 100 - 80) = (10, 20), the lower edge of a quad whose
            // top is at row 10; the checks use row 15. The one-unit quads at y 5 fill row 94.
            painter.DrawWorld(items, view, new Vector2(W, H));
            painter.DrawUi(ui);
            // raylib collects draw calls in a batch, so they are flushed here to be on the screen
            // before it is read back. The read comes before EndDrawing, which swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            // The grey texel is 128. A red tint of 0.5 gives 64, brightness 1.5 gives 192, which
            // shows that factors above 1 are not cut to 1, and alpha 0.5 over black gives 64.
            try
            {
                (int x, int y, byte r, byte g, byte b, string what)[] expected =
                [
                    (12, 15, 255, 0, 0, "left half of the plain quad"),
                    (27, 15, 0, 0, 255, "right half of the plain quad"),
                    (42, 15, 0, 0, 255, "flipped: left shows the right texel"),
                    (57, 15, 255, 0, 0, "flipped: right shows the left texel"),
                    (72, 15, 0, 0, 255, "mirrored by the matrix: left"),
                    (87, 15, 255, 0, 0, "mirrored by the matrix: right"),
                    (105, 15, 64, 128, 128, "tinted red down"),
                    (125, 15, 192, 192, 192, "brightened past white"),
                    (145, 15, 64, 64, 64, "half faded over black"),
                    (5, 94, 255, 0, 0, "the quads of the first upload"),
                    (7, 94, 0, 0, 255, "the quad after a full upload"),
                    (152, 60, 0, 255, 0, "the rounded rectangle over the sprite before it"),
                    (167, 52, 0, 0, 255, "the sprite after the rounded rectangle"),
                    (185, 55, 255, 255, 0, "a plain rectangle"),
                    (195, 90, 0, 0, 0, "nothing drawn here"),
                ];
                foreach (var (x, y, r, g, b, what) in expected)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Two steps of 255 are allowed per channel for rounding in the blend.
                    Assert.True(Math.Abs(c.R - r) <= 2 && Math.Abs(c.G - g) <= 2 && Math.Abs(c.B - b) <= 2,
                        $"{what} at ({x}, {y}): expected {r},{g},{b}, got {c.R},{c.G},{c.B}");
                }
            }
            finally { Raylib.UnloadImage(image); }
            Raylib.UnloadTexture(tex);
        }
        finally { Raylib.CloseWindow(); }
    }

    [DisplayFact]
    public void A_sprite_drawn_around_its_visible_pixels_or_solid_inside_looks_the_same_as_its_whole_quad()
    {
        Raylib.InitWindow(W * 2, H * 2, "painter shapes");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            // A patterned solid picture, and a soft disc in a wide clear margin, on one page with its smaller copies.
            const int size = 128;
            // The buffer has room for the full-size picture and its smaller copies; the loops
            // below write only the full-size one, at the start.
            var (bytes, _) = MipChain.Size(size, size);
            var rgba = new byte[bytes];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    int o = (y * size + x) * 4;
                    // This area is 100 by 60 texels and opaque throughout, matching the source
                    // rectangle of `solid`. The blue value wraps: x 36 and y 4 give 32 * 8 = 256,
                    // which is stored as 0.
                    if (x >= 4 && x < 104 && y >= 4 && y < 64)
                        (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = ((byte)(x * 2), (byte)(y * 4), (byte)((x ^ y) * 8), 255);
                    // Distance from the disc's centre. The alpha below is full up to about 8.8
                    // texels and fades to 0 at 12; at distance 10 it is 160.
                    float d = MathF.Sqrt((x - 29.5f) * (x - 29.5f) + (y - 95.5f) * (y - 95.5f));
                    if (x >= 4 && x < 54 && y >= 70 && y < 120 && d < 12)
                        (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (220, (byte)(y * 2), (byte)(x * 4), (byte)Math.Clamp((12 - d) * 80, 0, 255));
                }
            // Runs after both pictures are painted, as the smaller copies are made from the
            // full-size pixels.
            MipChain.Fill(rgba, size, size);
            var page = new AtlasPage(size, size, rgba);
            var tex = PageTextures.Upload(page);
            var solid = new Sprite("solid", new Vector2(100, 60), new Vector2(0.5f, 0.5f)) { TextureId = 0, Source = new RectF(4, 4, 100, 60) };
            var disc = new Sprite("disc", new Vector2(50, 50), new Vector2(0.5f, 0.5f)) { TextureId = 0, Source = new RectF(4, 70, 50, 50) };
            // The matrices apply from left to right: scale, turn, then move. With the pivot in the
            // middle, (x, y) is where the sprite's centre ends up.
            DrawItem At(Sprite s, float x, float y, float scale, float degrees, bool flipX = false, bool flipY = false, float alpha = 1) => new()
            {
                Kind = DrawKind.Sprite,
                Sprite = s,
                World = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180) * Matrix3x2.CreateTranslation(x, y),
                Color = new EColor(1, 1, 1, alpha),
                FlipX = flipX,
                FlipY = flipY,
            };
            // Covers enlarging, shrinking, turning and both flips. The half-transparent item
            // matters most for a sprite cut into pieces: where two pieces overlapped, the colour
            // would be blended twice and leave a visible seam.
            var items = new List<DrawItem>
            {
                At(solid, 110, 110, 1.6f, 20, flipX: true),
                At(solid, 300, 60, 0.6f, 0),
                At(solid, 300, 150, 1.5f, -10, alpha: 0.5f),
                At(disc, 200, 100, 2.5f, -35, flipY: true),
                At(disc, 60, 30, 0.3f, 0),
                At(disc, 240, 170, 1.5f, 180, flipX: true, flipY: true),
            };

            var known = new SpriteShapes();
            known.SetPage(0, page);
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // The single & asks for both sprites on each pass; && would not ask for the disc until
            // the solid one was known.
            while (!(known.TryGet(solid, out _) & known.TryGet(disc, out _)))
            {
                Assert.True(DateTime.UtcNow < deadline, "the shapes were never measured");
                Thread.Sleep(5);
            }
            // An empty SpriteShapes has no page, so this frame is the reference with whole quads.
            var (plain, plainQuads) = Frame(new SpriteShapes(), tex, items);
            var (shaped, shapedQuads) = Frame(known, tex, items);
            // The solid picture drawn large comes in nine pieces, the disc around its pixels.
            Assert.True(shapedQuads > plainQuads, $"{shapedQuads} quads with shapes known, {plainQuads} without");
            Assert.Equal(plain.Length, shaped.Length);
            int worst = 0, differing = 0;
            // Compares each channel value, keeping the largest difference and the number of values
            // that differ at all.
            for (int i = 0; i < plain.Length; i++)
            {
                int diff = Math.Abs(plain[i] - shaped[i]);
                worst = Math.Max(worst, diff);
                if (diff > 0) differing++;
            }
            // Both limits must hold: no value off by more than 2, and fewer than one in a thousand
            // different. A 400 by 200 picture has 320,000 values, so fewer than 320 may differ.
            Assert.True(worst <= 2 && differing < plain.Length / 1000, $"{differing} channel values differ, by up to {worst}");
            Raylib.UnloadTexture(tex);
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>
    /// Draws one frame with a painter of its own, so QuadsDrawn counts this frame only. The texture
    /// stays with the caller, who uses it for both frames.
    /// </summary>
    private static (byte[] Pixels, int Quads) Frame(SpriteShapes shapes, Texture2D tex, List<DrawItem> items)
    {
        using var painter = new Painter(FontFace.BuiltIn(), [tex], shapes);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(90, 140, 60, 255));
        // With the identity view, item positions are window pixels and y runs down, unlike in the
        // first test.
        painter.DrawWorld(items, Matrix3x2.Identity, new Vector2(W * 2, H * 2));
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            // Four bytes a pixel, row by row. The alpha byte is set to 255, so only colours can
            // differ between two frames.
            var pixels = new byte[image.Width * image.Height * 4];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    int o = (y * image.Width + x) * 4;
                    (pixels[o], pixels[o + 1], pixels[o + 2], pixels[o + 3]) = (c.R, c.G, c.B, 255);
                }
            return (pixels, painter.QuadsDrawn);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// Builds a sprite item that is scaled about its pivot and then moved. No colour means white,
    /// which leaves the texture's own colours as they are.
    /// </summary>
    private static DrawItem Item(Sprite s, float x, float y, EColor? color = null, bool flipX = false, float scaleX = 1) => new()
    {
        Kind = DrawKind.Sprite,
        Sprite = s,
        // (x, y) is the quad's bottom-left corner in world units; a mirror reaches left from x.
        World = Matrix3x2.CreateScale(scaleX, 1) * Matrix3x2.CreateTranslation(x, y),
        Color = color ?? EColor.White,
        FlipX = flipX,
    };
}
