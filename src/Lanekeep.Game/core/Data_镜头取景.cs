using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>Where the camera looks and how much it shows: the centre and the half-height in world units.</summary>
public readonly record struct 取景(Vector2 中心, float 半高);

/// <summary>
/// Frames the battlefield for the camera it sits on: every cell, the tallest unit standing in the top row, the
/// failure border and the spawn points fit in the part of the view that no interface panel (<see cref="Data_UI_避让区"/>)
/// covers. The figures come from the scene (cells, borders, spawner, unit templates, panels), so a field of any
/// number of rows or any cell size is framed the same way. Runs at start and again when the view changes size.
/// </summary>
public sealed class Data_镜头取景 : Component
{
    [ContentField("The backdrop: with room to spare the view stays inside it, so no bare edge shows.")] public SpriteRenderer? 背景;
    [ContentField("What must show, in world units, for a scene without cells (the test range); null: taken from the cells.")] public RectF? 范围;
    [ContentField("Never shows less than this half-height (the size the backdrop is drawn for).", Unit = "units", Min = 0)] public float 最小半高 = 6.75f;

    /// <summary>Room kept above the tallest unit, below the bottom row, and beside the border and spawn points.</summary>
    public const float 顶边距 = 0.1f, 底边距 = 0.15f, 侧边距 = 0.3f;
    /// <summary>Gap kept between the field and a panel, as a share of the view.</summary>
    public const float 面板间隙 = 0.004f;

    private Vector2 _视图尺寸;

    protected override void Start() => 应用();

    protected override void LateUpdate()
    {
        var v = GameObject.World.ViewArea;
        if (MathF.Abs(v.W - _视图尺寸.X) > 0.5f || MathF.Abs(v.H - _视图尺寸.Y) > 0.5f) 应用();
    }

    /// <summary>Frames the camera now.</summary>
    public void 应用()
    {
        var w = GameObject.World;
        var v = w.ViewArea;
        _视图尺寸 = new Vector2(v.W, v.H);
        var cam = GetComponent<Camera>();
        if (cam == null || v.W <= 0 || v.H <= 0) return;
        var need = 范围 ?? 场地范围(w);
        if (need is not { } rect) return;
        var (top, bottom, left, right) = 面板占比(w);
        RectF? back = 背景.IsAlive() && 背景.Sprite is { } s
            ? new RectF(背景.Transform.Position.X - s.Pivot.X * s.Size.X, 背景.Transform.Position.Y - s.Pivot.Y * s.Size.Y, s.Size.X, s.Size.Y)
            : null;
        var f = 计算(rect, v.W / v.H, top, bottom, left, right, back, 最小半高);
        cam.OrthographicSize = f.半高;
        var p = new Vector3(f.中心.X, f.中心.Y, Transform.Position.Z);
        Transform.Position = p;
        if (GetComponent<Manager_镜头管理器>() is { } shake) shake.位置 = p;
    }

    /// <summary>
    /// The framing that fits <paramref name="所需"/> (world units, x/y its bottom-left) into a view of this shape
    /// whose edges are covered by panels taking these shares of its height (top, bottom) and width (left, right).
    /// With room to spare the field sits mid-way in the free part, moved as far as needed to keep the view inside
    /// the backdrop; the field itself always wins.
    /// </summary>
    public static 取景 计算(RectF 所需, float 宽高比, float 上, float 下, float 左, float 右, RectF? 背景 = null, float 最小半高 = 0)
    {
        float freeH = MathF.Max(0.05f, 1 - 上 - 下), freeW = MathF.Max(0.05f, 1 - 左 - 右);
        float s = MathF.Max(最小半高, MathF.Max(所需.H / (2 * freeH), 所需.W / (2 * 宽高比 * freeW)));
        float hw = s * 宽高比;
        float cy = 轴(所需.Y, 所需.Y + 所需.H, s, 上, 下, 背景?.Y, 背景 is { } b ? b.Y + b.H : null);
        float cx = 轴(所需.X, 所需.X + 所需.W, hw, 右, 左, 背景?.X, 背景 is { } c ? c.X + c.W : null);
        return new 取景(new Vector2(cx, cy), s);
    }

    /// <summary>The centre on one axis: <paramref name="far"/> is the share covered at the high end, <paramref name="near"/> at the low end.</summary>
    private static float 轴(float lo, float hi, float half, float far, float near, float? backLo, float? backHi)
    {
        // Centres for which [lo, hi] lies in the free part of the view.
        float min = hi - half + 2 * half * far, max = lo + half - 2 * half * near;
        float c = (lo + hi) / 2 + half * (far - near);
        if (backLo is { } bl && backHi is { } bh && bh - bl >= 2 * half) c = Math.Clamp(c, bl + half, bh - half);
        return Math.Clamp(c, MathF.Min(min, max), MathF.Max(min, max));
    }

