/*
 * Keeps a placed skill object's settings and running values as plain fields, with no timing,
 * movement or hit logic beside them. Code that assigns a field gets no range check from this
 * class, so it must itself respect the limits given in the attributes. The row can also be set
 * through the interface, which shares the field's storage.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The numbers of a skill object placed from a skill card; its own behaviour reads them. A row strip the
/// object enters writes its row number here.
/// </summary>
public sealed class Data_技能主属性 : Component, I行号记录
{
    [ContentField("The skill object's drawn body.")] public Armature? Data_Arm;
    [ContentField("Side it fights for: 1 defenders, 2 enemies.", Min = 0, Max = 2)] public int 判断_阵营;
    [ContentField("Row it acts in, from 1; 0 for none.", Min = 0, Max = 6)] public int 判断_行;
    [ContentField("Damage of a hit.", Unit = "hp", Min = 0)] public float 攻击_伤害;
    [ContentField("Force of a hit.", Min = 0)] public float 攻击_力度;
    [ContentField("Knock-back of a hit.", Min = 0)] public float 攻击_击退;
    [ContentField("Reach of its hits.", Unit = "units", Min = 0)] public float 攻击_范围;
    [ContentField("Time between two hits.", Unit = "s", Min = 0)] public float 攻击_间隔上限;
    /// <summary>
    /// Counts up, not down: at 0.5 with a limit of 2, 1.5 remain.
    /// </summary>
    [ContentField("Time since the last hit, growing towards the limit.", Unit = "s")] public float 攻击_间隔;
    [ContentField("Share of a hit that ignores armour.", Unit = "share", Min = 0, Max = 1)] public float 攻击_破甲比例;
    [ContentField("Share of a hit that passes through an intact armour piece.", Unit = "share", Min = 0, Max = 1)] public float 攻击_防具穿透;
    [ContentField("Speed of travel.", Unit = "units/s", Min = 0)] public float 移动_移动速度;
    /// <summary>
    /// Set explicitly because a float field otherwise starts at 0, which is neither right nor left.
    /// </summary>
    [ContentField("Facing: +1 right, −1 left.", Min = -1, Max = 1)] public float 移动_当前方向 = 1;
    /// <summary>
    /// Stored apart from the facing, so changing one leaves the other as it was.
    /// </summary>
    [ContentField("Direction of travel: +1 right, −1 left.", Min = -1, Max = 1)] public float 移动_前进方向 = 1;

    /// <summary>
    /// Explicit because a class cannot have a field and a property of the same name; a 3 written
    /// through the interface reads back as 3 from the field.
    /// </summary>
    int I行号记录.判断_行 { get => 判断_行; set => 判断_行 = value; }
}
