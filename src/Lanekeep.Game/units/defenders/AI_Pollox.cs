using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The punching plant: punches the nearest enemy within reach on either side of it in its row, turning to
/// face it; close enemies fly three times as far, and an enemy the punch leaves at its corpse threshold is
/// finished with an uppercut. Every enemy in reach beyond the first speeds its punches up by a tenth.
/// </summary>
public sealed class AI_Pollox : 单位行为
{
    public List<AudioClip> 音效_攻击 = new();
    public List<AudioClip> 音效_上勾拳 = new();

    /// <summary>Closer than this (centre to centre) a punch knocks back <see cref="近身击退倍率"/> times as far.</summary>
    public const float 近身距离 = 2;
    public const float 近身击退倍率 = 3;
    /// <summary>The uppercut launches the body by this many times its own knock-back resistance.</summary>
    public const float 上勾拳击退倍率 = 10;
    /// <summary>At most this many enemies count towards the crowd bonus (bonus = count − 1).</summary>
    public const int 人群上限 = 6;

    protected override string 初始动画 => AI_Merrowin.花的初始动画(Data_主属性);

    private static bool 出拳中(string state) => state is "attack" or "spell";

    public override void 更新_生命值更新()
    {
        var d = Data_主属性!;
        if (d.抗性_生命值 <= 0) d.动画_当前动画 = "death";
    }

    public override void 更新_状态更新()
    {
        var d = Data_主属性!;
        // A punch keeps the way it turned: knock-back and uppercut go away from the plant, not forward.
        if (!出拳中(d.动画_当前动画)) d.移动_当前方向 = d.移动_前进方向;
        if (d.攻击_间隔上限 > d.攻击_间隔)
            d.攻击_间隔 += 游戏速度 * Time.DeltaTime * d.状态_全局动画 * d.状态_攻击动画;
        if (d.判断_当前目标 != null && (!d.判断_当前目标.IsAlive() || !判断_目标判断(d.判断_当前目标)))
            d.判断_当前目标 = null;

        switch (d.动画_当前动画)
        {
            case "stand":
                var t = d.判断_当前目标;
                if (t != null && d.攻击_间隔上限 <= d.攻击_间隔)
                {
                    重新开始(d, "attack");
                    float size = d.属性_尺寸;
                    d.移动_当前方向 = t.Transform.Position.X > Transform.Position.X ? 1 : -1;
                    Transform.LocalScale = new Vector3(size * d.移动_当前方向, size, size);
                }
                break;
            case "attack":
                if (d.状态_无法攻击) 重新开始(d, "stand");
                break;
        }
    }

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
        if (!出拳中(d.动画_当前动画))
        {
            d.移动_当前方向 = d.移动_前进方向;
            Transform.LocalScale = new Vector3(size * d.移动_当前方向, size, size);
        }
        var arm = d.Data_Arm;
        if (arm.IsAlive()) arm.Transform.LocalPosition = new Vector3(0, d.移动_高度, 0);

        if (d.状态_晕厥 > 0)
        {
            if (d.动画_当前动画 is not ("death" or "hit" or "bhit")) d.动画_当前动画 = "yj";
        }
        else if (d.动画_当前动画 == "yj") d.动画_当前动画 = "stand";

        if (d.动画_当前动画 != d.动画_播放动画)
        {
            d.动画_播放动画 = d.动画_当前动画;
            播放状态动画(d.动画_当前动画, 1);
        }

