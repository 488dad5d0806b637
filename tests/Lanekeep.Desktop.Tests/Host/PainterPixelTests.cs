using System.Numerics;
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
            Raylib.UnloadImage(page);
            Raylib.SetTextureFilter(tex, TextureFilter.Point);
            using var painter = new Painter(FontFace.BuiltIn(), [tex]);
            var redBlue = new Sprite("red-blue", new Vector2(20, 10), Vector2.Zero) { TextureId = 0, Source = new RectF(0, 0, 2, 1) };
            var grey = new Sprite("grey", new Vector2(10, 10), Vector2.Zero) { TextureId = 0, Source = new RectF(2, 0, 1, 1) };
            var red = new Sprite("red", new Vector2(1, 1), Vector2.Zero) { TextureId = 0, Source = new RectF(0, 0, 1, 1) };
            var blue = new Sprite("blue", new Vector2(1, 1), Vector2.Zero) { TextureId = 0, Source = new RectF(1, 0, 1, 1) };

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
            painter.DrawWorld(items, view, new Vector2(W, H));
            painter.DrawUi(ui);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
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
                    Assert.True(Math.Abs(c.R - r) <= 2 && Math.Abs(c.G - g) <= 2 && Math.Abs(c.B - b) <= 2,
                        $"{what} at ({x}, {y}): expected {r},{g},{b}, got {c.R},{c.G},{c.B}");
                }
            }
            finally { Raylib.UnloadImage(image); }
            Raylib.UnloadTexture(tex);
        }
        finally { Raylib.CloseWindow(); }
    }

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
