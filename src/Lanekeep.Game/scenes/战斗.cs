using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// A battle of one area: the area's field and art, the spawner playing the area's chosen number of waves of
/// its timetable, and the interface opening on the card-choosing screen with the game stopped until the start
/// button. The lawn's battle is the scene "战斗"; every other area has a scene of its own.
/// </summary>
public static class 战斗
{
    public const string 名字 = "战斗";
    public const string 关卡名 = "standard";

    /// <summary>Enough for a producer and a shooter before the first wave; sky sunshine keeps a slow trickle.</summary>
    public const int 初始阳光 = 150;
    public const int 初始叶绿素 = 100;
    public const float 天降阳光间隔 = 9;

    /// <summary>The battle menu opens the same settings panel as the main menu (without the language, which rebuilds the scene).</summary>
    private static void 更多设置(战斗UI布局 ui)
    {
        var m = ui.管理器;
        var face = m.UI_菜单栏?.Find("面板")?.Find("面");
        if (face == null) return;
        var panel = Data_UI_设置面板.创建(ui.画布.Transform, languages: false);
        panel.关闭时.Add(() => { if (m.IsAlive()) m.初始化_UI(); });
        var open = 游戏文字.按钮(face, "更多设置", "设置_更多", Vector2.Zero, new Vector2(220, 56), () => panel.GameObject.SetActive(true));
        open.Rect().Place(new Vector2(1, 1), new Vector2(-30, -30), new Vector2(220, 56), new Vector2(1, 1));
    }

    public static void Build(World w) => Build(w, 战区.草坪);

    public static void Build(World w, 战区 area)
    {
        场景工具.相机();
        var gm = new GameObject("GameManager").AddComponent<Manager_游戏管理器>();
        gm.游戏属性_游戏速度 = 0;
        场景工具.背景(w, area.背景, area.底色 is { } sky ? Color.FromHex(sky) : null);
        Data_场景光照.创建(w, area.光照, area.下雪);

        // A first start has no level chosen yet: it plays level 1 rather than a battle without waves.
        if (Prefs.GetInt(area.选择键, 0) < 1) Prefs.SetInt(area.选择键, 1);

        // A battle without usable waves would be "won" by waiting: it says so and stays unplayable instead.
        string? 无法开始 = 关卡数据.无法使用的原因(w, area.关卡名, Prefs.GetInt(area.选择键, 1));
        var level = 无法开始 == null ? w.Assets.Load<关卡数据>(area.关卡名) : null;
        var grid = area.网格();
        var field = 战场布局.创建(w, level, grid, area.格子图像);
        field.刷怪器.键_选择关卡 = area.选择键;
        field.刷怪器.键_开放关卡 = area.开放键;
        field.刷怪器.键_下一区开放 = area.下一个?.开放键;
        field.刷怪器.最后关卡 = 战区.关卡数;

        // Only the earned cards go into a battle; the sandbox and the test range keep them all.
        var cards = 卡牌进度.战斗卡牌(w.Assets.Load<卡牌库>(卡牌库.资源名)?.卡牌 ?? new List<卡牌数据>(), area);
        var ui = 战斗UI布局.创建(w, cards, area.初始阳光, area.初始叶绿素, area.天降阳光间隔);
        ui.注明行数(grid.行数);
        // The battle's pool stays readable page by page; the sandbox's shrinks to show every unit at once.
        ui.卡牌网格.分页 = true;
        ui.管理器.天降阳光_X最小 = grid.天降X最小;
        ui.管理器.天降阳光_X最大 = grid.天降X最大;
        field.刷怪器.WinPanl = ui.胜利面板;
        Data_UI_波次进度.创建(ui.画布.Transform, field.刷怪器);
        Data_UI_携带记忆.创建(ui.画布.Transform, ui.开始按钮);
        Data_UI_战斗状态.创建(ui.画布.Transform, ui.管理器.选项_加速);
        更多设置(ui);
        if (无法开始 == null && Data_UI_教学.应开始(w, area)) Data_UI_教学.创建(ui.画布);
        Data_UI_新敌人提示.创建(ui.画布.Transform, area != 战区.草坪 || Prefs.GetInt(area.选择键, 0) > 1);
        TimeGame.创建();

        if (无法开始 != null)
        {
            Log.Error($"battle: the level cannot be played: {无法开始}");
            w.Unplayable = 无法开始;
            field.刷怪器.Enabled = false;
            ui.无法载入界面(无法开始);
            return;
        }

        if (LaunchOptions.Of(w).Autoplay) new GameObject("自动玩家").AddComponent<自动玩家>();
    }
}
