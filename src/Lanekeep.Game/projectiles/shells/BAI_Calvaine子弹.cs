using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// A pollen orb of the blossom guard: circles its slot round the guard, chases the toughest enemy in reach of
/// the guard over three rows, and strikes with magic, its damage taken from the guard at the moment of the hit.
/// It ends with its one strike, or at once when its guard is gone.
/// </summary>
public sealed class BAI_Calvaine子弹 : 追踪子弹行为
{
    public enum Calvaine子弹状态 { 环绕 = 0, 追踪 = 1 }

    [ContentField("Circling its slot (环绕) or chasing its target (追踪); set every physics step.")] public Calvaine子弹状态 状态_子弹状态 = Calvaine子弹状态.环绕;

    /// <summary>The circling point lies this far out along the slot's up direction.</summary>
    public const float 环绕半径 = 1.75f;
    /// <summary>Degrees a second the picture spins, clockwise for a right-facing guard.</summary>
    public const float 自转速度 = -200f;
    /// <summary>Reach of the orbs, by edge distance from the guard.</summary>
    public const float 追踪范围 = 4.5f;

    protected override 伤害_属性类型 伤害属性 => 伤害_属性类型.魔法;

    public override void 重用前(Component 模板)
    {
        base.重用前(模板);
        状态_子弹状态 = ((BAI_Calvaine子弹)模板).状态_子弹状态;
    }

    protected override void 起飞()
    {
        var gm = Manager_游戏管理器.GetManager;
        if (gm.IsAlive()) gm.注册扫描(this, nameof(更新_目标集判断));
    }

    /// <summary>An orb whose guard is gone is spent at once; the picture spins whichever way the guard faces.</summary>
    protected override void 更新_飞行(Data_子弹主属性 d, Armature? arm)
    {
        var owner = d.判断_主人;
        float s = 1;
        if (!owner.IsAlive()) d.抗性_生命值 = 0;
        else s = owner.移动_前进方向;
        if (arm.IsAlive()) arm.Transform.LocalRotation += s * 自转速度 * Time.DeltaTime * 游戏速度;
        base.更新_飞行(d, arm);
    }

    /// <summary>Chases its target while it has one (the scan alone drops it), otherwise circles its slot.</summary>
    protected override void 转向(Data_子弹主属性 d, Armature? arm)
    {
        if (d.判断_当前目标.IsAlive())
        {
            状态_子弹状态 = Calvaine子弹状态.追踪;
            瞄准(d, d.判断_当前目标.Transform.Position);
            return;
        }
        状态_子弹状态 = Calvaine子弹状态.环绕;
        if (Data_目标.IsAlive()) 瞄准(d, Data_目标.Position + 向上(Data_目标) * 环绕半径);
    }

    /// <summary>A slot's up direction in the world, its pivot's turn and the guard's mirror included.</summary>
    public static Vector3 向上(Transform t)
    {
        var up = Vector2.TransformNormal(Vector2.UnitY, t.WorldMatrix);
        float len = up.Length();
        return len <= 0.00001f ? Vector3.UnitY : new Vector3(up / len, 0);
    }

    /// <summary>Forgets the target, then keeps every passing unit of the three rows: the scan ends on the toughest.</summary>
    public void 更新_目标集判断()
    {
        var d = Data_主属性;
        if (!d.IsAlive()) return;
        var owner = d.判断_主人;
        if (!owner.IsAlive() || owner.判断_行 == 0) return;
        d.判断_当前目标 = null;
        foreach (var u in 花朵三行.单位(owner.判断_行))
            if (判断_目标判断(u)) d.判断_当前目标 = u;
    }

    /// <summary>Within reach of the guard (not of the orb) and at most one row from it; a chasing orb only trades up.</summary>
    public override bool 判断_目标判断(Data_单位主属性 data)
    {
        var d = Data_主属性!;
        var owner = d.判断_主人;
        if (!owner.IsAlive() || !可追踪(data)) return false;
        float x = owner.Transform.Position.X;
        if (单位行为.边缘距离(x, data) > 追踪范围) return false;
        if (Math.Abs(data.判断_行 - owner.判断_行) > 1) return false;
        return 花朵三行.更强目标(data, d.判断_当前目标, x);
    }

    protected override bool 可击中(Data_单位主属性 unit) => Data_主属性!.判断_主人.IsAlive() && 判断_目标判断(unit);

    /// <summary>The guard's values as they stand now, without its added damage and added armour break.</summary>
    protected override void 击中(Data_子弹主属性 d, Data_单位主属性 unit)
    {
        var owner = d.判断_主人!;
        d.攻击_伤害 = owner.攻击_伤害 * owner.状态_修正_攻击伤害;
        float r = GameRandom.Range(0.5f, 1.5f);
        d.攻击_力度 = owner.攻击_力度 * r;
        d.攻击_击退 = owner.攻击_击退 * r;
        d.攻击_破甲比例 = owner.攻击_破甲比例 * owner.状态_修正_破甲比例;
        d.攻击_防具穿透 = owner.攻击_防具穿透 * owner.状态_修正_防具穿透;
        base.击中(d, unit);
    }
}
