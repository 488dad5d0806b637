using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The leaf bud: flies a high arc to its aim point, can strike only near the ground at the end of it, may stun
/// the small walker it strikes, and bursts where it comes down.
/// </summary>
public class BAI_Olmberd子弹 : Component
{
    public Data_子弹主属性? Data_主属性;
    public List<AudioClip> 音效_攻击 = new();
    public bool 判断_落地;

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

    private Action<string, ArmatureEvent>? _listener;

    protected static float 游戏速度 => Manager_游戏管理器.当前游戏速度;

    protected override void Start()
    {
        var d = Data_主属性;
        if (!d.IsAlive()) return;
        d.初始化_碰撞箱();
        var arm = d.Data_Arm;
        if (arm.IsAlive()) arm.Animation.Play("zd_stand");
        FixedUpdate();
        if (arm.IsAlive())
        {
            _listener = 响应_事件响应;
            arm.AddEventListener("frameEvent", _listener);
        }
    }

    protected override void OnDestroy()
    {
        var arm = Data_主属性?.Data_Arm;
        if (_listener != null && arm != null) arm.RemoveEventListener("frameEvent", _listener);
    }

    protected override void FixedUpdate()
    {
        var d = Data_主属性;
        if (!d.IsAlive()) return;
        var arm = d.Data_Arm;
        if (arm.IsAlive())
        {
            arm.Transform.LocalPosition = new Vector3(0, d.判断_高度, 0);
            arm.SortingOrder = 单位行为.绘制顺序(Transform.Position.Y) + 100;
        }

        if (d.抗性_生命值 > 0) 更新_弧线(d, arm);

        d.更新_碰撞箱扫描();

        // A target that died or left the row is let go; the shell still comes down where it was aimed.
        var target = d.判断_当前目标;
        if (target != null)
        {
            if (!target.IsAlive()) d.判断_当前目标 = null;
            else if (!判断_目标判断(target))
            {
                d.判断_当前目标 = null;
                重置碰撞箱(d);
            }
        }

        if (d.抗性_生命值 <= 0 && !d.状态_命中)
        {
            输出.输出_随机音效(音效_攻击);
            d.状态_命中 = true;
            if (arm.IsAlive())
            {
                var burst = arm.Animation.Play("zd_death");
                if (burst != null) burst.TimeScale = 1;
                arm.Transform.LocalRotation += GameRandom.Range(0f, 360f);
            }
            事件_结束(d);
        }
    }

    /// <summary>
    /// One step of the arc. The height advances with the previous step's vertical speed before gravity takes
    /// its share; the first time the shell is low enough the collider is re-armed so that bodies it already
    /// overlaps are tested again at the new height.
    /// </summary>
    private void 更新_弧线(Data_子弹主属性 d, Armature? arm)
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

    /// <summary>Off and on again: every body the box overlaps enters anew at the next contact pass.</summary>
    protected static void 重置碰撞箱(Data_子弹主属性 d)
    {
        var col = d.Data_Col;
        if (!col.IsAlive()) return;
        col.Enabled = false;
        col.Enabled = true;
    }

    protected override void OnTriggerEnter(BoxCollider2D other)
    {
        var d = Data_主属性;
        if (!d.IsAlive() || d.抗性_生命值 <= 0) return;
        var u = other.GameObject.GetComponent<Data_单位主属性>();
        if (u == null || !判断_高度范围(u) || !判断_目标判断(u)) return;
        事件_击中(d, u);
        d.抗性_生命值 -= 1;
        输出.输出_伤害(u.GameObject, GameObject, d.攻击_伤害, d.攻击_力度, d.攻击_击退,
            d.移动_移动方向.X < 0 ? -1 : 1, 伤害_属性类型.物理, 伤害_弹药类型.投掷, d.攻击_破甲比例, d.攻击_防具穿透);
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
    public virtual bool 判断_目标判断(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        if (data.抗性_生命值 <= 0 || data.判断_阵营 == d.判断_阵营) return false;
        if (data.无法检测_真实 || data.无法检测_隐形 || data.无法检测_远程 || data.无法检测_子弹) return false;
        if (data.判断_碰撞类型 is not (单位_碰撞类型.地面 or 单位_碰撞类型.低矮 or 单位_碰撞类型.低空)) return false;
        return data.判断_行 == d.判断_行;
    }

    /// <summary>Just before a strike is delivered.</summary>
    protected virtual void 事件_击中(Data_子弹主属性 d, Data_单位主属性 u) { }

    /// <summary>Right after the end animation starts.</summary>
    protected virtual void 事件_结束(Data_子弹主属性 d) { }

    public virtual void 响应_事件响应(string type, ArmatureEvent e)
    {
        if (IsDestroyed) return;
        if (e.Name == "DEATH") GameObject.World.Destroy(GameObject);
    }
}
