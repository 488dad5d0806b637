using System.Numerics;

namespace Lanekeep.Engine;

public enum CanvasMode
{
    /// <summary>Over the world's view area: the reference resolution scaled uniformly to fit and centred.</summary>
    Screen,
    /// <summary>Stands in the world at its Transform (health bars over units); painted before screen canvases, never takes the pointer.</summary>
    World,
}

/// <summary>
/// Root of a widget tree. Everything below it with a <see cref="UiRect"/> is laid out, drawn and handed the
/// pointer by the world's <see cref="UiSystem"/>. A canvas inside another canvas's tree is just part of that tree.
/// </summary>
public sealed class Canvas : Component
{
    [ContentField("Screen (scaled to the window) or World (placed in the scene like a sprite).")] public CanvasMode Mode = CanvasMode.Screen;
    [ContentField("Higher paints later and is hit first; ties go by hierarchy order.")] public int SortOrder;
    [ContentField("Size the layout is designed for; the screen canvas scales it to fit the window.", Unit = "px")] public Vector2 ReferenceResolution = new(1920, 1080);
    [ContentField("World canvas: reference pixels per world unit at scale 1 (its size is the root UiRect's SizeDelta).", Unit = "px", Min = 0)] public float PixelsPerUnit = 100f;

    protected internal override void Awake() => GameObject.World.Ui.Register(this);
    protected internal override void OnDestroy() => GameObject.World.Ui.Unregister(this);

    /// <summary>Screen pixels per reference pixel (screen canvases).</summary>
    public float ScaleFactor
    {
        get
        {
            var v = GameObject.World.ViewArea;
            return MathF.Max(0f, MathF.Min(v.W / ReferenceResolution.X, v.H / ReferenceResolution.Y));
        }
    }

    /// <summary>The letterboxed reference area in window pixels (screen canvases).</summary>
    public RectF ScreenArea
    {
        get
        {
            var v = GameObject.World.ViewArea;
            float s = ScaleFactor;
            float w = ReferenceResolution.X * s, h = ReferenceResolution.Y * s;
            return new RectF(v.X + (v.W - w) * 0.5f, v.Y + (v.H - h) * 0.5f, w, h);
        }
    }

    /// <summary>The root's own rectangle (local space) and its map to window pixels; false when it cannot be placed.</summary>
    internal bool RootFrame(out RectF rect, out UiMap map)
    {
        if (Mode == CanvasMode.Screen)
        {
            var a = ScreenArea;
            float s = ScaleFactor;
            rect = new RectF(0, 0, ReferenceResolution.X, ReferenceResolution.Y);
            map = new UiMap(new Vector2(a.X, a.Y + a.H), new Vector2(s, -s));
            return s > 0;
        }
        var cam = GameObject.World.MainCamera;
        var r = GetComponent<UiRect>();
        var size = r?.SizeDelta ?? new Vector2(100, 100);
        var pivot = r?.Pivot ?? new Vector2(0.5f, 0.5f);
        rect = new RectF(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
        if (cam == null || PixelsPerUnit <= 0) { map = default; return false; }
        // Mirrored units must not mirror their bars and numbers: only the size of the scale counts.
        var ls = Transform.LossyScale;
        var unit = new Vector2(MathF.Abs(ls.X), MathF.Abs(ls.Y)) / PixelsPerUnit;
        var p = Transform.Position;
        var o = cam.WorldToScreen(new Vector2(p.X, p.Y));
        var u = cam.WorldToScreen(new Vector2(p.X, p.Y) + unit);
        map = new UiMap(o, u - o);
        return true;
    }
}
