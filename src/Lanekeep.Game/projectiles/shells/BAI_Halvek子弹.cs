using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The racket player's ball: flies straight along its row, spinning, strikes the first suitable defender it
/// touches and is spent. Nothing reflects it and it never bounces.
/// </summary>
public class BAI_Halvek子弹 : Component
{
    public Data_子弹主属性? Data_主属性;
    public List<AudioClip> 音效_攻击 = new();

    /// <summary>Degrees per second of spin at game speed 1.</summary>
    public const float 旋转速度 = 600f;

    /// <summary>A ball that strayed this far from the field's centre removes itself, border or not.</summary>
    public float 移动_最远距离 = 40f;

    private Action<string, ArmatureEvent>? _listener;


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
        float k = Manager_游戏管理器.当前游戏速度;
        if (arm.IsAlive())
        {
            arm.Transform.LocalPosition = new Vector3(0, d.判断_高度, 0);
            arm.SortingOrder = 单位行为.绘制顺序(Transform.Position.Y) + 100;
        }

        if (d.抗性_生命值 > 0)
        {
            // Clockwise for a ball flying right.
            float s = d.移动_移动方向.X >= 0 ? 1 : -1;
            if (arm.IsAlive()) arm.Transform.LocalRotation += s * -旋转速度 * Time.DeltaTime * k;
            var step = d.移动_移动方向 * d.移动_移动速度 * Time.DeltaTime * k;
            Transform.Translate(step.X, step.Y);
        }

        d.更新_碰撞箱扫描();

        if (d.抗性_生命值 <= 0 && !d.状态_命中)
        {
            d.状态_命中 = true;
            if (arm.IsAlive())
            {
                var end = arm.Animation.Play("zd_death");
                if (end != null) end.TimeScale = 1;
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
    }

    public bool 判断_目标判断(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        if (data.抗性_生命值 <= 0 || data.判断_阵营 == d.判断_阵营) return false;
        if (data.无法检测_真实 || data.无法检测_隐形 || data.无法检测_远程 || data.无法检测_子弹) return false;
        if (data.判断_碰撞类型 is not (单位_碰撞类型.地面 or 单位_碰撞类型.低空)) return false;
        return data.判断_行 == d.判断_行;
    }

    public void 响应_事件响应(string type, ArmatureEvent e)
    {
        if (IsDestroyed) return;
        if (e.Name == "DEATH") GameObject.World.Destroy(GameObject);
    }
}
