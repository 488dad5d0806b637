using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The gunner's shell: flies straight like the pea, but while it is tied to a target it passes through every
/// other body. Once the target is struck or lost it is free and hits the first suitable unit it meets,
/// including one it is already passing through.
/// </summary>
public class BAI_Kestrune子弹 : 子弹行为
{
    /// <summary>A shell that hit nothing removes itself this far from the field's centre.</summary>
    public const float 最远距离 = 40f;

    protected override float 最远飞行距离 => 最远距离;

    /// <summary>
    /// A target that died, hid or left the row sets the shell free; re-arming lets the bodies it is already
    /// passing through enter anew. A target whose object is gone counts as lost too, or the shell would
    /// ignore everyone for the rest of its flight.
    /// </summary>
    protected override void 更新_目标跟踪(Data_子弹主属性 d)
    {
        var target = d.判断_当前目标;
        if (target == null || (target.IsAlive() && 判断_目标判断(target))) return;
        d.判断_当前目标 = null;
        重置碰撞箱(d);
    }

    /// <summary>While tied, only the target itself is struck.</summary>
    protected override bool 可击中(Data_单位主属性 unit)
    {
        var target = Data_主属性!.判断_当前目标;
        return 判断_目标判断(unit) && (target == null || ReferenceEquals(target, unit));
    }
}
