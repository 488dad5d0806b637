using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.units;

/// <summary>
/// A battle world with the shipped content loaded (walkers, the block spark) and a sword bamboo built in code
/// on a silent rig, so frame events come only when a test fires them.
/// </summary>
public class TavrinFixture : BattleFixture
{
    protected readonly AudioClip AttackClip = new("attack", new float[441], 44100);
    protected readonly AudioClip BlockClip = new("block", new float[441], 44100);
    protected readonly AudioClip SwingClip = new("swing", new float[441], 44100);

    public TavrinFixture()
    {
        物理层.应用(W.Physics);
        LoadContent();
    }

    /// <summary>A sword bamboo standing ready-made in a row; the AI may be put on the object before the record.</summary>
    protected AI_Tavrin Tavrin(float x = 0, float dir = 1, int row = 1, int faction = 1, bool aiFirst = false)
    {
        var ai = Rigged<AI_Tavrin>(TavrinRig.Data, "Tavrin", x, row, dir, faction, health: 400, behaviourFirst: aiFirst);
        var d = ai.Data_主属性!;
        d.属性_名字 = "Tavrin";
        d.抗性_力度 = 3;
        d.属性_无法击退 = true;
        d.攻击_伤害 = 40;
        d.攻击_力度 = 2.5f;
        d.攻击_击退 = 1;
        d.攻击_范围 = 1.1f;
        d.攻击_间隔上限 = 1.2f;
        d.攻击_破甲比例 = 0.2f;
        ai.音效_攻击.Add(AttackClip);
        ai.音效_格挡.Add(BlockClip);
        ai.音效_挥剑.Add(SwingClip);
        ai.物体_格挡 = W.Assets.Load<GameObject>("效果_格挡");
        ai.技能_间隔上限 = 18;
        return ai;
    }

    /// <summary>A shipped walker placed in a row, facing left.</summary>
    protected Data_单位主属性 Walker(float x, int row = 1, string kind = "Drubb") => Place(kind, x, row);

    /// <summary>A bare enemy record in a row, with a walker's width.</summary>
    protected Data_单位主属性 Enemy(float x, int row = 1, 单位_碰撞类型 kind = 单位_碰撞类型.地面)
    {
        var d = Unit(x, faction: 2, health: 270, row: row);
        d.判断_碰撞范围 = 0.3f;
        d.判断_碰撞类型 = kind;
        GM.单位集_添加(row, d);
        return d;
    }

    protected static void Strike(Data_单位主属性 target, GameObject? attacker, float damage = 50,
        伤害_属性类型 element = 伤害_属性类型.物理, 伤害_弹药类型 delivery = 伤害_弹药类型.近战) =>
        输出.输出_伤害(target.GameObject, attacker, damage, 1, 0, -1, element, delivery, 0.1f, 0);

    protected int Sounds(AudioClip clip) =>
        W.FindAllWithTag(输出.音效标签).Count(o => ReferenceEquals(o.GetComponent<AudioSource>()?.Clip, clip));

    protected int Sparks => W.FindAll<Data_效果动画主属性>().Count();
}

/// <summary>Keeps every damage message its object receives.</summary>
public sealed class 伤害记录 : Component
{
    public readonly List<object?[]> 消息 = new();
    public void 事件响应_伤害(object?[] A) => 消息.Add(A);
}

/// <summary>Every state animation of the sword bamboo, long and silent, the glow slot, and one-event animations.</summary>
public static class TavrinRig
{
    public static readonly string[] EventNames =
    {
        "ATTACK", "ATTACK_END", "ATTACK_REDY", "ATTACK_REDY_END", "REDY_END", "GD_END",
        "SPELL", "SPELL_GD", "SPELL_GD_END", "SPELL_END", "hj", "DEATH",
    };

    public static readonly ArmatureData Data = Build();

    private static ArmatureData Build()
    {
        var anims = new List<AnimationData>();
        foreach (var s in new[] { "stand0", "redy0", "attack_stand0" })
            anims.Add(new AnimationData { Name = s, Duration = 10, PlayTimes = 0 });
        foreach (var s in new[] { "attack_redy0", "attack0", "attack_end0", "gd0", "spell0", "death0" })
            anims.Add(new AnimationData { Name = s, Duration = 10, PlayTimes = 1 });
        foreach (var e in EventNames)
            anims.Add(new AnimationData { Name = "evt_" + e, Duration = 1, PlayTimes = 1, Events = new[] { new EventKey(0, e) } });
        var glow = new SlotData("光芒", 0, -1, Color.White, new[] { new DisplayData("glow", 0, 0, 0, 1, 1, null) });
        return new ArmatureData("TavrinTest", "test", new[] { new BoneData("root", -1, 0, 0, 0, 1, 1) }, new[] { glow }, anims);
    }
}
