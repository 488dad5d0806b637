using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The sword bamboo: strikes the nearest enemy in front of it in its row, blocks physical melee hits from
/// the front with a counter-shove, and sweeps its reach for triple damage when the player taps it with its
/// skill charged. It has no stunned state and no hit reactions: a hit is either blocked or simply taken.
/// </summary>
public sealed class AI_Tavrin : 单位行为, I点击技能
{
    [ContentField("Strike sounds; one plays per landed strike and once per skill strike.")] public List<AudioClip> 音效_攻击 = new();
    [ContentField("Block sounds; one plays per block.")] public List<AudioClip> 音效_格挡 = new();
    [ContentField("Sword-swing sounds; one plays on the frame event \"hj\".")] public List<AudioClip> 音效_挥剑 = new();
    [ContentField("Template of the block effect, copied once per block.")] public GameObject? 物体_格挡;
    [ContentField("Charge the sweeping skill needs.", Unit = "s", Min = 0)] public float 技能_间隔上限;
    [ContentField("Current skill charge; the skill is ready when it is not below the limit.", Unit = "s")] public float 技能_间隔;

    public const float 技能倍率 = 3;
    public const float 格挡击退 = 12;
    public const float 技能格挡加成 = 6;

    float I点击技能.技能_间隔 => 技能_间隔;
    float I点击技能.技能_间隔上限 => 技能_间隔上限;

    /// <summary>True while this unit's own counter-shove is being delivered.</summary>
    private bool _反击中;

    protected override string 初始动画 => 种植初始动画("redy", "stand");

    public override void 更新_生命值更新()
    {
        var d = Data_主属性!;
        if (d.抗性_生命值 <= 0)
        {
            d.动画_当前动画 = "death";
            设置槽位("光芒", -1);
        }
        else 设置槽位("光芒", 技能_间隔 >= 技能_间隔上限 ? 0 : -1);
    }

    public override void 更新_状态更新()
    {
        var d = Data_主属性!;
        更新_充能与技能(d, ref 技能_间隔, 技能_间隔上限);

        bool ready = d.攻击_间隔上限 <= d.攻击_间隔;
        switch (d.动画_当前动画)
        {
            case "stand":
                if (d.判断_当前目标 != null && ready) 进入(d, "attack_redy");
                break;
            case "attack_stand":
                if (d.判断_当前目标 != null)
                {
                    if (ready) 进入(d, "attack");
                    break;
                }
                更新_目标集判断();
                if (d.判断_当前目标 == null) 进入(d, "attack_end");
                break;
            case "gd" or "attack" or "attack_redy" or "attack_end":
                if (d.状态_无法攻击) 进入(d, "stand");
                break;
        }
    }

    protected override 节奏 动画节奏(string state) => state switch
    {
        "stand" or "redy" or "death" => 节奏.移动,
        "attack_redy" or "attack_stand" or "attack" or "attack_end" => 节奏.攻击,
        // The block and the skill keep their exact timing: their windows are frame events.
        "gd" => new 节奏(动画因子.移动, 1f, 1f),
        "spell" => new 节奏(动画因子.攻击, 1f, 1f),
        _ => default,
    };

    public override void 更新_目标集判断() => 扫描本行();

    /// <summary>The strike's test: in reach, in front, in the row, and nearer than the current target.</summary>
    public override bool 判断_目标判断(Data_单位主属性 data) => 判断_近战目标(data);

    protected override bool 目标测试含前方射程 => true;
    protected override bool 判断_目标判断_射程内(Data_单位主属性 data, float 边缘) => 近战目标_射程内(data, 边缘);
    protected override 目标选择 目标选择方式 => 目标选择.最近;
    protected override bool 可选目标_射程内(Data_单位主属性 data, float 边缘) => 近战可选(data);

    /// <summary>The skill's test: every enemy the sword reaches, near or far within reach.</summary>
    public bool 判断_目标判断_范围(Data_单位主属性 data) =>
        data.抗性_生命值 > 0 && 可攻击(data, 远程: false) && 在前方射程内(data);

    protected override bool 响应_单位事件(Data_单位主属性 d, string name)
    {
        switch (name)
        {
            case "ATTACK": 近战一击(d, 0.75f, 1.25f, 音效_攻击); return true;
            case "SPELL": 横扫(d); return true;
            case "SPELL_GD": d.状态_Tavrin格挡 = true; return true;
            case "SPELL_GD_END": d.状态_Tavrin格挡 = false; return true;
            case "ATTACK_REDY" or "ATTACK_END" or "GD_END" or "SPELL_END": 切换(d, "attack_stand"); return true;
            case "REDY_END" or "ATTACK_REDY_END": 切换(d, "stand"); return true;
            case "hj": 随机音效(音效_挥剑); return true;
            default: return false;
        }
    }

    /// <summary>The skill: every enemy within reach in the row, triple damage, force and knock-back.</summary>
    private void 横扫(Data_单位主属性 d)
    {
        d.攻击_间隔 = GameRandom.Range(-0.1f, 0.1f);
        技能_间隔 = 0;
        随机音效(音效_攻击);
        var row = Manager_游戏管理器.GetManager?.单位集_获取(d.判断_行);
        if (row == null) return;
        // A copy: a hit may change the row while we walk it.
        foreach (var u in row.ToArray())
        {
            if (!u.IsAlive() || !判断_目标判断_范围(u)) continue;
            输出.输出_伤害(u.GameObject, GameObject, 攻击伤害(d) * 技能倍率, d.攻击_力度 * 技能倍率, d.攻击_击退 * 技能倍率,
                d.移动_当前方向, 伤害_属性类型.物理, 伤害_弹药类型.近战, 破甲比例(d), 防具穿透(d));
        }
    }

    /// <summary>
    /// The block. The decision is the record's, taken once for this message on the state the hit found,
    /// so the record (which discards a blocked hit) and this answer always agree whichever runs first.
    /// </summary>
    public void 事件响应_伤害(object?[] A)
    {
        var d = Data_主属性;
        if (!d.IsAlive() || !d.判断_Tavrin格挡(A)) return;
        var attacker = (GameObject)A[1]!;

        float e = 0;
        if (d.动画_当前动画 == "spell") e = 技能格挡加成;
        else 切换(d, "gd");
        d.攻击_间隔 = 0;

        if (物体_格挡 != null)
        {
            var p = Transform.Position;
            var fx = 对象池.取出(GameObject.World, 物体_格挡,
                new Vector3(p.X + GameRandom.Range(-0.2f, 0.2f), p.Y + GameRandom.Range(0.8f, 1.4f), p.Z));
            fx.Transform.Rotation += GameRandom.Range(0f, 360f);
        }
        随机音效(音效_格挡);

        var a = attacker.GetComponent<Data_单位主属性>();
        // Two blockers facing each other would shove back and forth for ever: a block met while our own
        // counter-shove is on its way is still a block, but it sends nothing back.
        if (a == null || _反击中) return;
        float f = 0;
        if (a.判断_体型 <= 3) f = a.抗性_力度 + (a.抗性_防具_生命值 > 0 ? a.抗性_防具_力度 : 0);
        _反击中 = true;
        try
        {
            输出.输出_伤害(attacker, GameObject, 0, e + f + 1, e + 格挡击退, d.移动_当前方向,
                伤害_属性类型.物理, 伤害_弹药类型.近战, 破甲比例(d), 防具穿透(d));
        }
        finally { _反击中 = false; }
    }
}
