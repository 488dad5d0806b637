using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The blossom bombard's shell: steers at its one target every physics step, across rows, and can strike only
/// that target, with magic. Without a valid target it is spent at once and glides to its last goal as it bursts.
/// </summary>
public sealed class BAI_Zephrine子弹 : 追踪子弹行为
{
    protected override 伤害_属性类型 伤害属性 => 伤害_属性类型.魔法;

    protected override void 转向(Data_子弹主属性 d, Armature? arm)
    {
        var t = d.判断_当前目标;
        if (!t.IsAlive() || !判断_目标判断(t))
        {
            d.抗性_生命值 = 0;
            return;
        }
        瞄准(d, t.Transform.Position);
        // Only the picture turns: the seed flies nose first.
        if (arm.IsAlive() && d.移动_移动方向.LengthSquared() > 0)
            arm.Transform.LocalRotation = MathF.Atan2(d.移动_移动方向.Y, d.移动_移动方向.X) * (180f / MathF.PI);
    }

    public override bool 判断_目标判断(Data_单位主属性 data) =>
        ReferenceEquals(data, Data_主属性!.判断_当前目标) && 可追踪(data);
}
