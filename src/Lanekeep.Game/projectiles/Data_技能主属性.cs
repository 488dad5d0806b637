using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The numbers of a skill object placed from a skill card; its own behaviour reads them. A row strip the
/// object enters writes its row number here.
/// </summary>
public sealed class Data_技能主属性 : Component, I行号记录
{
    public Armature? Data_Arm;
    public int 判断_阵营;
    public int 判断_行;
    public float 攻击_伤害;
    public float 攻击_力度;
    public float 攻击_击退;
    public float 攻击_范围;
    public float 攻击_间隔上限;
    public float 攻击_间隔;
    public float 攻击_破甲比例;
    public float 攻击_防具穿透;
    public float 移动_移动速度;
    public float 移动_当前方向 = 1;
    public float 移动_前进方向 = 1;

    int I行号记录.判断_行 { get => 判断_行; set => 判断_行 = value; }
}
