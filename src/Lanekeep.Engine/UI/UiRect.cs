using System.Numerics;

namespace Lanekeep.Engine;

/// <summary>
/// Where a widget sits inside its parent's rectangle, in reference pixels of its canvas, y up, (0,0) at the
/// parent's bottom-left. The anchors pick a point or a box of the parent (0..1 on each axis); the widget's
/// size is the anchor box plus <see cref="SizeDelta"/>, and its <see cref="Pivot"/> lands on the pivot point of the
/// anchor box moved by <see cref="AnchoredPosition"/>. <see cref="Scale"/> scales the widget and everything under it
/// about its pivot. The object's Transform plays no part in UI placement (only a world-space canvas root
/// uses its Transform, to stand in the world). An object inside a canvas without a UiRect fills its parent.
/// </summary>
public sealed class UiRect : Component
{
    [ContentField("Lower-left anchor as a share of the parent's rectangle.", Unit = "share", Min = 0, Max = 1)] public Vector2 AnchorMin = new(0.5f, 0.5f);
    [ContentField("Upper-right anchor as a share of the parent's rectangle.", Unit = "share", Min = 0, Max = 1)] public Vector2 AnchorMax = new(0.5f, 0.5f);
    [ContentField("Point of the rectangle that sits at its position, as a share of its size.", Unit = "share", Min = 0, Max = 1)] public Vector2 Pivot = new(0.5f, 0.5f);
    [ContentField("Offset of the pivot from the anchors.", Unit = "px")] public Vector2 AnchoredPosition;
    [ContentField("Size, or with spread anchors how much larger than the anchored box.", Unit = "px")] public Vector2 SizeDelta = new(100, 100);
    [ContentField("Scale of the rectangle and its children.", Unit = "×")] public Vector2 Scale = Vector2.One;
    [ContentField("Children draw and take the pointer only inside this rectangle.")] public bool ClipChildren;

    /// <summary>Anchors at one point of the parent (fractions), with this size and offset.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        Pivot = pivot ?? anchor;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins in reference pixels.</summary>
    public UiRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Rectangle in the parent's space for a parent rectangle (bottom-left x, y, width, height).</summary>
    public RectF LocalRectIn(in RectF parent)
    {
        float ax0 = parent.X + AnchorMin.X * parent.W, ay0 = parent.Y + AnchorMin.Y * parent.H;
        float ax1 = parent.X + AnchorMax.X * parent.W, ay1 = parent.Y + AnchorMax.Y * parent.H;
        float w = ax1 - ax0 + SizeDelta.X, h = ay1 - ay0 + SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        return new RectF(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>Where the widget is now, in window pixels (origin top-left, y down); laid out on demand.</summary>
    public RectF ScreenRect => UiLayout.ScreenRectOf(GameObject, out _) ?? default;

    /// <summary>The laid-out size in reference pixels, the units of sizes and positions; zero outside a canvas.</summary>
    public Vector2 LaidOutSize
    {
        get
        {
            var r = UiLayout.ScreenRectOf(GameObject, out var map);
            float k = map.PixelScale;
            return r is { } a && k > 0 ? new Vector2(a.W / k, a.H / k) : Vector2.Zero;
        }
    }

    /// <summary>The pivot point in window pixels.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var r = ScreenRect;
            return new Vector2(r.X + r.W * Pivot.X, r.Y + r.H * (1 - Pivot.Y));
        }
    }

    /// <summary>The object's UiRect, added if it has none.</summary>
    public static UiRect Of(GameObject go) => go.GetComponent<UiRect>() ?? go.AddComponent<UiRect>();
}

/// <summary>Per-axis scale and offset from a widget's local reference pixels to window pixels.</summary>
internal readonly record struct UiMap(Vector2 O, Vector2 K)
{
    public Vector2 Apply(Vector2 p) => O + K * p;

    public RectF Apply(in RectF r)
    {
        var a = Apply(new Vector2(r.X, r.Y));
        var b = Apply(new Vector2(r.X + r.W, r.Y + r.H));
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>Scale about a pivot point, seen through this map.</summary>
    public UiMap ScaledAbout(Vector2 pivot, Vector2 scale) => new(O + K * pivot * (Vector2.One - scale), K * scale);

    /// <summary>Screen pixels per reference pixel, taken on the vertical axis (font sizes follow it).</summary>
    public float PixelScale => MathF.Abs(K.Y);
}

/// <summary>The anchor model, shared by the per-frame pass and on-demand queries.</summary>
internal static class UiLayout
{
    /// <summary>The canvas that owns a widget: the topmost canvas among its ancestors.</summary>
    public static Canvas? RootCanvasOf(GameObject go)
    {
        Canvas? found = null;
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    public static RectF? ScreenRectOf(GameObject go, out UiMap map)
    {
        map = default;
        var canvas = RootCanvasOf(go);
        if (canvas == null || !canvas.RootFrame(out var rect, out map)) return null;
        StepDown(go.Transform, canvas.GameObject, ref rect, ref map);
        return map.Apply(rect);
    }

    /// <summary>Lays out from below the canvas down to <paramref name="t"/>, parents first, without making a list.</summary>
    private static void StepDown(Transform? t, GameObject canvas, ref RectF rect, ref UiMap map)
    {
        if (t == null || t.GameObject == canvas) return;
        StepDown(t.Parent, canvas, ref rect, ref map);
        Step(t.GameObject.GetComponent<UiRect>(), ref rect, ref map);
    }

    /// <summary>From the parent's local rect and map to this widget's.</summary>
    public static void Step(UiRect? r, ref RectF rect, ref UiMap map)
    {
        if (r == null) return;
        rect = r.LocalRectIn(rect);
        if (r.Scale != Vector2.One)
            map = map.ScaledAbout(new Vector2(rect.X + rect.W * r.Pivot.X, rect.Y + rect.H * r.Pivot.Y), r.Scale);
    }

    public static RectF Intersect(in RectF a, in RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.W, b.X + b.W), y1 = MathF.Min(a.Y + a.H, b.Y + b.H);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
