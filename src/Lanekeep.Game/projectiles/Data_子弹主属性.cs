using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>The numbers a projectile carries: faction, row, owner, hit values, motion and its swept hit box.</summary>
public class Data_子弹主属性 : Component
{
    public Armature? Data_Arm;
    public BoxCollider2D? Data_Col;
    public float 碰撞_碰撞箱上位置;
    public float 碰撞_碰撞箱厚度;
    public Vector2 移动_移动方向;
    public float 移动_移动速度;
    public float 移动_Y速度;
    public float 移动_速度倍率;
    public float 抗性_生命值_上限;
    public float 抗性_生命值;
    public float 攻击_伤害;
    public float 攻击_力度;
    public float 攻击_击退;
    public float 攻击_破甲比例;
    public float 攻击_防具穿透;
    public List<Data_单位主属性> 判断_当前目标集 = new();
    public Data_单位主属性? 判断_当前目标;
    public Data_单位主属性? 判断_主人;
    public float 判断_高度;
    public int 判断_阵营;
    public int 判断_行;
    public bool 状态_命中;
}
