using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The numbers a projectile carries: faction, row, owner, hit values, motion and its swept hit box.
/// The shooter fills it right after copying the template; the projectile's behaviour moves it and applies hits.
/// </summary>
public class Data_子弹主属性 : Component, I可重用
{
    [ContentField("The projectile's drawn body.")] public Armature? Data_Arm;
    [ContentField("The projectile's own box collider, through which it meets units; taken at start.")] public BoxCollider2D? Data_Col;
    [ContentField("World x of the projectile at the end of the last physics step, for the sweep that catches fast shots.", Unit = "units")] public float 碰撞_碰撞箱上位置;
    [ContentField("Width of the box collider as the template gives it; taken at start.", Unit = "units", Min = 0)] public float 碰撞_碰撞箱厚度;
    [ContentField("Direction of travel; its x also tells a unit which side the hit came from.")] public Vector2 移动_移动方向;
    [ContentField("Speed of travel at game speed 1.", Unit = "units/s", Min = 0)] public float 移动_移动速度;
    [ContentField("Rate of change of the height of a lobbed shell.", Unit = "units/s")] public float 移动_Y速度;
    [ContentField("Time factor of a lobbed shell's arc.", Unit = "×", Min = 0)] public float 移动_速度倍率;
    [ContentField("Hits it can deliver in all; 1 at launch.", Min = 0)] public float 抗性_生命值_上限;
    [ContentField("Hits left; each hit takes 1, at 0 the projectile is spent.", Min = 0)] public float 抗性_生命值;
    [ContentField("Damage of a hit.", Unit = "hp", Min = 0)] public float 攻击_伤害;
    [ContentField("Force of a hit; above the target's force resistance it flinches.", Min = 0)] public float 攻击_力度;
    [ContentField("Knock-back of a hit.", Min = 0)] public float 攻击_击退;
    [ContentField("Share of a hit that ignores armour.", Unit = "share", Min = 0, Max = 1)] public float 攻击_破甲比例;
    [ContentField("Share of a hit that passes through an intact armour piece.", Unit = "share", Min = 0, Max = 1)] public float 攻击_防具穿透;
    [ContentField("Units touching the projectile's box, kept by its hit relay.")] public List<Data_单位主属性> 判断_当前目标集 = new();
    [ContentField("The unit the projectile is tied to, where its flight uses one.")] public Data_单位主属性? 判断_当前目标;
    [ContentField("The shooter: it earns experience from the hits.")] public Data_单位主属性? 判断_主人;
    [ContentField("Height above the projectile's ground point; the body is drawn this far up.", Unit = "units")] public float 判断_高度;
    [ContentField("Side it fights for: 1 defenders, 2 enemies.", Min = 0, Max = 2)] public int 判断_阵营;
    [ContentField("Row of the shooter, from 1; 0 for none.", Min = 0, Max = 6)] public int 判断_行;
    [ContentField("Spent: its end animation has started, so it cannot end twice.")] public bool 状态_命中;

    // The behaviour's start may need the box before this component's own start has run.
    private bool _碰撞箱已捕获;

    protected override void Start() => 初始化_碰撞箱();

    /// <summary>Every number a flight and its launch change, back to the template's; the box is taken again at start.</summary>
    public virtual void 重用前(Component 模板)
    {
        var t = (Data_子弹主属性)模板;
        Data_Col = t.Data_Col == null ? null : GetComponent<BoxCollider2D>();
        碰撞_碰撞箱上位置 = t.碰撞_碰撞箱上位置;
        碰撞_碰撞箱厚度 = t.碰撞_碰撞箱厚度;
        移动_移动方向 = t.移动_移动方向;
        移动_移动速度 = t.移动_移动速度;
        移动_Y速度 = t.移动_Y速度;
        移动_速度倍率 = t.移动_速度倍率;
        抗性_生命值_上限 = t.抗性_生命值_上限;
        抗性_生命值 = t.抗性_生命值;
        攻击_伤害 = t.攻击_伤害;
        攻击_力度 = t.攻击_力度;
        攻击_击退 = t.攻击_击退;
        攻击_破甲比例 = t.攻击_破甲比例;
        攻击_防具穿透 = t.攻击_防具穿透;
        判断_当前目标集.Clear();
        判断_当前目标集.AddRange(t.判断_当前目标集);
        判断_当前目标 = t.判断_当前目标;
        判断_主人 = t.判断_主人;
        判断_高度 = t.判断_高度;
        判断_阵营 = t.判断_阵营;
        判断_行 = t.判断_行;
        状态_命中 = t.状态_命中;
        _碰撞箱已捕获 = t._碰撞箱已捕获;
    }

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
