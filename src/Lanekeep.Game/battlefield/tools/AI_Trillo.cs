using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The rake: strikes the largest enemy next to it (the nearest of equally large ones) with the damage of its
/// skill record and stuns it for 4 s.
/// </summary>
public sealed class AI_Trillo : 工具行为
{
    [ContentField("Raking sounds.")] public List<AudioClip> 音效_攻击 = new();

    public const float 晕厥时间 = 4f;

    /// <summary>The tool's own object is a melee box of its side, so its trigger meets the other side's units.</summary>
    protected override void 准备() => 输出.输出_阵营_近战碰撞(Transform, Data_主属性!.判断_阵营);

    /// <summary>Every unit that passes replaces the last, so the scan ends on the largest in reach.</summary>
    public override void 更新_目标集判断()
    {
        foreach (var c in 判断_当前目标集)
            if (c.IsAlive() && 判断_目标判断(c)) 判断_当前目标 = c;
    }

    public override bool 判断_目标判断(Data_单位主属性 c)
    {
        var d = Data_主属性;
        if (d == null || c.抗性_生命值 <= 0 || c.判断_阵营 == d.判断_阵营 || !可检测(c)) return false;
        if (c.判断_碰撞类型 is not (单位_碰撞类型.地面 or 单位_碰撞类型.低矮 or 单位_碰撞类型.低空)) return false;
        float dist = 边缘距离(c);
        if (dist > 作用距离) return false;
        var cur = 判断_当前目标;
        if (!cur.IsAlive() || cur == c) return true;
        if (c.判断_体型 != cur.判断_体型) return c.判断_体型 > cur.判断_体型;
        return dist < 边缘距离(cur);
    }

    protected override void 响应_事件(string name)
    {
        if (name != "ATTACK") return;
        更新_目标集判断();
        var t = 判断_当前目标;
        var d = Data_主属性!;
        if (!t.IsAlive()) return;
        输出.输出_伤害(t.GameObject, GameObject, d.攻击_伤害, d.攻击_力度, d.攻击_击退, d.移动_当前方向,
            伤害_属性类型.物理, 伤害_弹药类型.近战, d.攻击_破甲比例, d.攻击_防具穿透);
        输出.输出_随机音效(音效_攻击);
        输出.输出_状态(t, "晕厥", 晕厥时间);
    }
}
