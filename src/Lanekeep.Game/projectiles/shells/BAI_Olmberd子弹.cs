using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The leaf bud: flies a high arc to its aim point, can strike only near the ground at the end of it, may stun
/// the small walker it strikes, and bursts where it comes down.
/// </summary>
public class BAI_Olmberd子弹 : 子弹行为
{
    [ContentField("The shell has come down to strike height once; the next landing spends it.")] public bool 判断_落地;

    public override void 重用前(Component 模板)
    {
        base.重用前(模板);
        判断_落地 = ((BAI_Olmberd子弹)模板).判断_落地;
    }

    /// <summary>Fall of the arc's vertical speed per unit of arc time.</summary>
    public const float 重力 = 50f;
    /// <summary>Spin, degrees per second; clockwise for a shell thrown to the right.</summary>
    public const float 旋转速度 = 600f;
    /// <summary>The strike window opens when the shell comes down to this height.</summary>
    public const float 落地高度 = 1f;
    /// <summary>How far the shell may be above a body (or below its feet) and still strike it.</summary>
    public const float 高度容差 = 0.5f;
    public const float 晕厥时间 = 4f;
    /// <summary>Body class whose stun chance is one half; the chance falls off as 50 / class.</summary>
    public const float 晕厥基准 = 50f;

    /// <summary>A target that died or left the row is let go; the shell still comes down where it was aimed.</summary>
    protected override void 更新_目标跟踪(Data_子弹主属性 d)
    {
        var target = d.判断_当前目标;
        if (target == null) return;
        if (!target.IsAlive()) d.判断_当前目标 = null;
        else if (!判断_目标判断(target))
        {
            d.判断_当前目标 = null;
            重置碰撞箱(d);
        }
    }

    /// <summary>The burst sounds where the shell comes down, struck or not.</summary>
    protected override void 事件_用尽(Data_子弹主属性 d) => 输出.输出_随机音效(音效_攻击);

    /// <summary>
    /// One step of the arc. The height advances with the previous step's vertical speed before gravity takes
    /// its share; the first time the shell is low enough the collider is re-armed so that bodies it already
    /// overlaps are tested again at the new height.
    /// </summary>
    protected override void 更新_飞行(Data_子弹主属性 d, Armature? arm)
    {
        float dt = Time.DeltaTime, k = 游戏速度, m = d.移动_速度倍率;
        float s = d.移动_移动方向.X >= 0 ? 1 : -1;
        if (arm.IsAlive()) arm.Transform.LocalRotation += dt * s * -旋转速度 * k;
        var step = d.移动_移动方向 * d.移动_移动速度 * dt * k;
        Transform.Translate(step.X, step.Y);
        d.判断_高度 += d.移动_Y速度 * dt * k * m;
        d.移动_Y速度 += dt * -重力 * k * m;

        if (d.判断_高度 < 0)
        {
            d.判断_高度 = 0;
            if (判断_落地) d.抗性_生命值 = 0;
            else
            {
                判断_落地 = true;
                重置碰撞箱(d);
            }
        }
        else if (!判断_落地 && d.判断_高度 <= 落地高度)
        {
            判断_落地 = true;
            重置碰撞箱(d);
        }
    }

    /// <summary>High in the arc the shell passes over a body: the height band comes first.</summary>
    protected override bool 可击中(Data_单位主属性 unit) => 判断_高度范围(unit) && 判断_目标判断(unit);

    protected override void 击中(Data_子弹主属性 d, Data_单位主属性 u)
    {
        事件_击中(d, u);
        d.抗性_生命值 -= 1;
        输出伤害(d, u, 伤害_弹药类型.投掷);
        晕厥判定(u);
    }

    /// <summary>High in the arc the shell passes over a body; it strikes only within half a unit of it.</summary>
    public bool 判断_高度范围(Data_单位主属性 u)
    {
        float h = Data_主属性!.判断_高度;
        return u.判断_高度 <= h + 高度容差 && u.判断_身高 >= h - 高度容差;
    }

    /// <summary>
    /// Small bodies may be knocked dizzy: a half chance for body class 1, a quarter for 2, certain at 0.5 or
    /// less. Larger bodies, and heads under an intact armour piece that guards them, never are.
    /// </summary>
    private static void 晕厥判定(Data_单位主属性 u)
    {
        if (u.判断_体型 > 2) return;
        if (u.抗性_防具_头部保护 && u.抗性_防具_生命值 > 0) return;
        if (GameRandom.Range(0f, 100f) <= 晕厥基准 / u.判断_体型) 输出.输出_状态(u, "晕厥", 晕厥时间);
    }

    /// <summary>The strike test without the height band; low bodies count too, since the shell comes down on them.</summary>
    public override bool 判断_目标判断(Data_单位主属性 data) => 可见目标(data, 含低矮: true) && data.判断_行 == Data_主属性!.判断_行;

    /// <summary>Just before a strike is delivered.</summary>
    protected virtual void 事件_击中(Data_子弹主属性 d, Data_单位主属性 u) { }
}
