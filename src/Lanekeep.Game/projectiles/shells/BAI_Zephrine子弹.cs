using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The blossom bombard's shell: steers at its one target every physics step, across rows, and can strike only
/// that target, with magic. Without a valid target it is spent at once and glides to its last goal as it bursts.
/// </summary>
public sealed class BAI_Zephrine子弹 : 子弹行为
{
    protected override void FixedUpdate()
    {
        var d = Data_主属性;
        if (!d.IsAlive()) return;
        放置图像(d);
        if (d.抗性_生命值 > 0)
        {
            var t = d.判断_当前目标;
            if (t.IsAlive() && 判断_目标判断(t))
            {
                Data_移动目标 = t.Transform.Position;
                d.移动_移动方向 = 方向(Transform.Position, Data_移动目标);
                // Only the picture turns: the seed flies nose first.
                if (d.Data_Arm.IsAlive() && d.移动_移动方向 != Vector2.Zero)
                    d.Data_Arm.Transform.LocalRotation = MathF.Atan2(d.移动_移动方向.Y, d.移动_移动方向.X) * (180f / MathF.PI);
            }
            else d.抗性_生命值 = 0;
        }
        飞向(d, Data_移动目标);
        d.更新_碰撞箱扫描();
        结束检查(d);
    }

    public bool 判断_目标判断(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        if (!ReferenceEquals(data, d.判断_当前目标)) return false;
        if (!花朵三行.可远程命中(data, d.判断_阵营) || data.无法检测_子弹) return false;
        return data.判断_碰撞类型 is 单位_碰撞类型.地面 or 单位_碰撞类型.低空;
    }

    protected override void OnTriggerEnter(BoxCollider2D other)
    {
        var d = Data_主属性;
        if (!d.IsAlive() || d.抗性_生命值 <= 0) return;
        var unit = other.GameObject.GetComponent<Data_单位主属性>();
        if (unit == null || !判断_目标判断(unit)) return;
        d.抗性_生命值 -= 1;
        输出.输出_伤害(unit.GameObject, GameObject, d.攻击_伤害, d.攻击_力度, d.攻击_击退, 飞行方向(d),
            伤害_属性类型.魔法, 伤害_弹药类型.射击, d.攻击_破甲比例, d.攻击_防具穿透);
        输出.输出_随机音效(音效_攻击);
    }
}
