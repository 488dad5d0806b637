/*
 * Checks the projectile record apart from most of the flight: the values it takes from a shooter,
 * the collider it stretches over the path of a step, and the target lists that relays fill. 发射_填充
 * copies the fighting values, 发射_运动 sets the motion, and 更新_碰撞箱扫描 must be called after a move,
 * because it measures from the position remembered by the call before. The relay test uses two
 * helper objects whose contacts are written to the record they are tied to.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.projectiles;

public class ProjectileRecordTests : ShooterFixture
{
    [Theory]
    [InlineData(1, 单位_阵营.子弹阵营1)]
    [InlineData(2, 单位_阵营.子弹阵营2)]
    public void Launch_fill_takes_the_shooters_modified_values_and_its_sides_layer(int faction, 单位_阵营 layer)
    {
        var s = Unit(faction: faction, row: 4);
        s.攻击_伤害 = 20;
        s.状态_附加_攻击伤害 = 5;
        s.状态_修正_攻击伤害 = 1.5f;
        s.攻击_力度 = 2;
        s.攻击_击退 = 3;
        s.攻击_破甲比例 = 0.2f;
        s.状态_附加_破甲比例 = 0.1f;
        s.状态_修正_破甲比例 = 2;
        s.攻击_防具穿透 = 0.4f;
        s.状态_修正_防具穿透 = 0.5f;
        var pea = W.Instantiate(PeaTemplate).GetComponent<Data_子弹主属性>()!;

        // Additions come before modifiers: damage is (20 + 5) × 1.5 = 37.5, armour break (0.2 +
        // 0.1) × 2 = 0.6 and piercing 0.4 × 0.5 = 0.2. The launch factor of 1.5 takes force from 2
        // to 3 and knock-back from 3 to 4.5, but leaves break and piercing alone.
        pea.发射_填充(s, 1.5f);

        Assert.Equal(faction, pea.判断_阵营);
        Assert.Equal((int)layer, pea.GameObject.Layer);
        Assert.Equal(37.5f, pea.攻击_伤害, 4);
        Assert.Equal(3f, pea.攻击_力度, 4);
        Assert.Equal(4.5f, pea.攻击_击退, 4);
        Assert.Equal(0.6f, pea.攻击_破甲比例, 4);
        Assert.Equal(0.2f, pea.攻击_防具穿透, 4);
        // With a health of 1, a single hit is enough to spend the pea.
        Assert.Equal((1f, 1f), (pea.抗性_生命值_上限, pea.抗性_生命值));
        Assert.Equal(4, pea.判断_行);
    }

    [Theory]
    // A right-moving box stretches back to the left, a mirrored one back to the right.
    [InlineData(1, 0.4f, 0.2f, 0.6f, 0.2f)]
    [InlineData(-1, 0.4f, 0.2f, 0.6f, 0.2f)]
    [InlineData(1, 0f, 0.2f, 0.2f, 0f)]
    [InlineData(1, 2f, 0.3f, 2.3f, 1f)]
    public void Sweep_covers_the_stretch_crossed_in_the_step(float dir, float moved, float thickness, float width, float centreBehind)
    {
        var go = new GameObject("p");
        // Starting away from 0 shows that the box is measured from the projectile's real starting
        // place; a remembered position left at 0 would widen it by a unit.
        go.Transform.Position = new Vector3(1, 0, 0);
        var col = go.AddComponent<BoxCollider2D>();
        col.Size = new Vector2(thickness, 0.3f);
        col.Offset = new Vector2(0, 0.75f);
        var rec = go.AddComponent<Data_子弹主属性>();
        // Takes the box's own width as the thickness, so it must run before the first sweep
        // changes that width.
        rec.初始化_碰撞箱();
        rec.发射_运动(new Vector2(dir, 0), 0, 0.75f, dir);

        go.Transform.Translate(dir * moved, 0);
        rec.更新_碰撞箱扫描();

        var (min, max) = col.WorldBounds();
        float x = go.Transform.Position.X;
        // The width is thickness plus distance, and the centre trails by half the distance: 0.2 +
        // 0.4 = 0.6 wide and 0.2 behind. The front edge therefore stays where the plain box would
        // have it.
        Assert.Equal(width, max.X - min.X, 4);
        Assert.Equal(-dir * centreBehind, (min.X + max.X) / 2 - x, 4);
        Assert.Equal(0.75f, (min.Y + max.Y) / 2, 4);
        Assert.Equal(x, rec.碰撞_碰撞箱上位置);
        // The next step without movement shrinks it back to its own width.
        rec.更新_碰撞箱扫描();
        Assert.Equal(thickness, col.Size.X, 4);
    }

    [Fact]
    public void Record_without_a_box_keeps_thickness_zero_and_sweeps_nothing()
    {
        var rec = new GameObject("p").AddComponent<Data_子弹主属性>();
        Run(2);
        Assert.Null(rec.Data_Col);
        Assert.Equal(0, rec.碰撞_碰撞箱厚度);
        // Called by hand once more: without a collider it must simply return.
        rec.更新_碰撞箱扫描();
    }

    [Fact]
    public void Swept_box_catches_a_unit_the_projectile_jumps_over_between_steps()
    {
        // 2 units per physics step against a body 0.2 wide lying between two step positions (3.67 and 5.67).
        var target = Enemy(x: 4.6f, width: 0.2f);
        var pea = Pea(x: 0, speed: 100);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++) { Run(1); seen.Add(pea.Transform.Position.X); }
        // Confirms that no recorded position came near the body, so the damage below can only be
        // due to the sweep.
        Assert.DoesNotContain(seen, x => MathF.Abs(x - 4.6f) < 0.2f);
        Assert.Equal(250, target.抗性_生命值);
    }

    [Fact]
    public void Relays_hold_one_entry_per_enter_and_drop_one_per_leave()
    {
        var pea = W.Instantiate(PeaTemplate, new Vector3(-5, 0, 0), 0f).GetComponent<Data_子弹主属性>()!;
        // Switched off so that the pea neither flies away nor spends itself; only the relay may
        // then fill its list.
        pea.GameObject.GetComponent<BAI_Jaskin子弹>()!.Enabled = false;
        var owner = Unit(-5);
        Relay<Data_子弹碰撞主属性>(单位_阵营.子弹阵营1).Data_主属性 = pea;
        Relay<Data_近战碰撞主属性>(单位_阵营.近战碰撞阵营1).Data_主属性 = owner;
        // Two bodies on one unit enter as two contacts; an object without a unit record is not kept.
        var enemy = Enemy(0);
        var second = enemy.GameObject.AddComponent<BoxCollider2D>();
        var bodyless = new GameObject("bodyless") { Layer = (int)单位_阵营.单位行阵营2 };
        bodyless.AddComponent<BoxCollider2D>();

        Run(3);
        Assert.Equal(new[] { enemy, enemy }, pea.判断_当前目标集);
        Assert.Equal(new[] { enemy, enemy }, owner.判断_当前目标集);

        // Switching off one of the two bodies ends one contact, so exactly one of the two equal
        // entries must go and the unit stays listed.
        second.Enabled = false;
        Run(3);
        Assert.Equal(new[] { enemy }, pea.判断_当前目标集);
        Assert.Equal(new[] { enemy }, owner.判断_当前目标集);

        // A destroyed unit cannot be told apart any more when its body goes: it stays and reads as absent.
        W.Destroy(enemy.GameObject);
        Run(3);
        // Whoever reads these lists has to check that an entry is still alive.
        Assert.All(pea.判断_当前目标集.Concat(owner.判断_当前目标集), e => Assert.False(e.IsAlive()));
    }

    /// <summary>
    /// Makes a unit-sized box at the origin, where the enemy stands, on the layer that decides whom
    /// it meets. The caller ties it to a record before the first tick.
    /// </summary>
    private T Relay<T>(单位_阵营 layer) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name) { Layer = (int)layer };
        go.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        return go.AddComponent<T>();
    }
}