        if (当前动画状态 == null) return;
        float k = 游戏速度;
        switch (d.动画_播放动画)
        {
            case "attack" or "spell":
                当前动画状态.TimeScale = d.状态_全局动画 * d.状态_攻击动画 * k * GameRandom.Range(0.95f, 1.05f);
                break;
            case "stand" or "redy" or "yj" or "hit" or "bhit" or "death":
                当前动画状态.TimeScale = d.状态_全局动画 * d.状态_移动动画 * k * GameRandom.Range(0.8f, 1.2f);
                break;
        }
    }

    /// <summary>Picks the nearest punch target and counts the crowd in reach (corpses included) for the bonus.</summary>
    public override void 更新_目标集判断()
    {
        var d = Data_主属性;
        if (!d.IsAlive() || d.判断_行 == 0) return;
        var row = Manager_游戏管理器.GetManager?.单位集_获取(d.判断_行);
        if (row == null) return;
        int count = 0;
        for (int i = 0; i < row.Count; i++)
        {
            var e = row[i];
            if (!e.IsAlive()) continue;
            if (判断_目标判断(e)) d.判断_当前目标 = e;
            if (count < 人群上限 && 判断_目标判断_范围内(e)) count++;
        }
        d.状态_Buff_Pollox = count > 0 ? count - 1 : 0;
    }

    /// <summary>The punch test: a living, non-corpse enemy within reach on either side, nearer than the current target.</summary>
    public override bool 判断_目标判断(Data_单位主属性 data)
    {
        if (data.抗性_生命值 <= data.抗性_生命值_尸体 || !判断_目标判断_范围内(data)) return false;
        var cur = Data_主属性!.判断_当前目标;
        if (!cur.IsAlive() || ReferenceEquals(cur, data)) return true;
        float x = Transform.Position.X;
        return 边缘距离(x, data) < 边缘距离(x, cur);
    }

    /// <summary>The crowd test: any enemy with health left within reach on either side, corpses too.</summary>
    public bool 判断_目标判断_范围内(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        if (data.抗性_生命值 <= 0) return false;
        if (data.判断_阵营 == d.判断_阵营 || data.无法检测_真实 || data.无法检测_隐形 || data.无法检测_近战) return false;
        if (data.判断_碰撞类型 is not (单位_碰撞类型.地面 or 单位_碰撞类型.低矮 or 单位_碰撞类型.低空)) return false;
        if (边缘距离(Transform.Position.X, data) > d.攻击_范围 * d.属性_尺寸) return false;
        return data.判断_行 == d.判断_行;
    }

    public override void 响应_事件响应(string type, ArmatureEvent e)
    {
        var d = Data_主属性;
        if (!d.IsAlive() || IsDestroyed) return;
        switch (e.Name)
        {
            case "ATTACK":
                出拳(d);
                break;
            case "REDY_END" or "HIT_END" or "ATTACK_END" or "SPELL_END":
                重新开始(d, "stand");
                break;
            case "DEATH":
                GameObject.World.Destroy(GameObject);
                break;
        }
    }

    private void 出拳(Data_单位主属性 d)
    {
        d.攻击_间隔 = 0;
        更新_目标集判断();
        var t = d.判断_当前目标;
        if (!t.IsAlive()) return;
        float r = GameRandom.Range(0.75f, 1.25f);
        float m = MathF.Abs(Transform.Position.X - t.Transform.Position.X) < 近身距离 ? 近身击退倍率 : 1;
        float 破甲 = (d.攻击_破甲比例 + d.状态_附加_破甲比例) * d.状态_修正_破甲比例;
        float 穿透 = d.攻击_防具穿透 * d.状态_修正_防具穿透;
        输出.输出_伤害(t.GameObject, GameObject, (d.攻击_伤害 + d.状态_附加_攻击伤害) * d.状态_修正_攻击伤害,
            r * d.攻击_力度, m * r * d.攻击_击退, d.移动_当前方向, 伤害_属性类型.物理, 伤害_弹药类型.近战, 破甲, 穿透);

        if (t.IsAlive() && t.抗性_生命值 <= t.抗性_生命值_尸体)
        {
            输出.输出_伤害(t.GameObject, GameObject, 0, r * d.攻击_力度, 上勾拳击退倍率 * t.抗性_击退, d.移动_当前方向,
                伤害_属性类型.物理, 伤害_弹药类型.近战, 破甲, 穿透);
            t.抗性_生命值 = 0;
            重新开始(d, "spell");
            随机音效(音效_上勾拳);
        }
        else 随机音效(音效_攻击);
    }

    public void 事件响应_伤害(object?[] A)
    {
        var d = Data_主属性;
        if (!d.IsAlive()) return;
        float f = Convert.ToSingle(A[3]);
        if (d.抗性_防具_生命值 > 0) f -= d.抗性_防具_力度;
        if (f > d.抗性_力度 && d.动画_当前动画 != "bhit") 重新开始(d, "hit");
        if (f > 2 * d.抗性_力度) 重新开始(d, "bhit");
    }
}
