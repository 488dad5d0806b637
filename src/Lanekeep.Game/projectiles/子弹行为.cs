using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// What every flying projectile shares: the start (hit box, "zd_stand", one physics step, the frame-event
/// listener), drawing at its height over the units of its row, steering towards a goal, the end animation
/// once it is spent and removal on "DEATH". Behaviours give the physics step and the hit.
/// </summary>
public abstract class 子弹行为 : Component
{
    public Data_子弹主属性? Data_主属性;
    public List<AudioClip> 音效_攻击 = new();
    /// <summary>What the projectile heads for (a slot, say), when it heads for an object.</summary>
    public Transform? Data_目标;
    /// <summary>Where it is heading; it starts where it is, so one spent before it ever aimed bursts on the spot.</summary>
    public Vector3 Data_移动目标;

    private Action<string, ArmatureEvent>? _listener;

    protected static float 游戏速度 => Manager_游戏管理器.GetManager.IsAlive() ? Manager_游戏管理器.GetManager.游戏属性_游戏速度 : 1f;

    protected override void Start()
    {
        var d = Data_主属性;
        if (!d.IsAlive()) return;
        d.初始化_碰撞箱();
        Data_移动目标 = Transform.Position;
        起飞();
        var arm = d.Data_Arm;
        if (arm.IsAlive()) arm.Animation.Play("zd_stand");
        FixedUpdate();
        if (arm.IsAlive())
        {
            _listener = 响应_事件响应;
            arm.AddEventListener("frameEvent", _listener);
        }
    }

    /// <summary>Runs first in the start, before the first physics step (a scan to register, say).</summary>
    protected virtual void 起飞() { }

    protected override void OnDestroy()
    {
        var arm = Data_主属性?.Data_Arm;
        if (_listener != null && arm != null) arm.RemoveEventListener("frameEvent", _listener);
    }

    /// <summary>The picture at the projectile's height, drawn over the units standing at the same y.</summary>
    protected void 放置图像(Data_子弹主属性 d)
    {
        var arm = d.Data_Arm;
        if (!arm.IsAlive()) return;
        arm.Transform.LocalPosition = new Vector3(0, d.判断_高度, 0);
        arm.SortingOrder = 单位行为.绘制顺序(Transform.Position.Y) + 100;
    }

    /// <summary>Straight at the goal: the x and y of the offset over its full length; none when already there.</summary>
    public static Vector2 方向(Vector3 from, Vector3 goal)
    {
        var diff = goal - from;
        float len = diff.Length();
        return len <= 0.00001f ? Vector2.Zero : new Vector2(diff.X, diff.Y) / len;
    }

    /// <summary>One step along the flight direction, or onto the goal when the step would reach it.</summary>
    protected void 飞向(Data_子弹主属性 d, Vector3 goal)
    {
        float step = Time.DeltaTime * 游戏速度 * d.移动_移动速度;
        if (Vector3.Distance(Transform.Position, goal) < step) Transform.Position = goal;
        else
        {
            var move = d.移动_移动方向 * step;
            Transform.Translate(move.X, move.Y);
        }
    }

    /// <summary>A spent projectile plays its end once, at a random turn; "DEATH" then removes it.</summary>
    protected static void 结束检查(Data_子弹主属性 d)
    {
        if (d.抗性_生命值 > 0 || d.状态_命中) return;
        d.状态_命中 = true;
        var arm = d.Data_Arm;
        if (!arm.IsAlive()) return;
        var end = arm.Animation.Play("zd_death");
        if (end != null) end.TimeScale = 1;
        arm.Transform.LocalRotation += GameRandom.Range(0f, 360f);
    }

    public virtual void 响应_事件响应(string type, ArmatureEvent e)
    {
        if (IsDestroyed) return;
        if (e.Name == "DEATH") GameObject.World.Destroy(GameObject);
    }

    /// <summary>The hit's direction: the sign of the flight's x.</summary>
    protected static float 飞行方向(Data_子弹主属性 d) => d.移动_移动方向.X < 0 ? -1 : 1;
}
