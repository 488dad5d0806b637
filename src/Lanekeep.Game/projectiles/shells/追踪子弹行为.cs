using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// A projectile that steers at a goal every physics step (the blossom units' orbs and seeds): while it has
/// strikes left its behaviour picks the goal, and alive or spent it moves straight at it, landing on it
/// when one step would reach it. A spent one thus glides on to its last goal while it bursts.
/// </summary>
public abstract class 追踪子弹行为 : 子弹行为
{
    /// <summary>The object it circles or follows, when it heads for one.</summary>
    [ContentField("The object it circles or follows (the guard's orbs get their slot from the guard).")] public Transform? Data_目标;
    /// <summary>Where it is heading; it starts where it is, so one spent before it ever aimed bursts on the spot.</summary>
    [ContentField("Where it is heading; set every physics step while it aims.", Unit = "units")] public Vector3 Data_移动目标;

    protected override bool 用尽后仍飞行 => true;

    public override void 重用前(Component 模板)
    {
        base.重用前(模板);
        var t = (追踪子弹行为)模板;
        Data_目标 = t.Data_目标;
        Data_移动目标 = t.Data_移动目标;
    }

    protected override void Start()
    {
        Data_移动目标 = Transform.Position;
        起飞();
        base.Start();
    }

    /// <summary>Runs before the first physics step (a scan to register, say).</summary>
    protected virtual void 起飞() { }

    protected override void 更新_飞行(Data_子弹主属性 d, Armature? arm)
    {
        if (d.抗性_生命值 > 0) 转向(d, arm);
        float step = Time.DeltaTime * 游戏速度 * d.移动_移动速度;
        if (Vector3.Distance(Transform.Position, Data_移动目标) < step) Transform.Position = Data_移动目标;
        else
        {
            var move = d.移动_移动方向 * step;
            Transform.Translate(move.X, move.Y);
        }
    }

    /// <summary>Picks this step's goal with <see cref="瞄准"/>, or spends the projectile when it has none.</summary>
    protected abstract void 转向(Data_子弹主属性 d, Armature? arm);

    /// <summary>Heads for <paramref name="goal"/>: the x and y of the offset over its full length; none when already there.</summary>
    protected void 瞄准(Data_子弹主属性 d, Vector3 goal)
    {
        Data_移动目标 = goal;
        var diff = goal - Transform.Position;
        float len = diff.Length();
        d.移动_移动方向 = len <= 0.00001f ? Vector2.Zero : new Vector2(diff.X, diff.Y) / len;
    }

    /// <summary>The blossom projectiles' first rules: above the corpse threshold and reachable by a projectile.</summary>
    protected bool 可追踪(Data_单位主属性 data) => data.抗性_生命值 > data.抗性_生命值_尸体 && 可见目标(data, 含低矮: false);
}
