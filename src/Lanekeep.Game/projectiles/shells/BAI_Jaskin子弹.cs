using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The pea: flies straight in its row, damages the first suitable unit of the other side that its swept box
/// meets, splats and is gone. The pattern every projectile behaviour follows.
/// </summary>
public class BAI_Jaskin子弹 : Component
{
    public Data_子弹主属性? Data_主属性;
    public List<AudioClip> 音效_攻击 = new();

    /// <summary>
    /// Beyond this distance from the field's centre a pea that hit nothing removes itself, so a scene without
    /// the far border does not collect peas for ever.
    /// </summary>
    public float 移动_最远距离 = 40f;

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

        if (d.抗性_生命值 > 0)
        {
            var step = d.移动_移动方向 * d.移动_移动速度 * Time.DeltaTime * 游戏速度;
            Transform.Translate(step.X, step.Y);
        }

        d.更新_碰撞箱扫描();

        if (d.抗性_生命值 <= 0 && !d.状态_命中)
        {
            d.状态_命中 = true;
            if (arm.IsAlive())
            {
                var splat = arm.Animation.Play("zd_death");
                if (splat != null) splat.TimeScale = 1;
                arm.Transform.LocalRotation += GameRandom.Range(0f, 360f);
            }
        }

        if (!d.状态_命中 && Transform.Position.Length() > 移动_最远距离) GameObject.World.Destroy(GameObject);
    }

    protected override void OnTriggerEnter(BoxCollider2D other)
    {
        var d = Data_主属性;
        if (!d.IsAlive() || d.抗性_生命值 <= 0) return;
        var unit = other.GameObject.GetComponent<Data_单位主属性>();
        if (unit == null || !判断_目标判断(unit)) return;
        d.抗性_生命值 -= 1;
        输出.输出_伤害(unit.GameObject, GameObject, d.攻击_伤害, d.攻击_力度, d.攻击_击退,
            d.移动_移动方向.X < 0 ? -1 : 1, 伤害_属性类型.物理, 伤害_弹药类型.射击, d.攻击_破甲比例, d.攻击_防具穿透);
        输出.输出_随机音效(音效_攻击);
        var owner = d.判断_主人;
        if (owner.IsAlive()) owner.经验_经验值 += owner.经验_经验获取;
    }

    /// <summary>Height, direction and distance are left to the box: contact already decided them.</summary>
    public virtual bool 判断_目标判断(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        if (data.抗性_生命值 <= 0 || data.判断_阵营 == d.判断_阵营) return false;
        if (data.无法检测_真实 || data.无法检测_隐形 || data.无法检测_远程 || data.无法检测_子弹) return false;
        if (data.判断_碰撞类型 is not (单位_碰撞类型.地面 or 单位_碰撞类型.低空)) return false;
        return data.判断_行 == d.判断_行;
    }

    public virtual void 响应_事件响应(string type, ArmatureEvent e)
    {
        if (IsDestroyed) return;
        if (e.Name == "DEATH") GameObject.World.Destroy(GameObject);
    }
}
