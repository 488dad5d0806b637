using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The blossom guard: keeps up to eight pollen orbs circling it that hunt the enemies of three rows, grows
/// stronger for every flower of its side nearby, and has a charged shield: while charged no hit harms it,
/// and the first hit other than a skill spends the charge in a counter-blast that throws back and staggers
/// every enemy next to it in its row.
/// </summary>
public sealed class AI_Calvaine : 射手行为, I盾牌格挡
{
    [ContentField("The guard's living orbs, in the order they were made (filled in play).")] public List<BAI_Calvaine子弹> 子弹_子弹集 = new();
    [ContentField("The circling slots, one per orb place (at least 8), children of the turning pivot; each points its up direction outwards.")] public List<Transform> 子弹_子弹位置 = new();
    [ContentField("Charge the shield needs before it blocks and blasts.", Unit = "s", Min = 0)] public float 技能_间隔上限 = 12;
    [ContentField("Shield charge at the start; grows towards the limit.", Unit = "s", Min = 0)] public float 技能_间隔;
    /// <summary>The counter-blast's sound.</summary>
    [ContentField("Sounds of the counter-blast.")] public List<AudioClip> 音效_技能 = new();

    public const int 子弹上限 = 8;
    public const float 子弹速度 = 7f;
    public static readonly Vector3 出生偏移 = new(0, 2, 0);
    /// <summary>Flowers count within this many sizes of the guard, enemies are blasted within 3.</summary>
    public const float 花朵范围 = 2.5f, 冲击范围 = 3f;
    public const float 冲击击退 = 200f;

    /// <summary>
    /// Each orb's object id when it joined the set. An orb is pooled: handed back it is parked, and flying again
    /// (for this guard or another) it has a new id, so an entry whose orb is parked or whose id moved is gone, as a
    /// destroyed orb was.
    /// </summary>
    private readonly List<long> _子弹编号 = new();

    /// <summary>The hit that spent the charge: the record blocks it whole even if it answers after this behaviour.</summary>
    private object?[]? _耗尽消息;

    public bool 盾牌已充能 => 技能_间隔 >= 技能_间隔上限;

    public bool 判断_盾牌格挡(object?[] A) => 盾牌已充能 || ReferenceEquals(A, _耗尽消息);

    public override void 更新_生命值更新()
    {
        var d = Data_主属性!;
        if (d.抗性_生命值 <= 0) d.动画_当前动画 = "death";
        else 设置槽位("光芒", 盾牌已充能 ? 0 : -1);
    }

    /// <summary>A gone orb leaves the set; the circling ones take the slots of their places, so the ring closes up.</summary>
    public void 更新_子弹更新()
    {
        // The set was filled from outside (a test, a copy): its orbs count as they are now.
        if (_子弹编号.Count != 子弹_子弹集.Count)
        {
            _子弹编号.Clear();
            foreach (var b in 子弹_子弹集) _子弹编号.Add(b.IsAlive() ? b.GameObject.InstanceId : 0);
        }
        for (int i = 0; i < 子弹_子弹集.Count; i++)
        {
            var b = 子弹_子弹集[i];
            if (!b.IsAlive() || b.GameObject.Parked || b.GameObject.InstanceId != _子弹编号[i])
            {
                子弹_子弹集.RemoveAt(i);
                _子弹编号.RemoveAt(i);
                continue; // the orb that moved up into i waits for the next frame
            }
            if (b.状态_子弹状态 == BAI_Calvaine子弹.Calvaine子弹状态.环绕 && i < 子弹_子弹位置.Count) b.Data_目标 = 子弹_子弹位置[i];
        }
    }

    public override void 更新_状态更新()
    {
        更新_子弹更新();
        var d = Data_主属性!;
        d.移动_当前方向 = d.移动_前进方向;
        充能(d);
        if (技能_间隔上限 > 技能_间隔) 技能_间隔 += 充能步长(d);

        // A blast in progress is not cut short by the stun.
        if (d.状态_晕厥 > 0 && d.动画_当前动画 is not ("death" or "hit" or "bhit" or "spell")) d.动画_当前动画 = "yj";
        else if (d.动画_当前动画 == "yj") d.动画_当前动画 = "stand";

        // No target needed: the orbs find their own.
        if (d.动画_当前动画 == "stand" && d.攻击_间隔上限 <= d.攻击_间隔 && 子弹_子弹集.Count < 子弹上限) 切换(d, "attack");
        else if (d.动画_当前动画 == "attack" && d.状态_无法攻击) 切换(d, "stand");
    }

