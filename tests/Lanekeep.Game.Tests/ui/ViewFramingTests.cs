using System.Numerics;
using Lanekeep.Engine;
using Lanekeep.Game;

namespace Lanekeep.Game.Tests.ui;

/// <summary>
/// The battle screen laid out in windows of every shape from 4:3 to 21:9: every cell lies in the view and clear of
/// the interface, and the tallest unit standing anywhere in any row is fully visible, on five-row and six-row fields.
/// </summary>
public class ViewFramingTests : BattleUiFixture
{
    public static TheoryData<int, int, int> 窗口与行数()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (1024, 768), (800, 600), (900, 700), (1280, 720), (1920, 1080), (2560, 1080), (3440, 1440) })
            foreach (int rows in new[] { 5, 6 })
                data.Add(w, h, rows);
        return data;
    }

    /// <summary>Six rows of 1.55 as the higher areas' fields have them, built beside the shipped lawn.</summary>
    private static readonly float[] 六行Y = { 3.475f, 1.925f, 0.375f, -1.175f, -2.725f, -4.275f };

    private void Open(int width, int height, int rows, bool sandbox = false)
    {
        GameContent.宽松精灵 = true;
        Assert.Empty(GameContent.Load(W).Errors);
        W.UnloadScene();
        W.ScreenSize = new Vector2(width, height);
        GameScenes.RegisterAll(W);
        W.RegisterScene("六行", 六行场景);
        W.LoadScene(rows == 6 ? "六行" : sandbox ? 沙盒.名字 : 战斗.名字);
        Step();
        Cam = W.MainCamera!;
        var m = Manager_UI管理器.GetManager!;
        var start = m.UI_选卡界面!.GameObject.GetComponentsInChildren<UiButton>().Single(b => b.Name == "开始战斗");
        Tap(CentreOf(start));
        Assert.True(m.状态_开始战斗);
        Step();
    }

    private static void 六行场景(World w)
    {
        场景工具.相机(w);
        new GameObject("GameManager").AddComponent<Manager_游戏管理器>().游戏属性_游戏速度 = 0;
        场景工具.背景(w);
        物理层.应用(w.Physics);
        for (int r = 0; r < 六行Y.Length; r++)
            for (int c = 0; c < 9; c++)
            {
                var go = new GameObject($"格子_{r + 1}_{c + 1}") { Tag = Data_地图格子.标签, Layer = 物理层.地图格子 };
                go.Transform.Position = new Vector3(-8f + 1.6f * c, 六行Y[r], 0);
                go.AddComponent<BoxCollider2D>().Size = new Vector2(1.6f, 1.55f);
                go.AddComponent<Data_地图格子>().地形_沙漠 = true;
            }
        var border = new GameObject("失败边界") { Layer = 物理层.边界 };
        border.Transform.Position = new Vector3(-11f, -0.4f, 0);
        border.AddComponent<BoxCollider2D>().Size = new Vector2(1, 17);
        border.AddComponent<Data_失败边界>();
        var spawner = new GameObject("刷怪器").AddComponent<Data_刷怪器>();
        foreach (float y in 六行Y)
        {
            var p = new GameObject("刷怪点");
            p.Transform.SetParent(spawner.Transform, worldPositionStays: false);
            p.Transform.Position = new Vector3(10.5f, y, 0);
            spawner.位置_刷怪点配置.Add(p.Transform);
        }
        战斗UI布局.创建(w, w.Assets.Load<卡牌库>(卡牌库.资源名)!.卡牌, 150, 100, 1000);
    }

    /// <summary>Every interface widget the player sees on screen now, in window pixels.</summary>
    private List<(string name, RectF rect)> Interface()
    {
        var list = new List<(string, RectF)>();
        foreach (var canvas in W.FindAll<Canvas>())
        {
            if (canvas.Mode != CanvasMode.Screen || !canvas.GameObject.ActiveInHierarchy) continue;
            foreach (var g in canvas.GameObject.GetComponentsInChildren<UiGraphic>())
            {
                if (!g.GameObject.ActiveInHierarchy || !g.Enabled || g.Color.A <= 0.01f) continue;
                if (g is UiText t && string.IsNullOrWhiteSpace(t.Text)) continue;
                list.Add((g.GameObject.Name, g.Rect().ScreenRect));
            }
        }
        return list;
    }

    private RectF OnScreen(float x0, float y0, float x1, float y1)
    {
        var a = Cam.WorldToScreen(new Vector2(x0, y1));
        var b = Cam.WorldToScreen(new Vector2(x1, y0));
        return new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f &&
        inner.X + inner.W <= outer.X + outer.W + 0.5f && inner.Y + inner.H <= outer.Y + outer.H + 0.5f;

    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.W - 0.5f && b.X < a.X + a.W - 0.5f && a.Y < b.Y + b.H - 0.5f && b.Y < a.Y + a.H - 0.5f;

    private void AssertClear(string what, RectF r, List<(string name, RectF rect)> ui)
    {
        var view = W.ViewArea;
        Assert.True(Inside(r, view), $"{what} at {r} leaves the view {view}");
        foreach (var (name, rect) in ui)
            Assert.False(Overlap(r, rect), $"{what} at {r} lies under '{name}' at {rect}");
    }

    [Theory]
    [MemberData(nameof(窗口与行数))]
    public void Every_cell_and_every_rows_tallest_unit_is_in_view_and_clear_of_the_interface(int width, int height, int rows)
    {
        Open(width, height, rows);
        var ui = Interface();
        Assert.Contains(ui, u => u.name == "顶栏");

        var cells = W.FindAll<Data_地图格子>().ToList();
        Assert.Equal(rows * 9, cells.Count);
        foreach (var cell in cells)
        {
            var p = cell.Transform.Position;
            var size = cell.GetComponent<BoxCollider2D>()!.Size;
            AssertClear(cell.Name, OnScreen(p.X - size.X / 2, p.Y - size.Y / 2, p.X + size.X / 2, p.Y + size.Y / 2), ui);
        }

        // The tallest unit there is, standing in each row from behind the first column to its spawn point.
        float tallest = Data_镜头取景.最高单位(W);
        var giant = W.Assets.Load<GameObject>("Vorthag")!.GetComponent<Data_单位主属性>()!;
        Assert.True(tallest >= giant.判断_身高);
        float halfWidth = giant.判断_碰撞范围 * 2;
        foreach (float y in cells.Select(c => c.Transform.Position.Y).Distinct())
            for (float x = -9.5f; x <= 10.5f; x += 0.5f)
                AssertClear($"a unit {tallest} tall at ({x}, {y})", OnScreen(x - halfWidth, y - 0.3f, x + halfWidth, y + tallest), ui);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void A_click_on_a_cell_lands_on_that_cell_at_every_shape(int width, int height)
    {
        Open(width, height, 5);
        foreach (var cell in W.FindAll<Data_地图格子>())
        {
            var centre = Cam.WorldToScreen(new Vector2(cell.Transform.Position.X, cell.Transform.Position.Y));
            var hit = W.Physics.OverlapPointAll(Cam.ScreenToWorld(centre + new Vector2(3, -3)))
                .Select(c => c.GetComponent<Data_地图格子>()).Where(c => c != null).ToList();
            Assert.Equal(new[] { cell }, hit);
        }
        // A point on the bars beside or above the view is outside it: it reaches nothing on the field.
        var view = W.ViewArea;
        if (view.X > 1) Assert.False(Cam.InView(new Vector2(view.X - 1, view.Y + view.H / 2)));
        if (view.Y > 1) Assert.False(Cam.InView(new Vector2(view.X + view.W / 2, view.Y - 1)));
        Assert.True(Cam.InView(new Vector2(view.X + view.W / 2, view.Y + view.H / 2)));
    }

    [Fact]
    public void The_sandbox_keeps_the_field_clear_of_its_statistics_panel()
    {
        Open(1920, 1080, 5, sandbox: true);
        var ui = Interface();
        Assert.Contains(ui, u => u.name == "沙盒栏");
        foreach (var cell in W.FindAll<Data_地图格子>())
        {
            var p = cell.Transform.Position;
            AssertClear(cell.Name, OnScreen(p.X - 0.8f, p.Y - 0.9f, p.X + 0.8f, p.Y + 0.9f), ui);
        }
    }

    [Fact]
    public void The_framing_fits_a_field_into_the_free_part_of_any_view()
    {
        var need = new RectF(-11, -5, 22, 12);
        // No panels: the field is centred and the tighter axis decides the size.
        var f = Data_镜头取景.计算(need, 16f / 9f, 0, 0, 0, 0);
        Assert.Equal(22 / (2 * 16f / 9f), f.半高, 3);
        Assert.Equal(new Vector2(0, 1), f.中心);
        // A top band of a quarter: the free three quarters hold the field, which sits just under the band.
        f = Data_镜头取景.计算(need, 16f / 9f, 0.25f, 0, 0, 0);
        Assert.Equal(8f, f.半高, 3);
        Assert.Equal(-5f, f.中心.Y - f.半高, 3);
        // A square view is decided by the width and keeps the field centred; a small field keeps the least size, inside the backdrop.
        f = Data_镜头取景.计算(need, 1f, 0, 0, 0, 0, new RectF(-13, -7, 26, 14));
        Assert.Equal(11f, f.半高, 3);
        Assert.Equal(1f, f.中心.Y, 3);
        f = Data_镜头取景.计算(new RectF(-6, -5, 12, 6), 16f / 9f, 0, 0, 0, 0, new RectF(-13, -7, 26, 14), 6.75f);
        Assert.Equal(6.75f, f.半高, 3);
        Assert.Equal(-0.25f, f.中心.Y, 3);
    }
}
