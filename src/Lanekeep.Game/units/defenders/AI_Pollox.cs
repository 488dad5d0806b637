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
    [ContentField("Punch sounds; one plays per landed punch not followed by an uppercut.")] public List<AudioClip> 音效_攻击 = new();
    [ContentField("Uppercut sounds; one plays per uppercut.")] public List<AudioClip> 音效_上勾拳 = new();

    /// <summary>Closer than this (centre to centre) a punch knocks back <see cref="近身击退倍率"/> times as far.</summary>
    public const float 近身距离 = 2;
    public const float 近身击退倍率 = 3;
    /// <summary>The uppercut launches the body by this many times its own knock-back resistance.</summary>
    public const float 上勾拳击退倍率 = 10;
    /// <summary>At most this many enemies count towards the crowd bonus (bonus = count − 1).</summary>
    public const int 人群上限 = 6;

    protected override string 初始动画 => 种植初始动画("redy", "stand");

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
        充能(d);
        放弃失效目标(d);

        switch (d.动画_当前动画)
        {
            case "stand":
                var t = d.判断_当前目标;
                if (t != null && d.攻击_间隔上限 <= d.攻击_间隔)
                {
                    切换(d, "attack");
                    float size = d.属性_尺寸;
                    d.移动_当前方向 = t.Transform.Position.X > Transform.Position.X ? 1 : -1;
                    Transform.LocalScale = new Vector3(size * d.移动_当前方向, size, size);
                }
                break;
            case "attack":
                if (d.状态_无法攻击) 切换(d, "stand");
                break;
        }
    }

    /// <summary>A punch keeps the way it turned; otherwise the plant faces forward and shows its stun.</summary>
    public override void 更新_动画更新()
    {
        var d = Data_主属性!;
        if (!出拳中(d.动画_当前动画)) d.移动_当前方向 = d.移动_前进方向;
        更新_晕厥显示(d);
        base.更新_动画更新();
    }

    protected override 节奏 动画节奏(string state) =>
        出拳中(state) ? new 节奏(动画因子.攻击, 0.95f, 1.05f) : base.动画节奏(state);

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
    public override bool 判断_目标判断(Data_单位主属性 data) =>
        data.抗性_生命值 > data.抗性_生命值_尸体 && 判断_目标判断_范围内(data) && 比当前目标近(data);

    /// <summary>The crowd test: any enemy with health left within reach on either side, corpses too.</summary>
    public bool 判断_目标判断_范围内(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        if (data.抗性_生命值 <= 0 || !可攻击(data, 远程: false)) return false;
        if (边缘距离(Transform.Position.X, data) > d.攻击_范围 * d.属性_尺寸) return false;
        return data.判断_行 == d.判断_行;
    }

    protected override bool 响应_单位事件(Data_单位主属性 d, string name)
    {
        if (name != "ATTACK") return false;
        出拳(d);
        return true;
    }

    private void 出拳(Data_单位主属性 d)
    {
        d.攻击_间隔 = 0;
        更新_目标集判断();
        var t = d.判断_当前目标;
        if (!t.IsAlive()) return;
        float r = GameRandom.Range(0.75f, 1.25f);
        float m = MathF.Abs(Transform.Position.X - t.Transform.Position.X) < 近身距离 ? 近身击退倍率 : 1;
        float 破甲 = 破甲比例(d), 穿透 = 防具穿透(d);
        输出.输出_伤害(t.GameObject, GameObject, 攻击伤害(d),
            r * d.攻击_力度, m * r * d.攻击_击退, d.移动_当前方向, 伤害_属性类型.物理, 伤害_弹药类型.近战, 破甲, 穿透);

        if (t.IsAlive() && t.抗性_生命值 <= t.抗性_生命值_尸体)
        {
            输出.输出_伤害(t.GameObject, GameObject, 0, r * d.攻击_力度, 上勾拳击退倍率 * t.抗性_击退, d.移动_当前方向,
                伤害_属性类型.物理, 伤害_弹药类型.近战, 破甲, 穿透);
            t.抗性_生命值 = 0;
            切换(d, "spell");
            随机音效(音效_上勾拳);
        }
        else 随机音效(音效_攻击);
    }

    [不留存消息]
    public void 事件响应_伤害(object?[] A)
    {
        var d = Data_主属性;
        if (d.IsAlive()) 受击反应(d, 受击力度(d, A));
    }
}