    /// <summary>
    /// What the battle must show: the cells; above the top row the tallest unit standing in it; the failure border
    /// and the spawn points beside the grid. Null when the scene has no cells.
    /// </summary>
    public static RectF? 场地范围(World w)
    {
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue, topRow = float.MinValue;
        foreach (var cell in w.FindAll<Data_地图格子>())
        {
            if (cell.GetComponent<BoxCollider2D>() is not { } box) continue;
            var (c, size) = 盒(box);
            x0 = MathF.Min(x0, c.X - size.X / 2);
            x1 = MathF.Max(x1, c.X + size.X / 2);
            y0 = MathF.Min(y0, c.Y - size.Y / 2);
            y1 = MathF.Max(y1, c.Y + size.Y / 2);
            topRow = MathF.Max(topRow, c.Y);
        }
        if (x0 > x1) return null;
        // Enemies walk with their feet on a row's centre line, planted defenders a little below it.
        y1 = MathF.Max(y1, topRow + 最高单位(w)) + 顶边距;
        y0 -= 底边距;
        foreach (var border in w.FindAll<Data_失败边界>())
            if (border.GetComponent<BoxCollider2D>() is { } box)
            {
                var (c, size) = 盒(box);
                x0 = MathF.Min(x0, c.X + size.X / 2 - 侧边距);
            }
        foreach (var spawner in w.FindAll<Data_刷怪器>())
            foreach (var point in spawner.位置_刷怪点配置)
                if (point.IsAlive()) x1 = MathF.Max(x1, point.Position.X + 侧边距);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>How far above its feet the tallest unit template reaches, health bar included.</summary>
    public static float 最高单位(World w)
    {
        float tallest = 0;
        foreach (var name in w.Assets.Names<GameObject>())
        {
            var tpl = w.Assets.Load<GameObject>(name);
            if (tpl?.GetComponent<Data_单位主属性>() is not { } d) continue;
            float h = d.判断_高度 + d.判断_身高;
            if (tpl.Transform.Find("生命值条") is { } bar) h = MathF.Max(h, bar.LocalPosition.Y + 生命值条半高);
            tallest = MathF.Max(tallest, h * MathF.Abs(tpl.Transform.LocalScale.Y));
        }
        return tallest;
    }

    /// <summary>Half the drawn height of a health bar, with a little room.</summary>
    public const float 生命值条半高 = 0.15f;

    private static (Vector2 centre, Vector2 size) 盒(BoxCollider2D box)
    {
        var t = box.Transform;
        var scale = t.LossyScale;
        var p = t.Position;
        var size = new Vector2(box.Size.X * MathF.Abs(scale.X), box.Size.Y * MathF.Abs(scale.Y));
        return (new Vector2(p.X + box.Offset.X * scale.X, p.Y + box.Offset.Y * scale.Y), size);
    }

    /// <summary>The part of the world the camera shows clear of every marked panel, in world units; null without a camera.</summary>
    public static RectF? 可见场地(World w)
    {
        var cam = w.MainCamera;
        if (cam == null) return null;
        var (top, bottom, left, right) = 面板占比(w);
        var half = cam.HalfExtents;
        var c = cam.Center;
        float x0 = c.X - half.X + 2 * half.X * left, x1 = c.X + half.X - 2 * half.X * right;
        float y0 = c.Y - half.Y + 2 * half.Y * bottom, y1 = c.Y + half.Y - 2 * half.Y * top;
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Shares of the view the marked panels cover at each edge: top and bottom of its height, left and right of its width.</summary>
    public static (float 上, float 下, float 左, float 右) 面板占比(World w)
    {
        var v = w.ViewArea;
        float top = 0, bottom = 0, left = 0, right = 0;
        if (v.W <= 0 || v.H <= 0) return (0, 0, 0, 0);
        // Kept by the world, not found by walking the scene: the built-in player asks at every decision.
        foreach (var panel in w.ComponentsOfType<Data_UI_避让区>())
        {
            if (panel.GetComponent<UiRect>() is not { } rect) continue;
            var r = rect.ScreenRect;
            if (r.W <= 0 || r.H <= 0) continue;
            switch (panel.边)
            {
                case 界面边.上: top = MathF.Max(top, (r.Y + r.H - v.Y) / v.H + 面板间隙); break;
                case 界面边.下: bottom = MathF.Max(bottom, (v.Y + v.H - r.Y) / v.H + 面板间隙); break;
                case 界面边.左: left = MathF.Max(left, (r.X + r.W - v.X) / v.W + 面板间隙); break;
                case 界面边.右: right = MathF.Max(right, (v.X + v.W - r.X) / v.W + 面板间隙); break;
            }
        }
        return (top, bottom, left, right);
    }
}
