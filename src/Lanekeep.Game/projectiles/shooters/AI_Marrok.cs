using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The shooter warrior, the straight shooter's upgraded form: placed over a levelled shooter it takes over its
/// experience and climbs back to its level at once. It shoots and levels like the shooter; at the top level it
/// fires a big projectile that flies faster and lands twice as hard in force, knock-back and armour break.
/// </summary>
public class AI_Marrok : AI_Jaskin
{
    [ContentField("Shot at level 4 instead of the ordinary projectile.")] public GameObject? 物体_大子弹;

    public const float 大子弹速度 = 18f;

    /// <summary>Placed from an upgrade card: already grown, no planting and no promotion bonus.</summary>
    protected override bool 有种植动画 => false;

    protected override void 发射(Data_单位主属性 d)
    {
        bool top = d.经验_等级 == 4;
        float a = top ? 2 : 1;
        d.攻击_间隔 = GameRandom.Range(-0.1f, 0.1f);
        随机音效(音效_攻击);
        var shot = 发射子弹(top ? 物体_大子弹 : 物体_子弹, 枪口距离);
        if (shot == null) return;
        shot.判断_主人 = d;
        shot.发射_填充(d, GameRandom.Range(0.5f, 3f));
        shot.攻击_力度 *= a;
        shot.攻击_击退 *= a;
        // Only the warrior's own ratio doubles; what equipment adds stays as it is.
        shot.攻击_破甲比例 = (a * d.攻击_破甲比例 + d.状态_附加_破甲比例) * d.状态_修正_破甲比例;
        shot.发射_运动(new Vector2(d.移动_当前方向, 0), top ? 大子弹速度 : 子弹速度, 子弹高度, d.移动_当前方向);
    }
}
