/*
 * Supplies the surroundings that battlefield tests need: recording replacements for the battle
 * interface, the selected card and the advert bridge, and builders for units, enemies, pickups and
 * armature data. The fixture's constructor installs the interface and the bridge in the static
 * slots through which game code finds them, and Dispose clears those slots again. Tests set the
 * replacements' fields, advance the world with Run or Seconds, and then read what was recorded.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.battlefield;

/// <summary>The battle UI manager as the battlefield sees it, with plain fields to set and read.</summary>
public sealed class 测试界面 : Component, I战场界面
{
    public int 阳光, 叶绿素;
    public bool 失败, 点击事件, 菜单, 沙盒, 绿化带;
    public int 失败界面显示次数;
    public I卡牌? 卡牌;
    public Vector2? 阳光位置 = new Vector2(100, 40);
    public Vector2? 叶绿素位置 = new Vector2(300, 40);

    /// <summary>
    /// The interface is implemented explicitly over plain fields, so a test writes UI.菜单 = true and
    /// the battlefield reads the same value through I战场界面.
    /// </summary>
    int I战场界面.属性_阳光 { get => 阳光; set => 阳光 = value; }
    int I战场界面.属性_叶绿素 { get => 叶绿素; set => 叶绿素 = value; }
    bool I战场界面.状态_失败 { get => 失败; set => 失败 = value; }
    bool I战场界面.状态_点击事件 { get => 点击事件; set => 点击事件 = value; }
    I卡牌? I战场界面.卡牌_选中卡牌 => 卡牌;
    bool I战场界面.菜单已打开 => 菜单;
    bool I战场界面.沙盒_沙盒模式 => 沙盒;
    bool I战场界面.被动技能_绿化带 => 绿化带;
    Vector2? I战场界面.阳光显示位置 => 阳光位置;
    Vector2? I战场界面.叶绿素显示位置 => 叶绿素位置;
    void I战场界面.显示失败界面() => 失败界面显示次数++;

    /// <summary>
    /// Registering in Awake lets code under test find this component through 战场界面.当前 without being
    /// handed it.
    /// </summary>
    protected override void Awake() => 战场界面.当前 = this;
    protected override void OnDestroy() => 战场界面.注销(this);
}

/// <summary>A selected card that records where and on what it was used.</summary>
public sealed class 测试卡牌 : I卡牌
{
    public 类型_卡牌类型 属性_卡牌类型 { get; set; }
    public string? 属性_单位名字 { get; set; }
    public int 属性_阵营 { get; set; } = 1;
    public int 地形适性_土地 { get; set; } = 1;
    public int 地形适性_沙漠 { get; set; } = 1;
    public int 地形适性_雪地 { get; set; } = 1;
    public int 地形适性_石头 { get; set; } = 1;
    public bool 种植_地面 { get; set; } = true;
    public bool 种植_水中 { get; set; }
    public bool 种植_空中 { get; set; }
    public bool 种植_普通 { get; set; } = true;
    public bool 种植_外壳 { get; set; }
    public bool 种植_底座 { get; set; }

    /// <summary>
    /// The unit list is stored by reference, not copied, so a test can check that it is the cell's
    /// own list; its contents may still change after the use.
    /// </summary>
    public readonly List<(Vector3 位置, List<Data_单位主属性>? 单位集)> 使用 = new();
    public void 事件_使用(Vector3 位置, List<Data_单位主属性>? 单位集) => 使用.Add((位置, 单位集));
}

/// <summary>Records advert requests.</summary>
public sealed class 测试广告桥 : I广告桥
{
    /// <summary>
    /// Only the request at the end of a battle is counted; the other requests do nothing, and a
    /// reward callback is dropped without being called.
    /// </summary>
    public int 结束广告;
    public void 请求_开始广告() { }
    public void 请求_暂停广告() { }
    public void 请求_结束广告() => 结束广告++;
    public void 请求_休息广告() { }
    public void 注册_奖励(Action 奖励) { }
}

/// <summary>Walks left at a fixed pace, for borders and cells.</summary>
public sealed class 测试行走 : Component
{
    public float 速度 = 3;
    /// <summary>
    /// Movement is scaled by the frame time, so a speed of 4 covers 20 units in 5 seconds whatever
    /// the frame length.
    /// </summary>
    protected override void Update() => Transform.Translate(-速度 * Time.DeltaTime, 0);
}

/// <summary>A battle world with a recording UI manager and advert bridge.</summary>
public class BattlefieldFixture : BattleFixture, IDisposable
{
    protected readonly 测试界面 UI;
    protected readonly 测试广告桥 Ads = new();

    public BattlefieldFixture()
    {
        物理层.应用(W.Physics);
        UI = new GameObject("UI").AddComponent<测试界面>();
        广告桥.当前 = Ads;
    }

    /// <summary>
    /// The base Dispose is not virtual, so this one hides it. The class lists IDisposable again so
    /// that a call through the interface, which is how the test runner disposes a fixture, lands
    /// here and not in the base method.
    /// </summary>
    public new void Dispose()
    {
        // The scene is unloaded while the interface and bridge are still installed, so objects
        // being destroyed can still reach them. The slots are static and would otherwise carry
        // over into the next test.
        base.Dispose();
        战场界面.当前 = null;
        广告桥.当前 = new 日志广告桥();
    }

    /// <summary>
    /// Rounds to the nearest whole frame: 2.5 seconds at 1/60 is 150 ticks. Plain truncation could
    /// lose a frame to floating-point error.
    /// </summary>
    protected void Seconds(float seconds, float dt = Frame) => Run((int)MathF.Round(seconds / dt), dt);

    /// <summary>
    /// The flowers' animation contract in miniature: the states' animations with their frame events, and every
    /// slot with four images so code can pick any of them.
    /// </summary>
    protected static ArmatureData FlowerData(string name, params string[] slots)
    {
        // Turns each (time, event) pair into an object with the keys t and name. An animation
        // given no pairs gets an empty event list.
        static object Anim(string n, float duration, int playTimes, params (float t, string e)[] events) =>
            new { name = n, duration, playTimes, events = events.Select(e => new { e.t, name = e.e }) };
        // The data is written as JSON and read back through the real loader, so tests use
        // armatures that have passed the same parsing as content files. A slot "head" gets the
        // images test/head0 to test/head3.
        var json = System.Text.Json.JsonSerializer.Serialize(new
        {
            name,
            bones = new[] { new { name = "root" } },
            slots = slots.Select(s => new { name = s, bone = "root", displays = Enumerable.Range(0, 4).Select(i => new { image = $"test/{s}{i}" }) }),
            animations = new[]
            {
                Anim("stand0", 1.8f, 0), Anim("yj0", 1.2f, 0),
                Anim("redy0", 0.7f, 1, (0.7f, "REDY_END")),
                Anim("spell0", 1.1f, 1, (0.5f, "SPELL"), (1.1f, "SPELL_END")),
                Anim("attack0", 0.6f, 1, (0.32f, "ATTACK"), (0.6f, "ATTACK_END")),
                Anim("hit0", 0.35f, 1, (0.35f, "HIT_END")), Anim("hit1", 0.35f, 1, (0.35f, "HIT_END")),
                Anim("hit2", 0.35f, 1, (0.35f, "HIT_END")), Anim("bhit0", 0.6f, 1, (0.6f, "HIT_END")),
                Anim("death0", 1.4f, 1, (1.4f, "DEATH")),
            },
        });
        var loader = new ArmatureLoader();
        loader.AddText(name + ".json", json);
        var data = loader.Load();
        // A fault in the JSON above stops the test here, before it can show up as odd unit
        // behaviour.
        Assert.Empty(loader.Errors);
        return data.Single();
    }

    /// <summary>A unit record with a body box on its faction's layer and, for defenders, a planting box on a child.</summary>
    protected Data_单位主属性 Body(Vector3 at, int faction, bool planting = false, string? name = null)
    {
        // Faction 2 takes the enemy layer and any other value the defenders' layer.
        var go = new GameObject(name ?? "unit") { Layer = faction == 2 ? (int)单位_阵营.单位阵营2 : (int)单位_阵营.单位阵营1 };
        go.Transform.Position = at;
        var d = go.AddComponent<Data_单位主属性>();
        d.判断_阵营 = faction;
        d.属性_名字 = name;
        d.抗性_生命值 = d.抗性_生命值_上限 = 100;
        d.抗性_击退 = 1;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.4f, 1.2f);
        // Half the box height as offset puts the lower edge at the object's position, so a unit's
        // position is where its feet are.
        box.Offset = new Vector2(0, 0.6f);
        if (planting)
        {
            d.种植_地面 = d.种植_普通 = true;
            var child = new GameObject("种植碰撞") { Layer = 物理层.种植碰撞 };
            child.Transform.SetParent(go.Transform, worldPositionStays: false);
            // The planting box is centred 0.3 above the feet. A defender whose feet are 0.3 below
            // a cell's centre therefore has this box exactly on that centre.
            child.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
            child.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
        }
        return d;
    }

    /// <summary>An enemy template that the spawner can copy.</summary>
    protected GameObject EnemyTemplate(string name = "enemy")
    {
        // Built as a template in this world, not as a live object, so it takes no part in the
        // battle itself; the copies made from it do.
        var t = GameObject.CreateTemplate(name, W);
        t.Layer = (int)单位_阵营.单位阵营2;
        var d = t.AddComponent<Data_单位主属性>();
        d.判断_阵营 = 2;
        d.抗性_生命值 = d.抗性_生命值_上限 = 100;
        t.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
        return t;
    }

    /// <summary>A pickup template with a tap box and a glow child.</summary>
    protected static GameObject PickupTemplate(bool sunshine, int value = 25, float landing = -1)
    {
        var t = GameObject.CreateTemplate(sunshine ? "阳光" : "叶绿素");
        t.Tag = sunshine ? Data_阳光.标签 : Data_叶绿素.标签;
        t.Layer = 物理层.点击;
        t.AddComponent<BoxCollider2D>().Size = new Vector2(0.9f, 0.9f);
        var glow = GameObject.CreateTemplate("光芒");
        // The glow is a template as well, and its renderer is handed to whichever pickup component
        // is added below.
        glow.Transform.SetParent(t.Transform);
        var sr = glow.AddComponent<SpriteRenderer>();
        if (sunshine)
        {
            var s = t.AddComponent<Data_阳光>();
            s.属性_阳光值 = value;
            s.位置_Y落点 = landing;
            s.图像_阳光光芒 = sr;
        }
        else
        {
            var c = t.AddComponent<Data_叶绿素>();
            c.属性_叶绿素值 = value;
            c.位置_Y落点 = landing;
            c.图像_叶绿素光芒 = sr;
        }
        return t;
    }

    /// <summary>
    /// The query runs over the live registry each time it is enumerated. A caller that destroys
    /// units in its loop must take a ToList first.
    /// </summary>
    protected IEnumerable<Data_单位主属性> LivingEnemies() =>
        GM.Obj总单位集.Where(u => u.IsAlive() && u.判断_阵营 == 2);
}
