using System.Numerics;
using System.Text;
using Lanekeep.Desktop.Text;
using Lanekeep.Engine;
using Raylib_cs;
using EColor = Lanekeep.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Lanekeep.Desktop.Rendering;

/// <summary>
/// Paints a world frame with raylib: the draw list as textured quads through rlgl (so any affine chain,
/// mirrored or skewed, comes out right), world text glyph by glyph through the same matrices, then the
/// UI commands in window pixels.
/// </summary>
internal sealed unsafe class Painter : IDisposable
{
    private readonly FontFace _font;
    private readonly IReadOnlyList<Texture2D> _pages;
    private readonly QuadBatch _batch = new();
    private readonly SpriteShapes _shapes;
    private RectF _clip;

    /// <summary>Clear colour when the scene has no camera.</summary>
    public static readonly EColor NoCameraBackground = EColor.FromHex("#202124");
    /// <summary>The bars beside or above the view when the window has another shape than the game.</summary>
    public static readonly EColor BarColour = EColor.FromHex("#141612");

    public int QuadsDrawn { get; private set; }
    /// <summary>Draw calls and vertex uploads since the last <see cref="DrawWorld"/> began.</summary>
    public int DrawCalls => _batch.DrawCalls;
    public int Uploads => _batch.Uploads;

    public Painter(FontFace font, IReadOnlyList<Texture2D> pages, SpriteShapes? shapes = null)
    {
        _font = font;
        _pages = pages;
        _shapes = shapes ?? new SpriteShapes();
        // Mirrored objects flip the winding of their quads; nothing here is a back face.
        Rlgl.DisableBackfaceCulling();
    }

    // ------------------------------------------------------------------ frame

    /// <summary>Notes every character this frame will draw, so the font atlas can grow before drawing.</summary>
    public void RequireGlyphs(List<DrawItem> items, List<UiDrawCommand> ui)
    {
        foreach (var item in items)
            if (item.Kind == DrawKind.Text) _font.Require(item.Text?.Text);
        foreach (var c in ui)
            if (c.Kind == UiDrawKind.Text) _font.Require(c.Text);
        _font.Flush();
    }

    public static Matrix3x2 ViewMatrix(Camera? camera, Vector2 screen) => ViewMatrix(camera, new RectF(0, 0, screen.X, screen.Y));

    /// <summary>World units to window pixels for a camera drawing into this part of the window.</summary>
    public static Matrix3x2 ViewMatrix(Camera? camera, RectF view)
    {
        float size = camera?.OrthographicSize ?? 6.75f;
        var center = camera?.Center ?? Vector2.Zero;
        float ppu = view.H / (2f * MathF.Max(size, 1e-4f));
        return new Matrix3x2(ppu, 0, 0, -ppu, view.X + view.W * 0.5f - center.X * ppu, view.Y + view.H * 0.5f + center.Y * ppu);
    }

    public void DrawWorld(List<DrawItem> items, Matrix3x2 view, Vector2 screen)
    {
        QuadsDrawn = 0;
        _batch.DrawCalls = _batch.Uploads = 0;
        foreach (var item in items)
        {
            if (item.Kind == DrawKind.Sprite && item.Sprite != null) DrawSprite(item, view, screen);
            else if (item.Kind == DrawKind.Text && item.Text != null) DrawWorldText(item, view);
        }
        EndQuads();
    }

