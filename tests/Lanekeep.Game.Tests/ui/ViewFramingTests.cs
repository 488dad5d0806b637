using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

/// <summary>
/// The battle screen laid out in windows of every shape from 4:3 to 21:9: every cell lies in the view and clear of
/// the interface, and the tallest unit standing anywhere in any row is fully visible, on five-row and six-row fields.
/// </summary>
public class ViewFramingTests : BattleUiFixture
{
    /// <summary>Every window shape from 4:3 to 21:9 and beyond, down to 800 × 600, with every area's battle (five and six rows).</summary>
    public static TheoryData<int, int, string> 窗口与战区()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1024, 768), (800, 600), (900, 700), (1280, 720), (1920, 1080), (2560, 1080), (3440, 1440) })
            foreach (var area in 战区.全部)
                data.Add(w, h, area.场景名);
        return data;
    }

    private void Open(int width, int height, string scene)
    {
        GameContent.宽松精灵 = true;
        Assert.Empty(GameContent.Load(W).Errors);
        W.UnloadScene();
        W.ScreenSize = new Vector2(width, height);
        GameScenes.RegisterAll(W);
        W.LoadScene(scene);
        Step();
        Cam = W.MainCamera!;
        var m = Manager_UI管理器.GetManager!;
        var start = m.UI_选卡界面!.GameObject.GetComponentsInChildren<UiButton>().Single(b => b.Name == "开始战斗");
        Tap(CentreOf(start));
        Assert.True(m.状态_开始战斗);
        Step();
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
    [MemberData(nameof(窗口与战区))]
    public void Every_cell_and_every_rows_tallest_unit_is_in_view_and_clear_of_the_interface(int width, int height, string scene)
    {
        Assert.Contains(战区.全部, a => a.网格().行数 == 6);
        Open(width, height, scene);
        var ui = Interface();
        Assert.Contains(ui, u => u.name == "顶栏");

        var cells = W.FindAll<Data_地图格子>().ToList();
        var grid = 战场布局.当前网格(W)!;
        Assert.Equal(grid.行数 * grid.列数, cells.Count);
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
        Open(width, height, 战斗.名字);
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
        Open(1920, 1080, 沙盒.名字);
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
