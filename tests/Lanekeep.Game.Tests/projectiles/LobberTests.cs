/*
 * Checks the lobber itself: whom it aims at, the values it gives a shell, and the animation states
 * it passes through. Tests build a charged or uncharged lobber with the fixture, add walkers, and
 * use Run to let it scan and change state. Steps that hang on an animation, such as the throw or
 * the end of a stagger, happen only when the test fires the matching arm event. The current battle
 * interface is shared static state, which the fixture's constructor clears before each test.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.projectiles;

public class LobberTests : LobberFixture
{
    /// <summary>
    /// Carries just the two switches of the battle interface, so that a test can choose sandbox
    /// mode and promotion by making it the current one.
    /// </summary>
    private sealed class Interface : Component, I战斗界面
    {
        public bool 沙盒_沙盒模式 { get; set; }
        public bool 被动技能_晋升 { get; set; }
    }

    /// <summary>
    /// Units of a row in registry order: W obstacle, E walker, then the x. The expected target is given by its
    /// position in that list.
    /// </summary>
    [Theory]
    [InlineData("W2 E6", 1)]          // the wall is nearer, the walker behind it is chosen
    [InlineData("E6 W2", 0)]          // order does not matter
    [InlineData("W4 W2", 1)]          // only walls: the nearest
    [InlineData("E7 W2 E4", 2)]       // the nearest walker past the wall
    [InlineData("E5 E5", 0)]          // equally near: the first found stays
    public void Target_choice_throws_over_obstacles_onto_the_nearest_walker(string row, int expected)
    {
        var l = Lobber();
        // The letter sets the obstacle mark and the rest is the x. Walkers are made in the order
        // written, so the index in this list is also their registry order, which settles the tie
        // in "E5 E5".
        var units = row.Split(' ').Select(t =>
        {
            var u = Walker(float.Parse(t[1..]));
            u.判断_标签_障碍物 = t[0] == 'W';
            return u;
        }).ToList();
        Run(3);
        Assert.Same(units[expected], l.Data_主属性!.判断_当前目标);
        Assert.Equal("attack", l.Data_主属性.动画_当前动画);
    }

    [Fact]
    public void Walker_arriving_behind_a_targeted_wall_takes_over_as_target()
    {
        var l = Lobber();
        var wall = Walker(2);
        wall.判断_标签_障碍物 = true;
        Run(3);
        Assert.Same(wall, l.Data_主属性!.判断_当前目标);
        // The new walker is much farther away than the wall, so it can only win by not being an
        // obstacle, and only if the lobber goes on scanning while it has a target.
        var walker = Walker(9);
        Run(2);
        Assert.Same(walker, l.Data_主属性.判断_当前目标);
    }

    /// <summary>
    /// Each row spoils one condition of a walker at 5 that would otherwise be chosen. The dying one
    /// still has 70 health, equal to its corpse threshold, so a test for zero would not be enough.
    /// The one of another row keeps its place on the lawn: the row in its record decides.
    /// </summary>
    public static TheoryData<string, Action<Data_单位主属性>> Unsuitable => new()
    {
        { "dying body at its corpse threshold", e => { e.抗性_生命值_尸体 = 70; e.抗性_生命值 = 70; } },
        { "behind", e => e.Transform.Position = new Vector3(-1, 0, 0) },
        { "out of reach", e => e.Transform.Position = new Vector3(25, 0, 0) },
        { "other row", e => e.判断_行 = 2 },
        { "own side", e => e.判断_阵营 = 1 },
        { "not for ranged", e => e.无法检测_远程 = true },
        { "low", e => e.判断_碰撞类型 = 单位_碰撞类型.低矮 },
        { "flying", e => e.判断_碰撞类型 = 单位_碰撞类型.飞行 },
    };

    [Theory]
    [MemberData(nameof(Unsuitable))]
    public void Unsuitable_units_are_never_targeted(string why, Action<Data_单位主属性> make)
    {
        var l = Lobber();
        var enemy = Walker(5);
        make(enemy);
        Run(3);
        Assert.True(l.Data_主属性!.判断_当前目标 == null, why);
        Assert.Equal("stand", l.Data_主属性.动画_当前动画);
    }

    [Fact]
    public void Scan_waits_for_a_full_charge()
    {
        var l = Lobber(charged: false);
        Walker(5);
        // The interval is 2.5 seconds. After 60 ticks, one second, the lobber must still be
        // waiting; after 160, about 2.7 seconds, it must have scanned.
        Run(60);
        Assert.Null(l.Data_主属性!.判断_当前目标);
        Run(100);
        Assert.NotNull(l.Data_主属性.判断_当前目标);
    }

    [Theory]
    // kind, the target's facing and last step, expected aim, release height
    [InlineData(LobberKind.Olmberd, -1f, 0.02f, 7.98f, 2f)]
    [InlineData(LobberKind.Olmberd, -1f, 0f, 8f, 2f)]
    [InlineData(LobberKind.Brisbek, 1f, 0.05f, 8.05f, 2.5f)]
    public void Throw_leads_the_target_by_its_last_step(LobberKind kind, float facing, float lastStep, float aim, float release)
    {
        var l = Lobber(kind);
        var d = l.Data_主属性!;
        var enemy = Walker(8);
        Run(3);
        // Set after the last tick and directly before the throw, so that no update of the walker
        // can overwrite them.
        enemy.移动_当前方向 = facing;
        enemy.移动_当前速度 = lastStep;
        Fire(d.Data_Arm, "ATTACK");

        var s = Thrown();
        // The throw starts the charge again from about zero, with a small spread to either side.
        Assert.InRange(d.攻击_间隔, -0.1f, 0.1f);
        Assert.Equal(Vector3.Zero, s.Transform.Position);
        Assert.Same(enemy, s.判断_当前目标);
        Assert.Null(s.判断_主人);
        Assert.Equal((1, 1), (s.判断_阵营, s.判断_行));
        Assert.Equal(new Vector2(1, 0), s.移动_移动方向);
        Assert.Equal(release, s.判断_高度);
        // This rise brings the shell to the ground at the end of its flight: release + (25 -
        // release) - 25 = 0.
        Assert.Equal(25 - release, s.移动_Y速度);
        Assert.InRange(s.移动_速度倍率, 0.7f, 1f);
        // Speed over multiplier gives the distance to the aim, whatever multiplier was drawn. It
        // is the target's x plus facing times last step: 8 - 0.02 = 7.98 and 8 + 0.05 = 8.05.
        Assert.Equal(aim, s.移动_移动速度 / s.移动_速度倍率, 3);
        Assert.InRange(s.攻击_力度, 2 * 0.75f, 2 * 1.5f);
        Assert.Equal(s.攻击_力度 / 4, s.攻击_击退, 4);
        Assert.Equal(40, s.攻击_伤害);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Throw_with_nobody_to_aim_at_lands_ten_units_ahead_mirrored(float dir)
    {
        var l = Lobber(x: 1, dir: dir);
        Run(1);
        Fire(l.Data_主属性!.Data_Arm, "ATTACK");
        var s = Thrown();
        Assert.Null(s.判断_当前目标);
        Assert.Equal(dir, s.Transform.LocalScale.X);
        Assert.Equal(10, s.移动_移动速度 / s.移动_速度倍率, 3);
        Assert.NotEqual(-1, StepsUntilSpent(s));
        // The step-wise arc comes down a step or two past the point it was aimed at.
        Assert.InRange(MathF.Abs(s.Transform.Position.X - (1 + dir * 10)), 0, 0.5f);
        Assert.Equal(0, s.判断_高度);
    }

    [Theory]
    // initialised, sandbox, promotion on: the state it starts in; experience per hit never changes
    [InlineData(false, false, true, "redy")]
    [InlineData(true, false, true, "stand")]
    [InlineData(false, true, false, "stand")]
    public void Planting_plays_redy_and_earns_no_promotion_bonus(bool initialised, bool sandbox, bool promotion, string state)
    {
        var ui = new GameObject("ui").AddComponent<Interface>();
        ui.沙盒_沙盒模式 = sandbox;
        ui.被动技能_晋升 = promotion;
        // Has to be in place before the first tick, in which the lobber picks its starting state.
        战斗界面.当前 = ui;
        var l = Lobber(charged: false);
        var d = l.Data_主属性!;
        d.状态_初始化 = initialised;
        d.经验_经验获取 = 10;
        Run(1);
        Assert.Equal(state, d.动画_当前动画);
        Assert.Equal(state + "0", d.Data_Arm!.Playing());
        Assert.Equal(10, d.经验_经验获取);
        // In the cases that begin in "stand" the event comes out of turn and must leave the state
        // alone.
        Fire(d.Data_Arm, "REDY_END");
        Assert.Equal("stand", d.动画_当前动画);
    }

    [Theory]
    [InlineData(LobberKind.Olmberd, "attack", "attack0 attack1 attack2")]
    [InlineData(LobberKind.Olmberd, "hit", "hit0")]
    [InlineData(LobberKind.Brisbek, "attack", "attack0")]
    [InlineData(LobberKind.Brisbek, "hit", "hit0 hit1")]
    [InlineData(LobberKind.Brisbek, "death", "death0")]
    public void Each_lobber_plays_its_own_animation_variants(LobberKind kind, string state, string variants)
    {
        var l = Lobber(kind);
        var d = l.Data_主属性!;
        d.攻击_间隔上限 = 1000; // never leaves a state by itself
        Run(1);
        var seen = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            d.动画_当前动画 = state;
            // Clearing the name of the playing animation makes the lobber choose a variant again
            // on the next tick. Forty rounds make it very unlikely that one of up to three
            // variants never turns up.
            d.动画_播放动画 = "";
            // The state must agree with the health, so "death" is tried with none left and the
            // others with some.
            d.抗性_生命值 = state == "death" ? 0 : 300;
            Run(1);
            seen.Add(d.Data_Arm!.Playing()!);
        }
        Assert.Equal(variants.Split(' ').ToHashSet(), seen);
    }

    /// <summary>
    /// A force equal to the resistance does nothing; it has to be greater. The cases place the
    /// change from "hit" to "bhit" somewhere above 2.5 and no higher than 4.5. Both staggers end on
    /// the same event.
    /// </summary>
    [Theory]
    // force of the hit, state it leads to (force resistance 2)
    [InlineData(2f, "stand")]
    [InlineData(2.5f, "hit")]
    [InlineData(4.5f, "bhit")]
    public void Strong_hits_stagger_the_lobber(float force, string state)
    {
        var l = Lobber(charged: false);
        var d = l.Data_主属性!;
        Run(1);
        Hit(d, 1, force: force);
        Run(1);
        Assert.Equal(state, d.动画_当前动画);
        if (state != "stand")
        {
            Fire(d.Data_Arm, "HIT_END");
            Assert.Equal("stand", d.动画_当前动画);
        }
    }

    [Fact]
    public void Dying_lobber_plays_death_and_is_destroyed_on_its_event()
    {
        var l = Lobber(LobberKind.Brisbek);
        var d = l.Data_主属性!;
        Run(1);
        d.抗性_生命值 = 0;
        // The body stays in the world while "death0" plays; only the "DEATH" event below removes
        // it.
        Run(2);
        Assert.Equal("death0", d.Data_Arm!.Playing());
        Fire(d.Data_Arm, "DEATH");
        Run(1);
        Assert.False(l.IsAlive());
        Assert.Equal(0, W.ErrorCount);
    }
}
