/*
 * Drives AI_Jaskin through planting, targeting, shooting, levelling, staggering and dying, with
 * parts built by ShooterFixture. The rig's state animations carry no events, so an attack or a
 * death goes no further until a test calls Fire with ATTACK, ATTACK_END or DEATH; this keeps the
 * number of shots in the test's hands. The usual order is to build the shooter, register enemies
 * through Enemy, Run a few frames so that a target is chosen, fire the event and then run out the
 * flight. The battle interface is static state, so the constructor clears it before each case.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.projectiles;

public class ShooterTests : ShooterFixture
{
    /// <summary>
    /// Implements I战斗界面 with two settable switches, so a case can choose sandbox mode and promotion
    /// without building the game's interface.
    /// </summary>
    private sealed class Interface : Component, I战斗界面
    {
        public bool 沙盒_沙盒模式 { get; set; }
        public bool 被动技能_晋升 { get; set; }
    }

    public ShooterTests() => 战斗界面.当前 = null;

    /// <summary>
    /// The fixture gives 10 experience per hit. Only the second case, with promotion on and neither
    /// the initialised flag nor sandbox mode set, turns it into 10 × 1.3 = 13; either of those two
    /// flags also skips redy.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "redy", 10f)]
    [InlineData(false, false, true, "redy", 13f)]
    [InlineData(false, true, true, "stand", 10f)]
    [InlineData(true, false, true, "stand", 10f)]
    public void Planting_plays_redy_and_promotion_raises_experience_per_hit_only_when_freshly_planted(
        bool initialised, bool sandbox, bool promotion, string state, float perHit)
    {
        var ui = new GameObject("ui").AddComponent<Interface>();
        ui.沙盒_沙盒模式 = sandbox;
        ui.被动技能_晋升 = promotion;
        战斗界面.当前 = ui;
        var s = Shooter(charged: false);
        // Has to be set before the first frame, in which the shooter reads the flag and then sets
        // it itself.
        s.Data_主属性!.状态_初始化 = initialised;
        Run(1);
        Assert.Equal(state, s.Data_主属性.动画_当前动画);
        Assert.Equal(perHit, s.Data_主属性.经验_经验获取, 4);
        Assert.True(s.Data_主属性.状态_初始化);
        Assert.Equal(state + "0", s.Data_主属性.Data_Arm!.Playing());
    }

    [Fact]
    public void Charged_shooter_with_an_enemy_ahead_attacks_and_the_attack_event_fires_a_filled_pea()
    {
        var s = Shooter(x: -6);
        var d = s.Data_主属性!;
        var enemy = Enemy(x: 4);
        Run(3);
        Assert.Same(enemy, d.判断_当前目标);
        Assert.Equal("attack", d.动画_当前动画);
        Assert.StartsWith("attack", d.Data_Arm!.Playing());

        Fire(d.Data_Arm, "ATTACK");
        var pea = W.FindAll<Data_子弹主属性>().Single();
        // The shot empties the charge, which stood at 1.4 before; the margin leaves room for a
        // small remainder around zero.
        Assert.InRange(d.攻击_间隔, -0.1f, 0.1f);
        // The pea leaves 0.75 ahead of the shooter, -6 + 0.75 = -5.25. Its height is kept apart in
        // 判断_高度, so Y stays on the ground line.
        Assert.Equal(new Vector3(-5.25f, 0, 0), pea.Transform.Position);
        Assert.Same(d, pea.判断_主人);
        Assert.Equal((1, 1), (pea.判断_阵营, pea.判断_行));
        Assert.Equal(new Vector2(1, 0), pea.移动_移动方向);
        Assert.Equal((12f, 0.75f), (pea.移动_移动速度, pea.判断_高度));
        // The shooter's force of 1 is multiplied by a random factor from 0.5 to 3. The same factor
        // scales the knockback of 0.5, which is why the next check can derive one from the other.
        Assert.InRange(pea.攻击_力度, 0.5f, 3f);
        Assert.Equal(pea.攻击_力度 * 0.5f, pea.攻击_击退, 4);

        Fire(d.Data_Arm, "ATTACK_END");
        Assert.Equal("stand", d.动画_当前动画);

        // 9.25 units at 12 per second: about 0.8 s of flight.
        Run(70);
        Assert.Equal(250, enemy.抗性_生命值);
        Assert.Equal(10, d.经验_经验值);
        Assert.True(pea.状态_命中);
    }

    [Fact]
    public void Shot_to_the_left_flies_left_mirrored()
    {
        var s = Shooter(x: 4, dir: -1);
        var d = s.Data_主属性!;
        var enemy = Enemy(x: -4);
        Run(3);
        Assert.Same(enemy, d.判断_当前目标);
        Fire(d.Data_Arm, "ATTACK");
        var pea = W.FindAll<Data_子弹主属性>().Single();
        // The muzzle offset turns with the facing: 4 - 0.75 = 3.25.
        Assert.Equal(3.25f, pea.Transform.Position.X, 4);
        Assert.Equal(-1, pea.Transform.LocalScale.X);
        Run(70);
        Assert.Equal(250, enemy.抗性_生命值);
    }

    [Fact]
    public void Target_is_the_earliest_registered_suitable_unit_not_the_nearest()
    {
        var s = Shooter(x: -6);
        // The order of these two Enemy calls is the point of the test, because Enemy registers the
        // unit in its row's list as it is made.
        var far = Enemy(x: 6);
        Enemy(x: -2); // nearer, registered later
        Run(3);
        Assert.Same(far, s.Data_主属性!.判断_当前目标);
    }

    [Theory]
    [InlineData(单位_碰撞类型.地面, true)]
    [InlineData(单位_碰撞类型.低空, true)]
    [InlineData(单位_碰撞类型.低矮, false)]
    [InlineData(单位_碰撞类型.伏地, false)]
    [InlineData(单位_碰撞类型.潜地, false)]
    [InlineData(单位_碰撞类型.飞行, false)]
    [InlineData(单位_碰撞类型.无, false)]
    public void Only_ground_and_low_air_units_are_targeted_and_hit(单位_碰撞类型 kind, bool struck)
    {
        var s = Shooter(x: -6);
        var enemy = Enemy(x: -4);
        enemy.判断_碰撞类型 = kind;
        Run(3);
        Assert.Equal(struck, s.Data_主属性!.判断_当前目标 == enemy);
        // The shooter's own attack never releases a shot here, so a pea is placed by hand to test
        // the hit. In 20 frames at 12 per second it covers 4 units, from -5 to well past the enemy
        // at -4.
        var pea = Pea(x: -5);
        Run(20);
        Assert.Equal(struck, enemy.抗性_生命值 < 270);
        Assert.Equal(struck, pea.状态_命中);
    }

    /// <summary>
    /// Each entry spoils one condition of an enemy that would otherwise be chosen: at x 0 it stands
    /// 6 units ahead of the shooter, within the reach of 10.
    /// </summary>
    public static TheoryData<string, Action<Data_单位主属性>> Unsuitable => new()
    {
        { "behind", e => e.Transform.Position = new Vector3(-7, 0, 0) },
        { "out of reach", e => e.Transform.Position = new Vector3(15, 0, 0) },
        { "other row", e => e.判断_行 = 2 },
        { "own side", e => e.判断_阵营 = 1 },
        { "dead", e => e.抗性_生命值 = 0 },
        { "hidden", e => e.无法检测_隐形 = true },
        { "not for ranged", e => e.无法检测_远程 = true },
    };

    [Theory]
    [MemberData(nameof(Unsuitable))]
    public void Unsuitable_units_are_never_targeted(string why, Action<Data_单位主属性> make)
    {
        var s = Shooter(x: -6);
        s.Data_主属性!.攻击_范围 = 10;
        var enemy = Enemy(x: 0);
        // Applied after Enemy has registered the unit in row 1, so the "other row" case leaves it
        // in that row's list and changes only the number on the unit.
        make(enemy);
        Run(3);
        Assert.True(s.Data_主属性.判断_当前目标 == null, why);
        Assert.Equal("stand", s.Data_主属性.动画_当前动画);
    }

    [Fact]
    public void Reach_counts_to_the_targets_near_edge_and_scales_with_size()
    {
        // Enemy sets 判断_碰撞范围 to 0.3, and the near edge is the distance less that: 3.29 - 0.3 =
        // 2.99 is inside the scaled reach of 2 × 1.5 = 3.
        var s = Shooter(x: 0, charged: true);
        var d = s.Data_主属性!;
        d.攻击_范围 = 2;
        d.属性_尺寸 = 1.5f; // reach 3
        var e = Enemy(x: 3.29f); // edge 2.99
        Run(2);
        Assert.Same(e, d.判断_当前目标);
        e.Transform.Position = new Vector3(3.31f, 0, 0); // edge 3.01: dropped by the next state step
        Run(1);
        Assert.Null(d.判断_当前目标);
    }

    [Fact]
    public void Uncharged_shooter_does_not_scan_and_after_a_shot_waits_the_full_interval()
    {
        var s = Shooter(x: -6, charged: false);
        var d = s.Data_主属性!;
        Enemy(x: 0);
        Run(30); // half a second: still charging
        Assert.Null(d.判断_当前目标);
        // Together with the first 30 frames this makes 1.5 s, just past the 1.4 s charge.
        Run(60);
        Assert.Equal("attack", d.动画_当前动画);

        Fire(d.Data_Arm, "ATTACK");
        Fire(d.Data_Arm, "ATTACK_END");
        // The charge need not be exactly zero after the shot, so the expected wait is 1.4 less
        // what is already there.
        float start = d.攻击_间隔;
        int frames = 0;
        // The limit of 200 frames, over three seconds, makes a shooter that never attacks fail the
        // range check instead of looping for ever.
        while (d.动画_当前动画 != "attack" && frames < 200) { Run(1); frames++; }
        float waited = frames * Frame;
        Assert.InRange(waited, 1.4f - start - 0.05f, 1.4f - start + 0.05f);
    }

    [Fact]
    public void Stun_does_not_pause_charging_and_the_shooter_attacks_when_it_wakes()
    {
        var s = Shooter(x: -6, charged: false);
        var d = s.Data_主属性!;
        Enemy(x: 0);
        Run(1);
        输出.输出_状态(d, "晕厥", 2);
        // About 1.5 s in, the 1.4 s charge is full while the stun of 2 s still holds; the 40
        // frames that follow carry it past the end of the stun.
        Run(90);
        Assert.Equal("yj", d.动画_当前动画);
        Assert.True(d.攻击_间隔 >= d.攻击_间隔上限);
        Run(40);
        Assert.Equal("attack", d.动画_当前动画);
    }

    /// <summary>
    /// Level 1 begins at 300, level 3 at 1000 and level 4 at 1500. One point short stays below, as
    /// 999 gives level 2, and nothing rises past level 4. Experience is not spent on levelling.
    /// </summary>
    [Theory]
    // experience, level, effects and level-up sounds played in that one frame
    [InlineData(299, 0, 0)]
    [InlineData(300, 1, 1)]
    [InlineData(999, 2, 2)]
    [InlineData(1000, 3, 3)]
    [InlineData(1500, 4, 4)]
    [InlineData(99999, 4, 4)]
    public void Levels_rise_in_one_frame_as_far_as_experience_reaches(float xp, int level, int gained)
    {
        var s = Shooter();
        var d = s.Data_主属性!;
        Run(1);
        // Counted after the first frame, so that only sounds made by the level-up are compared.
        int soundsBefore = W.FindAllWithTag(输出.音效标签).Count;
        d.经验_经验值 = xp;
        Run(1);
        Assert.Equal(level, d.经验_等级);
        Assert.Equal(xp, d.经验_经验值);
        Assert.Equal(gained, Effects);
        Assert.Equal(gained, W.FindAllWithTag(输出.音效标签).Count - soundsBefore);
        Assert.All(W.FindAll<Data_效果动画主属性>(), fx => Assert.Equal(new Vector3(-6, -0.25f, 0), fx.Transform.Position));
        var badge = s.Data_等级!;
        Assert.Equal(level > 0, badge.GameObject.ActiveSelf);
        if (level > 0) Assert.Equal(new[] { s.图像_1级, s.图像_2级, s.图像_3级, s.图像_4级 }[level - 1], badge.Sprite);
        // The record turns the level into damage and attack speed on its next frame.
        Run(1);
        Assert.Equal(1 + 0.075f * level, d.状态_修正_攻击伤害, 4);
        Assert.Equal(1 + 0.075f * level, d.状态_攻击动画, 4);
    }

    [Fact]
    public void Each_landed_pea_earns_its_owner_experience_until_the_first_level()
    {
        var s = Shooter(x: -6);
        var d = s.Data_主属性!;
        // Thirty peas of 20 take 600 health, so the enemy outlives them all.
        Enemy(x: 0, health: 100000);
        for (int i = 0; i < 30; i++)
        {
            // Pea fills the shot from a short-lived unit of its own, so the owner is replaced by
            // the shooter that is to earn the experience. Each pea lands within its 30 frames, and
            // 30 × 10 reaches the first level exactly.
            Pea(x: -1).判断_主人 = d;
            Run(30);
        }
        Assert.Equal(300, d.经验_经验值, 2);
        Assert.Equal(1, d.经验_等级);
        Assert.Equal(1, Effects);
    }

    /// <summary>
    /// The shooter's poise is 2: force above it gives hit, and force above twice that gives bhit.
    /// Armour resistance lifts these marks only while the armour piece has health left, so 4.1
    /// drops to hit with a piece of 50 and stays bhit with a piece of 0.
    /// </summary>
    [Theory]
    // force, armour piece left, armour force resistance, state afterwards
    [InlineData(1.9f, 0f, 0f, "stand")]
    [InlineData(2.1f, 0f, 0f, "hit")]
    [InlineData(4.1f, 0f, 0f, "bhit")]
    [InlineData(4.1f, 50f, 1f, "hit")]
    [InlineData(4.1f, 0f, 1f, "bhit")]
    public void Strong_hits_stagger_the_shooter(float force, float piece, float pieceForce, string state)
    {
        var s = Shooter(charged: false);
        var d = s.Data_主属性!;
        Run(1);
        d.抗性_防具_生命值 = piece;
        d.抗性_防具_力度 = pieceForce;
        Hit(d, 0, force: force);
        Assert.Equal(state, d.动画_当前动画);
        Assert.Equal(state == "stand" ? "stand" : "", d.动画_播放动画);
    }

    [Fact]
    public void Dying_shooter_plays_death_and_is_destroyed_on_its_event()
    {
        var s = Shooter(charged: false);
        var d = s.Data_主属性!;
        Run(1);
        d.抗性_生命值 = 0;
        Run(1);
        Assert.Equal("death", d.动画_当前动画);
        Assert.StartsWith("death", d.Data_Arm!.Playing());
        // The death animation of the rig is silent and lasts 10 seconds, so only this event can
        // bring about the removal checked below.
        Fire(d.Data_Arm, "DEATH");
        Run(1);
        Assert.False(s.IsAlive());
    }
}
