using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// Which physics layers of the battle meet. Everything not listed here is switched off, so a unit walking
/// over a cell never becomes its occupant and projectiles never touch their own side.
/// </summary>
public static class 物理层
{
    /// <summary>Map cells: only planting colliders of defenders.</summary>
    public const int 地图格子 = 20;
    /// <summary>Row strips.</summary>
    public const int 地图行 = 21;
    /// <summary>Column strips (green belt).</summary>
    public const int 地图列 = 22;
    /// <summary>Failure and destroy borders.</summary>
    public const int 边界 = 23;
    /// <summary>A defender's planting collider, the thing a cell sees.</summary>
    public const int 种植碰撞 = 24;
    /// <summary>Tap areas of units and pickups, for point queries only.</summary>
    public const int 点击 = 25;
    /// <summary>Tools that look for units of either side (the watering can); their own test picks the side.</summary>
    public const int 工具 = 26;
    /// <summary>Skill objects that need nothing but their row (the blossom bombard).</summary>
    public const int 技能 = 27;
    /// <summary>
    /// A spent projectile playing out its end: it strikes nothing more, so it meets only the borders (a homing one
    /// may still glide into one). Lying in a pile of walkers it would otherwise keep a contact with each of them.
    /// </summary>
    public const int 用尽子弹 = 28;

    private const int 单位1 = (int)单位_阵营.单位阵营1, 行单位1 = (int)单位_阵营.单位行阵营1;
    private const int 单位2 = (int)单位_阵营.单位阵营2, 行单位2 = (int)单位_阵营.单位行阵营2;
    private const int 子弹1 = (int)单位_阵营.子弹阵营1, 子弹2 = (int)单位_阵营.子弹阵营2;
    private const int 近战1 = (int)单位_阵营.近战碰撞阵营1, 近战2 = (int)单位_阵营.近战碰撞阵营2;

    /// <summary>Sets the battle's matrix on a world (every pair off, then the pairs below on).</summary>
    public static void 应用(Physics2D physics)
    {
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
                physics.SetLayerCollision(a, b, false);

        // Row strips see units not yet in a row; once in a row a unit keeps it (no second row can claim it).
        physics.SetLayerCollision(地图行, 单位1, true);
        physics.SetLayerCollision(地图行, 单位2, true);

        // Skill objects learn their row from the strips too: the bombard's own layer, the watering can's tool
        // layer and the rake's melee layers. The defenders' melee boxes enter the strips as well; a strip
        // only writes to unit and skill records, so they are left alone.
        foreach (var l in new[] { 技能, 工具, 近战1, 近战2 })
            physics.SetLayerCollision(地图行, l, true);

        // Column strips buff defenders standing in them.
        physics.SetLayerCollision(地图列, 单位1, true);
        physics.SetLayerCollision(地图列, 行单位1, true);

        // Cells see only defenders' planting colliders.
        physics.SetLayerCollision(地图格子, 种植碰撞, true);

        // Borders see enemies (failure) and every unit and projectile (the far border destroys strays).
        foreach (var l in new[] { 单位1, 行单位1, 单位2, 行单位2, 子弹1, 子弹2, 用尽子弹 })
            physics.SetLayerCollision(边界, l, true);

        // Projectiles and melee boxes meet the other side's units, in a row or not.
        foreach (var u in new[] { 单位2, 行单位2 })
        {
            physics.SetLayerCollision(子弹1, u, true);
            physics.SetLayerCollision(近战1, u, true);
        }
        foreach (var u in new[] { 单位1, 行单位1 })
        {
            physics.SetLayerCollision(子弹2, u, true);
            physics.SetLayerCollision(近战2, u, true);
        }

        foreach (var u in new[] { 单位1, 行单位1, 单位2, 行单位2 })
            physics.SetLayerCollision(工具, u, true);
    }
}
