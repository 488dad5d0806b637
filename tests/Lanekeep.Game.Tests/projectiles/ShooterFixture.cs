using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.projectiles;

/// <summary>A battle world with the layer matrix on, a straight shooter's parts and enemies standing in rows.</summary>
public class ShooterFixture : BattleFixture
{
    protected readonly GameObject PeaTemplate;
    protected readonly GameObject LevelUpTemplate;
    protected readonly AudioClip Clip = new("clip", new float[4410], 44100);

    public ShooterFixture()
    {
        物理层.应用(W.Physics);
        PeaTemplate = MakePea();
        LevelUpTemplate = GameObject.CreateTemplate("levelup");
        var fx = LevelUpTemplate.AddComponent<Data_效果动画主属性>();
        fx.属性_初始动画 = "levelup";
    }

    protected static GameObject MakePea(string name = "pea")
    {
        var tpl = GameObject.CreateTemplate(name);
        var rec = tpl.AddComponent<Data_子弹主属性>();
        var ai = tpl.AddComponent<BAI_Jaskin子弹>();
        var col = tpl.AddComponent<BoxCollider2D>();
        col.Size = new Vector2(0.2f, 0.3f);
        col.Offset = new Vector2(0, 0.75f);
        rec.Data_Arm = RigChild(tpl, TestRig.Data);
        ai.Data_主属性 = rec;
        return tpl;
    }

    /// <summary>A shooter in a row, charged or not, with sounds and the pea and level-up templates.</summary>
    protected AI_Jaskin Shooter(float x = -6, int row = 1, float dir = 1, bool charged = true) =>
        Shooter<AI_Jaskin>(x, row, dir, charged);

    protected T Shooter<T>(float x = -6, int row = 1, float dir = 1, bool charged = true) where T : AI_Jaskin, new()
    {
        var ai = Rigged<T>(TestRig.Data, "Jaskin", x, row, dir);
        var d = ai.Data_主属性!;
        Arm(d, damage: 20, force: 1, interval: 1.4f, charged);
        d.经验_经验获取 = 10;
        var badge = new GameObject("等级");
        badge.Transform.SetParent(d.Transform, worldPositionStays: false);
        ai.Data_等级 = badge.AddComponent<SpriteRenderer>();
        ai.图像_1级 = new Sprite("l1", Vector2.One, new(0.5f, 0.5f));
        ai.图像_2级 = new Sprite("l2", Vector2.One, new(0.5f, 0.5f));
        ai.图像_3级 = new Sprite("l3", Vector2.One, new(0.5f, 0.5f));
        ai.图像_4级 = new Sprite("l4", Vector2.One, new(0.5f, 0.5f));
        ai.音效_攻击.Add(Clip);
        ai.音效_升级.Add(Clip);
        ai.物体_子弹 = PeaTemplate;
        ai.物体_升级 = LevelUpTemplate;
        d.GameObject.Layer = (int)单位_阵营.单位行阵营1;
        return ai;
    }

    /// <summary>A shooter's numbers: its shot, a reach over the whole row, its charge (full or empty) and its poise.</summary>
    protected static void Arm(Data_单位主属性 d, float damage, float force, float interval, bool charged)
    {
        d.攻击_伤害 = damage;
        d.攻击_力度 = force;
        d.攻击_击退 = 0.5f;
        d.攻击_范围 = 20;
        d.攻击_间隔上限 = interval;
        d.攻击_间隔 = charged ? interval : 0;
        d.抗性_力度 = 2;
    }

    /// <summary>An enemy standing in a row with a body collider like a walker's.</summary>
    protected Data_单位主属性 Enemy(float x, int row = 1, float health = 270, float width = 0.6f)
    {
        var d = Unit(x, faction: 2, health: health, row: row);
        d.判断_碰撞范围 = 0.3f;
        var col = d.GameObject.AddComponent<BoxCollider2D>();
        col.Size = new Vector2(width, 1.9f);
        col.Offset = new Vector2(0, 0.95f);
        GM.单位集_添加(row, d);
        d.GameObject.Layer = (int)单位_阵营.单位行阵营2;
        return d;
    }

    /// <summary>A pea copied and filled as a right- or left-facing shooter at the origin would fire it.</summary>
    protected Data_子弹主属性 Pea(float x, float dir = 1, int faction = 1, int row = 1, float speed = 12)
    {
        var pea = Filled(PeaTemplate, x, 0, faction, row, dir, s => s.攻击_伤害 = 20);
        pea.发射_运动(new Vector2(dir, 0), speed, 0.75f, dir);
        return pea;
    }

    /// <summary>
    /// A projectile copied at (x, y) and filled as a shooter of <paramref name="faction"/> with the given numbers,
    /// standing one unit behind it, would fill it; the shooter is gone by the next frame.
    /// </summary>
    protected Data_子弹主属性 Filled(GameObject template, float x, float y, int faction, int row, float dir, Action<Data_单位主属性> numbers)
    {
        var s = W.Instantiate(template, new Vector3(x, y, 0), 0f).GetComponent<Data_子弹主属性>()!;
        var shooter = Unit(x - dir, faction, row: row);
        numbers(shooter);
        s.发射_填充(shooter, 1);
        W.Destroy(shooter.GameObject);
        return s;
    }

    protected static void Fire(Armature? arm, string name) => arm!.Fire(name);

    protected int Peas => W.FindAll<Data_子弹主属性>().Count();
    protected int Effects => W.FindAll<Data_效果动画主属性>().Count();
}

/// <summary>
/// Armature data for tests: every state animation of the shooter and the pea, long and silent, so frame
/// events come only when a test fires them.
/// </summary>
public static class TestRig
{
    private static readonly string[] EventNames = { "ATTACK", "ATTACK_END", "REDY_END", "HIT_END", "DEATH", "zd_other" };

    public static readonly ArmatureData Data = Build();

    private static ArmatureData Build()
    {
        var anims = new List<AnimationData>();
        void Silent(string name, int playTimes) => anims.Add(new AnimationData { Name = name, Duration = 10, PlayTimes = playTimes });
        foreach (var s in new[] { "stand0", "redy0", "yj0", "zd_stand" }) Silent(s, 0);
        for (int v = 0; v < 4; v++) { Silent("attack" + v, 1); Silent("death" + v, 1); }
        for (int v = 0; v < 3; v++) { Silent("hit" + v, 1); Silent("bhit" + v, 1); }
        Silent("zd_death", 1);
        Silent("levelup", 1);
        foreach (var e in EventNames)
            anims.Add(new AnimationData { Name = "evt_" + e, Duration = 1, PlayTimes = 1, Events = new[] { new EventKey(0, e) } });
        return new ArmatureData("TestRig", "test", new[] { new BoneData("root", -1, 0, 0, 0, 1, 1) }, Array.Empty<SlotData>(), anims);
    }
}

public static class ArmatureTestEvents
{
    /// <summary>
    /// Delivers a "frameEvent" through the armature's own dispatch: a one-event animation on a layer of its
    /// own, advanced by a hair so the playhead crosses the event.
    /// </summary>
    public static void Fire(this Armature arm, string name)
    {
        arm.Animation.FadeIn("evt_" + name, 0, 1, 7, "evt", AnimationFadeOutMode.SameLayerAndGroup);
        arm.Advance(0.001f);
    }

    /// <summary>The state animation last started on layer 0.</summary>
    public static string? Playing(this Armature arm) =>
        arm.Animation.States.LastOrDefault(s => s.Layer == 0 && !s.IsFadingOut && !s.IsRemoved)?.Name;
}
