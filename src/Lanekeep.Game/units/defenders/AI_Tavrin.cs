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
    public List<AudioClip> 音效_攻击 = new();
    public List<AudioClip> 音效_格挡 = new();
    public List<AudioClip> 音效_挥剑 = new();
    public GameObject? 物体_格挡;
    public float 技能_间隔上限;
    public float 技能_间隔;

    public const float 技能倍率 = 3;
    public const float 格挡击退 = 12;
    public const float 技能格挡加成 = 6;

    float I点击技能.技能_间隔 => 技能_间隔;
    float I点击技能.技能_间隔上限 => 技能_间隔上限;

    /// <summary>True while this unit's own counter-shove is being delivered.</summary>
    private bool _反击中;

    protected override string 初始动画 => AI_Merrowin.花的初始动画(Data_主属性);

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
        float step = 游戏速度 * Time.DeltaTime * d.状态_全局动画 * d.状态_攻击动画;
        d.移动_当前方向 = d.移动_前进方向;
        if (d.攻击_间隔上限 > d.攻击_间隔) d.攻击_间隔 += step;
        if (技能_间隔上限 > 技能_间隔) 技能_间隔 += step;
        if (d.判断_当前目标 != null && (!d.判断_当前目标.IsAlive() || !判断_目标判断(d.判断_当前目标)))
            d.判断_当前目标 = null;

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

    /// <summary>A state step switch: skipped when the state already holds the name.</summary>

    /// <summary>Sets the state and forgets the playing one, so its animation starts again even on the same name.</summary>
    private static void 重新开始(Data_单位主属性 d, string state)
    {
        d.动画_当前动画 = state;
        d.动画_播放动画 = "";
    }

    public override void 更新_动画更新()
    {
        var d = Data_主属性!;
        float size = d.属性_尺寸;
        Transform.LocalScale = new Vector3(size * d.移动_当前方向, size, size);
        var arm = d.Data_Arm;
        if (arm.IsAlive()) arm.Transform.LocalPosition = new Vector3(0, d.移动_高度, 0);

        if (d.动画_当前动画 != d.动画_播放动画)
        {
            d.动画_播放动画 = d.动画_当前动画;
            播放状态动画(d.动画_当前动画, 1);
        }

        if (当前动画状态 == null) return;
        float k = 游戏速度;
        switch (d.动画_播放动画)
        {
            case "stand" or "redy" or "death":
                当前动画状态.TimeScale = d.状态_全局动画 * d.状态_移动动画 * k * GameRandom.Range(0.8f, 1.2f);
                break;
            case "attack_redy" or "attack_stand" or "attack" or "attack_end":
                当前动画状态.TimeScale = d.状态_全局动画 * d.状态_攻击动画 * k * GameRandom.Range(0.8f, 1.2f);
                break;
            // The block and the skill keep their exact timing: their windows are frame events.
            case "gd":
                当前动画状态.TimeScale = d.状态_全局动画 * d.状态_移动动画 * k;
                break;
            case "spell":
                当前动画状态.TimeScale = d.状态_全局动画 * d.状态_攻击动画 * k;
                break;
        }
    }

    public override void 更新_目标集判断() => 扫描本行();

    /// <summary>The strike's test: in reach, in front, in the row, and nearer than the current target.</summary>
    public override bool 判断_目标判断(Data_单位主属性 data)
    {
        if (!判断_目标判断_范围(data)) return false;
        var cur = Data_主属性!.判断_当前目标;
        if (!cur.IsAlive() || ReferenceEquals(cur, data)) return true;
        float x = Transform.Position.X;
        return 边缘距离(x, data) < 边缘距离(x, cur);
    }

    /// <summary>The skill's test: every enemy the sword reaches, near or far within reach.</summary>
    public bool 判断_目标判断_范围(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        if (data.抗性_生命值 <= 0) return false;
        if (data.判断_阵营 == d.判断_阵营 || data.无法检测_真实 || data.无法检测_隐形 || data.无法检测_近战) return false;
        if (data.判断_碰撞类型 is not (单位_碰撞类型.地面 or 单位_碰撞类型.低矮 or 单位_碰撞类型.低空)) return false;
        float x = Transform.Position.X, dx = data.Transform.Position.X;
        if (d.移动_当前方向 > 0 ? dx < x : dx > x) return false;
        if (边缘距离(x, data) > d.攻击_范围 * d.属性_尺寸) return false;
        return data.判断_行 == d.判断_行;
    }

    public override void 响应_事件响应(string type, ArmatureEvent e)
    {
        var d = Data_主属性;
        if (!d.IsAlive() || IsDestroyed) return;
        switch (e.Name)
        {
            case "ATTACK":
                打击(d);
                break;
            case "SPELL":
                横扫(d);
                break;
            case "SPELL_GD":
                d.状态_Tavrin格挡 = true;
                break;
            case "SPELL_GD_END":
                d.状态_Tavrin格挡 = false;
                break;
            case "ATTACK_REDY" or "ATTACK_END" or "GD_END" or "SPELL_END":
                重新开始(d, "attack_stand");
                break;
            case "REDY_END" or "ATTACK_REDY_END":
                重新开始(d, "stand");
                break;
            case "hj":
                随机音效(音效_挥剑);
                break;
            case "DEATH":
                GameObject.World.Destroy(GameObject);
                break;
        }
    }

    private void 打击(Data_单位主属性 d)
    {
        d.攻击_间隔 = GameRandom.Range(-0.1f, 0.1f);
        更新_目标集判断();
        var t = d.判断_当前目标;
        if (!t.IsAlive()) return;
        float r = GameRandom.Range(0.75f, 1.25f);
        输出.输出_伤害(t.GameObject, GameObject, 伤害(d), r * d.攻击_力度, r * d.攻击_击退, d.移动_当前方向,
            伤害_属性类型.物理, 伤害_弹药类型.近战, 破甲(d), 穿透(d));
        随机音效(音效_攻击);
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
            输出.输出_伤害(u.GameObject, GameObject, 伤害(d) * 技能倍率, d.攻击_力度 * 技能倍率, d.攻击_击退 * 技能倍率,
                d.移动_当前方向, 伤害_属性类型.物理, 伤害_弹药类型.近战, 破甲(d), 穿透(d));
        }
    }

    private static float 伤害(Data_单位主属性 d) => (d.攻击_伤害 + d.状态_附加_攻击伤害) * d.状态_修正_攻击伤害;
    private static float 破甲(Data_单位主属性 d) => (d.攻击_破甲比例 + d.状态_附加_破甲比例) * d.状态_修正_破甲比例;
    private static float 穿透(Data_单位主属性 d) => d.攻击_防具穿透 * d.状态_修正_防具穿透;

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
        else 重新开始(d, "gd");
        d.攻击_间隔 = 0;

        if (物体_格挡 != null)
        {
            var p = Transform.Position;
            var fx = GameObject.World.Instantiate(物体_格挡,
                new Vector3(p.X + GameRandom.Range(-0.2f, 0.2f), p.Y + GameRandom.Range(0.8f, 1.4f), p.Z), 0f);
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
                伤害_属性类型.物理, 伤害_弹药类型.近战, 破甲(d), 穿透(d));
        }
        finally { _反击中 = false; }
    }
}