    private void DrawSprite(in DrawItem item, Matrix3x2 view, Vector2 screen)
    {
        var s = item.Sprite!;
        var m = item.World * view;
        float x0 = -s.Pivot.X * s.Size.X, x1 = (1 - s.Pivot.X) * s.Size.X;
        float y0 = -s.Pivot.Y * s.Size.Y, y1 = (1 - s.Pivot.Y) * s.Size.Y;
        var tl = Vector2.Transform(new Vector2(x0, y1), m);
        var bl = Vector2.Transform(new Vector2(x0, y0), m);
        var br = Vector2.Transform(new Vector2(x1, y0), m);
        var tr = Vector2.Transform(new Vector2(x1, y1), m);

        float minX = MathF.Min(MathF.Min(tl.X, bl.X), MathF.Min(br.X, tr.X)), maxX = MathF.Max(MathF.Max(tl.X, bl.X), MathF.Max(br.X, tr.X));
        float minY = MathF.Min(MathF.Min(tl.Y, bl.Y), MathF.Min(br.Y, tr.Y)), maxY = MathF.Max(MathF.Max(tl.Y, bl.Y), MathF.Max(br.Y, tr.Y));
        if (maxX < 0 || maxY < 0 || minX > screen.X || minY > screen.Y) return;

        var (tex, u0, v0, u1, v1) = SourceOf(s);

        // Tints above 1 brighten: the colour is scaled down to fit its bytes and the quad carries the factor.
        var c = item.Color;
        float peak = MathF.Max(c.R, MathF.Max(c.G, c.B));
        bool bright = peak > 1.001f && _batch.Brightens;
        var color = bright ? ToRaylib(new EColor(c.R / peak, c.G / peak, c.B / peak, c.A)) : ToRaylib(c);
        float factor = bright ? peak : 1f;

        // Small quads cost the rasteriser little beyond their triangles: not worth a look at their pixels.
        float span = MathF.Max(maxX - minX, maxY - minY);
        if (span >= ShapedSize && _shapes.TryGet(s, out var shape) && DrawShaped(item, s, shape, m, x0, x1, y0, y1, tex, u0, v0, u1, v1, color, factor, span))
            return;
        if (item.FlipX) (u0, u1) = (u1, u0);
        if (item.FlipY) (v0, v1) = (v1, v0);
        Quad(tex, tl, bl, br, tr, new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0), color, factor);
    }

    /// <summary>Sprites drawn smaller than this (window pixels across) draw as plain quads.</summary>
    private const float ShapedSize = 64f;
    /// <summary>A solid picture drawn smaller than this is not worth splitting.</summary>
    private const float SolidSplitSize = 96f;

    /// <summary>
    /// Draws a sprite whose pixels are known in fewer fragments than its whole rectangle: only the part around
    /// its visible pixels, and a solid picture's inside without blending (a frame that blends nothing there costs
    /// the software rasteriser a third less). Every window pixel that could see a visible texel through the
    /// filter, at the smaller copy the scale picks, stays inside what is drawn, so the picture comes out the
    /// same. Returns false to leave the sprite to the plain quad.
    /// </summary>
    private bool DrawShaped(in DrawItem item, Sprite s, SpriteShapes.Shape shape, Matrix3x2 m, float x0, float x1, float y0, float y1,
        uint tex, float u0, float v0, float u1, float v1, RColor color, float factor, float span)
    {
        var src = s.Source;
        if (src.W < 1 || src.H < 1) return false;
        if (shape.Empty) return true;
        // Texels per window pixel, along the worse direction: the filter's reach grows with the copy it picks.
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (!(MathF.Abs(det) > 1e-12f)) return false;
        float kx = src.W / (x1 - x0) / det, ky = src.H / (y1 - y0) / det;
        float rho = MathF.Max(MathF.Sqrt(Sq(kx * m.M22) + Sq(ky * m.M12)), MathF.Sqrt(Sq(kx * m.M21) + Sq(ky * m.M11)));
        // One copy beyond the one the scale asks for, and the bilinear reach of two of its texels past that.
        int level = rho <= 1f ? 1 : Math.Min(14, (int)MathF.Ceiling(MathF.Log2(rho)) + 1);
        float margin = (1 << (level + 1)) + 1;

        bool solid = shape.Solid && color.A == 255 && span >= SolidSplitSize
            && src.W > 2 * margin && src.H > 2 * margin;
        if (solid)
        {
            float ia = margin / src.W, ja = margin / src.H;
            // The picture's corners exactly as the plain quad has them, and the solid middle's corners.
            Span<float> fo = [0, 1, 1, 0], go = [0, 0, 1, 1];
            Span<float> fi = [ia, 1 - ia, 1 - ia, ia], gi = [ja, ja, 1 - ja, 1 - ja];
            Span<Vector2> outer = stackalloc Vector2[4], inner = stackalloc Vector2[4];
            Span<Vector2> uvOuter = stackalloc Vector2[4], uvInner = stackalloc Vector2[4];
            for (int k = 0; k < 4; k++)
            {
                outer[k] = Vector2.Transform(PicturePoint(item, fo[k], go[k], x0, x1, y0, y1), m);
                inner[k] = Vector2.Transform(PicturePoint(item, fi[k], gi[k], x0, x1, y0, y1), m);
                uvOuter[k] = new Vector2(Lerp(u0, u1, fo[k]), Lerp(v0, v1, go[k]));
                uvInner[k] = new Vector2(Lerp(u0, u1, fi[k]), Lerp(v0, v1, gi[k]));
            }
            // The middle without blending, then a band along each edge from corner to corner: the outline is the
            // plain quad's own, and neighbouring pieces share whole sides, so no pixel is drawn twice or missed.
            Quad(tex, inner[0], inner[3], inner[2], inner[1], uvInner[0], uvInner[3], uvInner[2], uvInner[1], color, factor, solid: true);
            for (int k = 0; k < 4; k++)
            {
                int n = (k + 1) & 3;
                Quad(tex, outer[k], inner[k], inner[n], outer[n], uvOuter[k], uvInner[k], uvInner[n], uvOuter[n], color, factor);
            }
            return true;
        }

        float fa = Math.Clamp((shape.X0 - margin - src.X) / src.W, 0, 1), fb = Math.Clamp((shape.X1 + margin - src.X) / src.W, 0, 1);
        float ga = Math.Clamp((shape.Y0 - margin - src.Y) / src.H, 0, 1), gb = Math.Clamp((shape.Y1 + margin - src.Y) / src.H, 0, 1);
        // Not worth leaving the plain quad for a sprite whose pixels nearly fill it.
        if ((fb - fa) * (gb - ga) > 0.85f) return false;
        Quad(tex,
            Vector2.Transform(PicturePoint(item, fa, ga, x0, x1, y0, y1), m), Vector2.Transform(PicturePoint(item, fa, gb, x0, x1, y0, y1), m),
            Vector2.Transform(PicturePoint(item, fb, gb, x0, x1, y0, y1), m), Vector2.Transform(PicturePoint(item, fb, ga, x0, x1, y0, y1), m),
            new(Lerp(u0, u1, fa), Lerp(v0, v1, ga)), new(Lerp(u0, u1, fa), Lerp(v0, v1, gb)),
            new(Lerp(u0, u1, fb), Lerp(v0, v1, gb)), new(Lerp(u0, u1, fb), Lerp(v0, v1, ga)), color, factor);
        return true;
    }

    /// <summary>
    /// The sprite's local point at (<paramref name="f"/>, <paramref name="g"/>) of its picture (0..1 from the
    /// picture's top-left), flips included; the picture's own corners come out as the plain quad's.
    /// </summary>
    private static Vector2 PicturePoint(in DrawItem item, float f, float g, float x0, float x1, float y0, float y1) => new(
        item.FlipX ? Lerp(x1, x0, f) : Lerp(x0, x1, f),
        item.FlipY ? Lerp(y0, y1, g) : Lerp(y1, y0, g));

    private static float Lerp(float a, float b, float t) => t <= 0 ? a : t >= 1 ? b : a + (b - a) * t;
    private static float Sq(float v) => v * v;

    /// <summary>The texture and normalised source rectangle of a sprite; a flat white texel without pixels.</summary>
    private (uint tex, float u0, float v0, float u1, float v1) SourceOf(Sprite? s)
    {
        if (s != null && s.TextureId >= 0 && s.TextureId < _pages.Count)
        {
            var t = _pages[s.TextureId];
            var r = s.Source;
            return (t.Id, r.X / t.Width, r.Y / t.Height, (r.X + r.W) / t.Width, (r.Y + r.H) / t.Height);
        }
        return (Rlgl.GetTextureIdDefault(), 0, 0, 1, 1);
    }

    private void DrawWorldText(in DrawItem item, Matrix3x2 view)
    {
        var t = item.Text!;
        float size = t.Size;
        if (size <= 0) return;
        // Text is laid out y-down like the screen; flip into the object's y-up space first.
        var toScreen = Matrix3x2.CreateScale(1, -1) * item.World * view;
        int lines = CountLines(t.Text);
        float top = -lines * size * FontFace.LineHeight * 0.5f;
        var outline = t.OutlineColor * t.MaterialColor;
        outline.A *= t.Color.A;
        DrawTextBlock(t.Text, size, toScreen, new RectF(0, top, 0, 0), t.Align, item.Color, t.Outline, outline);
    }

    // ------------------------------------------------------------------ text

    private static int CountLines(string text)
    {
        int n = 0;
        foreach (var _ in text.AsSpan().EnumerateLines()) n++;
        return Math.Max(n, 1);
    }

    /// <summary>
    /// Draws lines of text in layout space (y down): each line aligned inside <paramref name="box"/>'s width
    /// (a zero-width box aligns around its x), the block starting at the box's top.
    /// Outline: the text first drawn at eight offsets in the outline colour.
    /// </summary>
    private void DrawTextBlock(string text, float fontSize, Matrix3x2 toScreen, RectF box, TextAlign align, EColor color, float outline, EColor outlineColor)
    {
        if (outline > 0 && outlineColor.A > 0)
        {
            float d = outline * 0.70710677f;
            var oc = ToRaylib(outlineColor);
            Span<Vector2> offsets = [new(outline, 0), new(-outline, 0), new(0, outline), new(0, -outline), new(d, d), new(d, -d), new(-d, d), new(-d, -d)];
            foreach (var o in offsets) DrawTextPass(text, fontSize, toScreen, box, align, oc, o);
        }
        DrawTextPass(text, fontSize, toScreen, box, align, ToRaylib(color), Vector2.Zero);
    }

    private void DrawTextPass(string text, float fontSize, Matrix3x2 toScreen, RectF box, TextAlign align, RColor color, Vector2 offset)
    {
        float scale = fontSize / _font.BaseSize;
        float lineStep = fontSize * FontFace.LineHeight;
        float pad = _font.Padding;
        var tex = _font.Texture;
        float y = box.Y + (lineStep - fontSize) * 0.5f + offset.Y;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            float w = _font.LineWidth(line, fontSize);
            float x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.W - w,
                _ => box.X + (box.W - w) * 0.5f,
            } + offset.X;
            foreach (Rune r in line.EnumerateRunes())
            {
                if (r.Value < 32) continue;
                int gi = _font.GlyphIndex(r.Value);
                ref var g = ref _font.Glyph(gi);
                var rec = _font.Rect(gi);
                if (r.Value != ' ' && r.Value != '\u3000' && rec.Width > 0)
                {
                    float gx = x + (g.OffsetX - pad) * scale, gy = y + (g.OffsetY - pad) * scale;
                    float gw = (rec.Width + 2 * pad) * scale, gh = (rec.Height + 2 * pad) * scale;
                    float u0 = (rec.X - pad) / tex.Width, v0 = (rec.Y - pad) / tex.Height;
                    float u1 = (rec.X + rec.Width + pad) / tex.Width, v1 = (rec.Y + rec.Height + pad) / tex.Height;
                    Quad(tex.Id,
                        Vector2.Transform(new Vector2(gx, gy), toScreen), Vector2.Transform(new Vector2(gx, gy + gh), toScreen),
                        Vector2.Transform(new Vector2(gx + gw, gy + gh), toScreen), Vector2.Transform(new Vector2(gx + gw, gy), toScreen),
                        new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0), color);
                }
                x += _font.Advance(gi) * scale;
            }
            y += lineStep;
        }
    }

    // ------------------------------------------------------------------ UI

    public void DrawUi(List<UiDrawCommand> commands)
    {
        _clip = default;
        foreach (var c in commands)
        {
            SetClip(c.Clip);
            switch (c.Kind)
            {
                case UiDrawKind.Rect: UiRect(c); break;
                case UiDrawKind.Sprite: UiSprite(c); break;
                case UiDrawKind.Text: UiText(c); break;
            }
        }
        SetClip(default);
        EndQuads();
    }

    private void SetClip(RectF clip)
    {
        if (clip.W <= 0 || clip.H <= 0) clip = default;
        if (clip == _clip) return;
        EndQuads();
        if (_clip.W > 0) Raylib.EndScissorMode();
        _clip = clip;
        if (clip.W > 0)
        {
            int x = (int)MathF.Floor(clip.X), y = (int)MathF.Floor(clip.Y);
            EndQuads();
            Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(clip.X + clip.W) - x, (int)MathF.Ceiling(clip.Y + clip.H) - y);
        }
    }

    private void UiRect(in UiDrawCommand c)
    {
        if (c.Rect.W <= 0 || c.Rect.H <= 0 || c.Color.A <= 0) return;
        var rect = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.W, c.Rect.H);
        if (c.Radius > 0.5f)
        {
            float roundness = Math.Clamp(2 * c.Radius / MathF.Min(c.Rect.W, c.Rect.H), 0, 1);
            EndQuads();
            Raylib.DrawRectangleRounded(rect, roundness, Math.Clamp((int)(c.Radius / 2), 4, 16), ToRaylib(c.Color));
        }
        // A plain rectangle is the white texel stretched, as raylib draws it, so it stays in the batch.
        else Quad(Rlgl.GetTextureIdDefault(), new(rect.X, rect.Y), new(rect.X, rect.Y + rect.Height), new(rect.X + rect.Width, rect.Y + rect.Height),
            new(rect.X + rect.Width, rect.Y), new(0, 0), new(0, 1), new(1, 1), new(1, 0), ToRaylib(c.Color));
    }

    private void UiSprite(in UiDrawCommand c)
    {
        var r = c.Rect;
        if (r.W <= 0 || r.H <= 0 || c.Color.A <= 0) return;
        var (tex, u0, v0, u1, v1) = SourceOf(c.Sprite);
        var color = ToRaylib(c.Color);
        float amount = c.Fill == FillMethod.None ? 1f : Math.Clamp(c.FillAmount, 0f, 1f);
        if (amount <= 0) return;
        switch (c.Fill)
        {
            case FillMethod.Horizontal:
                r = r with { W = r.W * amount };
                u1 = u0 + (u1 - u0) * amount;
                break;
            case FillMethod.Vertical:
                // The bottom part stays.
                float cut = 1 - amount;
                r = r with { Y = r.Y + r.H * cut, H = r.H * amount };
                v0 += (v1 - v0) * cut;
                break;
            case FillMethod.Radial when amount < 1:
                RadialFill(c.Rect, tex, u0, v0, u1, v1, amount, color);
                return;
        }
        Quad(tex, new(r.X, r.Y), new(r.X, r.Y + r.H), new(r.X + r.W, r.Y + r.H), new(r.X + r.W, r.Y),
            new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0), color);
    }

    /// <summary>A pie of the picture, clockwise from twelve o'clock, as a fan of triangles out of the centre.</summary>
    private void RadialFill(RectF r, uint tex, float u0, float v0, float u1, float v1, float amount, RColor color)
    {
        var center = new Vector2(r.X + r.W * 0.5f, r.Y + r.H * 0.5f);
        Span<Vector2> pts = stackalloc Vector2[6];
        int n = RadialOutline(r, amount, pts);
        Vector2 Uv(Vector2 p) => new(u0 + (p.X - r.X) / r.W * (u1 - u0), v0 + (p.Y - r.Y) / r.H * (v1 - v0));
        var uc = Uv(center);
        for (int i = 0; i + 1 < n; i++)
            Quad(tex, center, pts[i], pts[i + 1], pts[i + 1], uc, Uv(pts[i]), Uv(pts[i + 1]), Uv(pts[i + 1]), color);
    }

    /// <summary>
    /// The rim of a radial fill of <paramref name="amount"/> (0..1) in screen space (y down): from the top
    /// middle clockwise past the corners it reaches, to where the sweep ends. Returns the number of points.
    /// </summary>
    internal static int RadialOutline(RectF r, float amount, Span<Vector2> pts)
    {
        var center = new Vector2(r.X + r.W * 0.5f, r.Y + r.H * 0.5f);
        float hw = r.W * 0.5f, hh = r.H * 0.5f;
        float end = Math.Clamp(amount, 0f, 1f) * MathF.Tau;
        float corner = MathF.Atan2(hw, hh);
        int n = 0;
        pts[n++] = new Vector2(center.X, r.Y);
        ReadOnlySpan<float> cornerAngles = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        ReadOnlySpan<Vector2> corners = [new(r.X + r.W, r.Y), new(r.X + r.W, r.Y + r.H), new(r.X, r.Y + r.H), new(r.X, r.Y)];
        for (int i = 0; i < 4; i++)
            if (cornerAngles[i] < end) pts[n++] = corners[i];
        var dir = new Vector2(MathF.Sin(end), -MathF.Cos(end));
        float reach = MathF.Min(MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue,
            MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue);
        pts[n++] = center + dir * reach;
        return n;
    }

    private void UiText(in UiDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0 || c.Color.A <= 0) return;
        int lines = CountLines(c.Text);
        float blockH = lines * c.FontSize * FontFace.LineHeight;
        float top = c.Rect.Y + (c.Rect.H - blockH) * Math.Clamp(c.VAlign, 0, 1);
        DrawTextBlock(c.Text, c.FontSize, Matrix3x2.Identity, new RectF(c.Rect.X, top, c.Rect.W, blockH), c.Align, c.Color, c.Outline, c.OutlineColor);
    }

    // ------------------------------------------------------------------ primitives

    /// <summary>
    /// One textured quad in window pixels, corners in the order top-left, bottom-left, bottom-right,
    /// top-right of the picture (wherever the matrix puts them).
    /// </summary>
    private void Quad(uint tex, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, RColor color, float bright = 1f, bool solid = false)
    {
        _batch.Add(tex, a, b, c, d, ua, ub, uc, ud, (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24), bright, solid);
        QuadsDrawn++;
    }

    /// <summary>Draws the quads gathered so far; every other kind of drawing calls this first.</summary>
    public void EndQuads() => _batch.Flush();

    public static RColor ToRaylib(EColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        _batch.Dispose();
    }
}
