using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The pea: flies straight in its row, damages the first suitable unit of the other side that its swept box
/// meets, splats and is gone. A pea that lands earns its shooter experience.
/// </summary>
public class BAI_Jaskin子弹 : 子弹行为
{
    /// <summary>
    /// Beyond this distance from the field's centre a pea that hit nothing removes itself, so a scene without
    /// the far border does not collect peas for ever.
    /// </summary>
    [ContentField("A pea that hit nothing removes itself this far from the field's centre, even without a far border.", Unit = "units", Min = 0)] public float 移动_最远距离 = 40f;

    protected override float 最远飞行距离 => 移动_最远距离;

    protected override void 击中(Data_子弹主属性 d, Data_单位主属性 unit)
    {
        base.击中(d, unit);
        var owner = d.判断_主人;
        if (owner.IsAlive()) owner.经验_经验值 += owner.经验_经验获取;
    }
}