    /// <summary>The flower bonus: every flower of its side nearby adds its tag count, up to 10 (+1.0 damage modifier).</summary>
    public override void 更新_目标集判断()
    {
        var d = Data_主属性;
        if (!d.IsAlive() || d.判断_行 == 0) return;
        d.状态_Buff_Calvaine = 花朵三行.花朵计数(0, d.判断_行, Transform.Position.X, d.判断_阵营, d.属性_尺寸 * 花朵范围, true);
    }

    public override bool 判断_目标判断(Data_单位主属性 data) => 判断_目标判断_花朵(data);

    /// <summary>Whether a unit counts as a flower for the bonus (the cap aside).</summary>
    public bool 判断_目标判断_花朵(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        return 花朵三行.是花朵(data, d.判断_阵营, Transform.Position.X, d.属性_尺寸 * 花朵范围, d.判断_行, true);
    }

    /// <summary>The counter-blast reaches the enemies of its own row next to it, melee-undetectable ones spared.</summary>
    public bool 判断_目标判断_范围(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        if (data.抗性_生命值 <= 0 || data.判断_阵营 == d.判断_阵营) return false;
        if (data.无法检测_真实 || data.无法检测_隐形 || data.无法检测_近战) return false;
        if (data.判断_碰撞类型 is not (单位_碰撞类型.地面 or 单位_碰撞类型.低矮 or 单位_碰撞类型.低空)) return false;
        if (边缘距离(Transform.Position.X, data) > d.属性_尺寸 * 冲击范围) return false;
        return data.判断_行 == d.判断_行;
    }

    protected override bool 响应_单位事件(Data_单位主属性 d, string name)
    {
        if (name != "ATTACK") return false;
        造子弹(d);
        return true;
    }

    /// <summary>A new orb above the guard; it takes its damage from the guard only when it strikes.</summary>
    private void 造子弹(Data_单位主属性 d)
    {
        d.攻击_间隔 = 0;
        随机音效(音效_攻击);
        if (物体_子弹 == null) return;
        var go = 对象池.取出(GameObject.World, 物体_子弹, Transform.Position + 出生偏移);
        var rec = go.GetComponent<Data_子弹主属性>();
        var orb = go.GetComponent<BAI_Calvaine子弹>();
        if (rec == null || orb == null) return;
        rec.判断_主人 = d;
        rec.判断_阵营 = d.判断_阵营;
        // The orb meets the other side's units whichever side the guard is on (a sandbox may field it for either).
        输出.输出_阵营_子弹(rec, d.判断_阵营);
        rec.抗性_生命值_上限 = 1;
        rec.抗性_生命值 = 1;
        rec.移动_移动速度 = 子弹速度;
        子弹_子弹集.Add(orb);
        _子弹编号.Add(go.InstanceId);
    }

    public override void 事件响应_伤害(object?[] A)
    {
        var d = Data_主属性;
        if (!d.IsAlive()) return;
        var m = (伤害_弹药类型)A[7]!;
        if (m == 伤害_弹药类型.技能 || !盾牌已充能)
        {
            // The blast plays out whole: no flinch cuts it short.
            if (d.动画_当前动画 != "spell") 受击反应(d, 受击力度(d, A));
            return;
        }
        _耗尽消息 = A;
        技能_间隔 = 0;
        切换(d, "spell");
        随机音效(音效_技能);
        foreach (var u in 花朵三行.单位(d.判断_行))
        {
            if (!判断_目标判断_范围(u)) continue;
            float force = 2 * (u.抗性_力度 + (u.抗性_防具_生命值 > 0 ? u.抗性_防具_力度 : 0));
            输出.输出_伤害(u.GameObject, GameObject, 0, force, 冲击击退, d.移动_当前方向, 伤害_属性类型.魔法, 伤害_弹药类型.爆炸,
                破甲比例(d), 防具穿透(d));
        }
    }
}
