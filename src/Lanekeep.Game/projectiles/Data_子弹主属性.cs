using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The numbers a projectile carries: faction, row, owner, hit values, motion and its swept hit box.
/// The shooter fills it right after copying the template; the projectile's behaviour moves it and applies hits.
/// </summary>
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

    // The behaviour's start may need the box before this component's own start has run.
    private bool _碰撞箱已捕获;

    protected override void Start() => 初始化_碰撞箱();

    /// <summary>
    /// Takes the object's box collider and its template width as the sweep's thickness. Runs once, whichever
    /// of this record and the projectile's behaviour starts first.
    /// </summary>
    public void 初始化_碰撞箱()
    {
        if (_碰撞箱已捕获) return;
        _碰撞箱已捕获 = true;
        Data_Col = GetComponent<BoxCollider2D>();
        if (Data_Col == null) return;
        碰撞_碰撞箱厚度 = Data_Col.Size.X;
        碰撞_碰撞箱上位置 = Transform.Position.X;
    }

    /// <summary>
    /// Launch fill from the shooter's record: faction and layer, status-modified damage and armour break,
    /// force and knock-back scaled by <paramref name="r"/>, one hit point, the shooter's row.
    /// </summary>
    public void 发射_填充(Data_单位主属性 射手, float r)
    {
        判断_阵营 = 射手.判断_阵营;
        输出.输出_阵营_子弹(this, 判断_阵营);
        攻击_伤害 = (射手.攻击_伤害 + 射手.状态_附加_攻击伤害) * 射手.状态_修正_攻击伤害;
        攻击_力度 = 射手.攻击_力度 * r;
        攻击_击退 = 射手.攻击_击退 * r;
        攻击_破甲比例 = (射手.攻击_破甲比例 + 射手.状态_附加_破甲比例) * 射手.状态_修正_破甲比例;
        攻击_防具穿透 = 射手.攻击_防具穿透 * 射手.状态_修正_防具穿透;
        抗性_生命值_上限 = 1;
        抗性_生命值 = 1;
        判断_行 = 射手.判断_行;
    }

    /// <summary>
    /// The launch's motion: direction, speed and height; the sweep starts from here, and the object is mirrored
    /// for a shooter facing left so its swept box trails behind it.
    /// </summary>
    public void 发射_运动(Vector2 方向, float 速度, float 高度, float 朝向)
    {
        移动_移动方向 = 方向;
        移动_移动速度 = 速度;
        判断_高度 = 高度;
        碰撞_碰撞箱上位置 = Transform.Position.X;
        Transform.LocalScale = new Vector3(朝向, 1, 1);
    }

    /// <summary>
    /// Stretches the box over the whole stretch crossed since the last step, so a fast projectile cannot pass
    /// through a unit between two steps. Only x is swept; the offset is local, so a mirrored box trails too.
    /// </summary>
    public void 更新_碰撞箱扫描()
    {
        var col = Data_Col;
        if (!col.IsAlive()) return;
        float x = Transform.Position.X;
        float d = MathF.Abs(x - 碰撞_碰撞箱上位置);
        col.Size = new Vector2(d + 碰撞_碰撞箱厚度, col.Size.Y);
        col.Offset = new Vector2(-d * 0.5f, col.Offset.Y);
        碰撞_碰撞箱上位置 = x;
    }
}
