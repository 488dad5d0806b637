using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

/// <summary>A unit with a skill started by a tap, charged or not.</summary>
public sealed class 测试点击技能 : Component, I点击技能
{
    public float 技能_间隔 { get; set; }
    public float 技能_间隔上限 { get; set; } = 10;
}

/// <summary>
/// A battle world with a camera, the game stopped as the battle scene sets it, and the real battle interface
/// built over a pool of plain test cards. Pointer and key helpers feed the input as the host does.
/// </summary>
public class BattleUiFixture : BattleFixture, IDisposable
{
    protected readonly 记录广告桥 Ads = new();
    protected Camera Cam = null!;
    protected 战斗UI布局 Ui = null!;
    protected Manager_UI管理器 M => Ui.管理器;

    public BattleUiFixture()
    {
        物理层.应用(W.Physics);
        Cam = 场景工具.相机();
        GM.游戏属性_游戏速度 = 0;
        广告桥.当前 = Ads;
    }

    public new void Dispose()
    {
        base.Dispose();
        Manager_UI管理器.GetManager = null;
        战场界面.当前 = null;
        战斗界面.当前 = null;
        广告桥.当前 = new 日志广告桥();
    }

    /// <summary>
    /// The shipped content (sprites loosely) and one of its scenes at 1280 × 720 in the chosen language; what
    /// <paramref name="before"/> sets is in place when the scene loads.
    /// </summary>
    protected void OpenShipped(string scene, bool english, Action? before = null)
    {
        GameContent.宽松精灵 = true;
        Assert.Empty(GameContent.Load(W).Errors);
        W.UnloadScene();
        W.ScreenSize = new Vector2(1280, 720);
        Prefs.SetInt("设置_英语", english ? 1 : 0);
        before?.Invoke();
        GameScenes.RegisterAll(W);
        W.LoadScene(scene);
    }

    /// <summary>A unit template: a record with the given statistics and a planting box on a child, as shipped defenders have.</summary>
    protected GameObject UnitTemplate(string name, float health = 300, float attack = 20)
    {
        var t = GameObject.CreateTemplate(name, W);
        var d = t.AddComponent<Data_单位主属性>();
        d.属性_名字 = name;
        d.判断_阵营 = 1;
        d.抗性_生命值 = d.抗性_生命值_上限 = health;
        d.攻击_伤害 = attack;
        d.攻击_间隔上限 = 1.5f;
        d.种植_地面 = d.种植_普通 = true;
        var planting = GameObject.CreateTemplate("种植碰撞", W);
        planting.Transform.SetParent(t.Transform, worldPositionStays: false);
        planting.Layer = 物理层.种植碰撞;
        planting.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        planting.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
        W.Assets.Add(name, t);
        return t;
    }

    protected static 卡牌数据 Card(string id, GameObject? template, int sun = 50, int chl = 0, float cooldown = 7.5f,
        类型_卡牌类型 kind = 类型_卡牌类型.种植, bool tool = false, bool ready = true) => new()
        {
            编号 = id, 单位名字 = id, 模板 = template, 类型 = kind, 阳光花费 = sun, 叶绿素花费 = chl, 冷却 = cooldown,
            工具 = tool, 开局就绪 = ready, 地面 = true, 普通 = true, 文本键 = "卡牌_" + id,
        };

    /// <summary>Builds the interface with these pool cards and runs the first frame (settings load, cards start).</summary>
    protected void Build(IEnumerable<卡牌数据> cards, int sun = 150, int chl = 100, float skyInterval = 1000)
    {
        Ui = 战斗UI布局.创建(W, cards, sun, chl, skyInterval);
        Step();
    }

    /// <summary>One frame of 1/60 s with fresh input edges; <paramref name="input"/> sets this frame's input.</summary>
    protected void Step(Action<InputState>? input = null, float dt = Frame)
    {
        W.Input.BeginFrame();
        input?.Invoke(W.Input);
        W.Tick(dt);
    }

    protected void Seconds(float seconds, float dt = Frame)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / dt); i < n; i++) Step(null, dt);
    }

    protected void PointerAt(Vector2 screen) => Step(i => i.PointerPosition = screen);

    /// <summary>Press and release at a screen point, a frame each, as a mouse click arrives.</summary>
    protected void Tap(Vector2 screen)
    {
        Step(i => { i.PointerPosition = screen; i.SetPointer(PointerButton.Left, true); });
        Step(i => { i.PointerPosition = screen; i.SetPointer(PointerButton.Left, false); });
    }

    protected void Press(Key k)
    {
        Step(i => i.SetKey(k, true));
        Step(i => i.SetKey(k, false));
    }

    protected Vector2 ScreenOf(Vector3 world) => Cam.WorldToScreen(new Vector2(world.X, world.Y));

    protected static Vector2 CentreOf(Component widget)
    {
        var r = widget.Rect().ScreenRect;
        return new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
    }

    /// <summary>Takes the pool cards (by index) into the loadout with the mouse and presses start.</summary>
    protected void TakeAndStart(params int[] pool)
    {
        foreach (int i in pool) Tap(CentreOf(Ui.卡牌池[i]));
        Tap(CentreOf(Ui.开始按钮));
    }

    /// <summary>A land cell accepting ground units, at a world position.</summary>
    protected Data_地图格子 Cell(Vector3 at)
    {
        var go = new GameObject("格子") { Tag = Data_地图格子.标签, Layer = 物理层.地图格子 };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(1.6f, 1.8f);
        var cell = go.AddComponent<Data_地图格子>();
        cell.地形_土地 = true;
        cell.属性_允许地面单位 = true;
        return cell;
    }

    protected int Count(string name) => W.FindAll<Data_单位主属性>().Count(d => d.属性_名字 == name && d.IsAlive());
}
