using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The flight every projectile shares: start-up with its resting animation and event listener, each physics
/// step the lift and draw order, the flight (<see cref="更新_飞行"/>), the swept box, a spent projectile's end
/// animation, and the cut-off far from the field. A strike lands on the first unit whose contact passes
/// <see cref="可击中"/>; the end animation's "DEATH" removes the projectile.
/// </summary>
public abstract class 子弹行为 : Component, I可重用
{
    [ContentField("The projectile record of the same object.")] public Data_子弹主属性? Data_主属性;
    [ContentField("Hit sounds; one plays per hit.")] public List<AudioClip> 音效_攻击 = new();

    /// <summary>Projectiles draw over the units at their own height on the screen.</summary>
    public const int 绘制顺序加成 = 100;

    private Action<string, ArmatureEvent>? _listener;

    protected static float 游戏速度 => Manager_游戏管理器.当前游戏速度;

    /// <summary>
    /// Beyond this distance from the field's centre a projectile that hit nothing removes itself, so a scene
    /// without the far border does not collect strays for ever.
    /// </summary>
    protected virtual float 最远飞行距离 => float.PositiveInfinity;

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
            // Made once: a shot used again listens through the same one, bound to this same behaviour.
            _listener ??= 响应_事件响应;
            arm.AddEventListener("frameEvent", _listener);
        }
    }

    /// <summary>What its flight changed, back to the template's; a kind with more state of its own adds it.</summary>
    public virtual void 重用前(Component 模板) { }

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
            arm.SortingOrder = 单位行为.绘制顺序(Transform.Position.Y) + 绘制顺序加成;
        }

        if (d.抗性_生命值 > 0 || 用尽后仍飞行) 更新_飞行(d, arm);

        d.更新_碰撞箱扫描();
        更新_目标跟踪(d);

        if (d.抗性_生命值 <= 0 && !d.状态_命中)
        {
            // Nothing it meets from now on is struck (see OnTriggerEnter): it leaves the units' layers.
            GameObject.Layer = 物理层.用尽子弹;
            事件_用尽(d);
            d.状态_命中 = true;
            if (arm.IsAlive())
            {
                var end = arm.Animation.Play("zd_death");
                if (end != null) end.TimeScale = 1;
                arm.Transform.LocalRotation += GameRandom.Range(0f, 360f);
            }
            事件_结束(d);
        }

        if (!d.状态_命中 && Transform.Position.Length() > 最远飞行距离) 对象池.帧末放回(GameObject);
    }

    /// <summary>A homing projectile glides on to its last goal while its end animation plays.</summary>
    protected virtual bool 用尽后仍飞行 => false;

    /// <summary>What its hits are made of: physical, unless the projectile carries magic.</summary>
    protected virtual 伤害_属性类型 伤害属性 => 伤害_属性类型.物理;

    /// <summary>One step of flight while the projectile has strikes left: straight on at its speed.</summary>
    protected virtual void 更新_飞行(Data_子弹主属性 d, Armature? arm)
    {
        var step = d.移动_移动方向 * d.移动_移动速度 * Time.DeltaTime * 游戏速度;
        Transform.Translate(step.X, step.Y);
    }

    /// <summary>After the box has moved: a projectile tied to a target checks on it here.</summary>
    protected virtual void 更新_目标跟踪(Data_子弹主属性 d) { }

    /// <summary>The moment the last strike is spent, before the end animation starts.</summary>
    protected virtual void 事件_用尽(Data_子弹主属性 d) { }

    /// <summary>Right after the end animation starts.</summary>
    protected virtual void 事件_结束(Data_子弹主属性 d) { }

    protected override void OnTriggerEnter(BoxCollider2D other)
    {
        var d = Data_主属性;
        if (!d.IsAlive() || d.抗性_生命值 <= 0) return;
        var unit = other.GameObject.GetComponent<Data_单位主属性>();
        if (unit == null || !可击中(unit)) return;
        击中(d, unit);
    }

    /// <summary>Whether a body the box has just met takes the strike; height, direction and distance are the box's.</summary>
    protected virtual bool 可击中(Data_单位主属性 unit) => 判断_目标判断(unit);

    /// <summary>A shot's strike: one strike spent, the damage in the direction of flight, the sound.</summary>
    protected virtual void 击中(Data_子弹主属性 d, Data_单位主属性 unit)
    {
        d.抗性_生命值 -= 1;
        输出伤害(d, unit, 伤害_弹药类型.射击);
        输出.输出_随机音效(音效_攻击);
    }

    /// <summary>The projectile's full numbers on <paramref name="unit"/>, pushed the way it flies.</summary>
    protected void 输出伤害(Data_子弹主属性 d, Data_单位主属性 unit, 伤害_弹药类型 弹药) =>
        输出.输出_伤害(unit.GameObject, GameObject, d.攻击_伤害, d.攻击_力度, d.攻击_击退,
            d.移动_移动方向.X < 0 ? -1 : 1, 伤害属性, 弹药, d.攻击_破甲比例, d.攻击_防具穿透);

    /// <summary>A living body of the other side in the projectile's row that a projectile can find and hit.</summary>
    public virtual bool 判断_目标判断(Data_单位主属性 data) => 可见目标(data, 含低矮: false) && data.判断_行 == Data_主属性!.判断_行;

    /// <summary>
    /// Alive, of the other side, detectable by projectiles, and of a body a projectile reaches: ground and
    /// hovering units, and low ones for a shell that comes down on them.
    /// </summary>
    protected bool 可见目标(Data_单位主属性 data, bool 含低矮)
    {
        var d = Data_主属性!;
        if (data.抗性_生命值 <= 0 || data.判断_阵营 == d.判断_阵营) return false;
        if (data.无法检测_真实 || data.无法检测_隐形 || data.无法检测_远程 || data.无法检测_子弹) return false;
        return 含低矮
            ? data.判断_碰撞类型 is 单位_碰撞类型.地面 or 单位_碰撞类型.低矮 or 单位_碰撞类型.低空
            : data.判断_碰撞类型 is 单位_碰撞类型.地面 or 单位_碰撞类型.低空;
    }

    /// <summary>Off and on again: every body the box overlaps enters anew at the next contact pass.</summary>
    protected static void 重置碰撞箱(Data_子弹主属性 d)
    {
        var col = d.Data_Col;
        if (!col.IsAlive()) return;
        col.Enabled = false;
        col.Enabled = true;
    }

    public virtual void 响应_事件响应(string type, ArmatureEvent e)
    {
        if (IsDestroyed) return;
        if (e.Name == "DEATH") 对象池.帧末放回(GameObject);
    }
}
