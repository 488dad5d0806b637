/*
 * Checks the shells thrown by the two lobbers: their arc, the bodies they strike, the stun they
 * cause and the splash of the heavy one. Shells come either from a real throw, by firing the
 * "ATTACK" event on a lobber's arm and picking up the single shell with Thrown, or from DropOn,
 * which places one just above a body. The world is then ticked in steps of 0.02, because the
 * strike and what follows it fall on successive ticks. Results are read from the health of shell
 * and walkers, or from a HitProbe that keeps the arguments of a hit.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.projectiles;

public class LobberShellTests : LobberFixture
{
    [Theory]
    // kind, game speed, release height
    [InlineData(LobberKind.Olmberd, 1f, 2f)]
    [InlineData(LobberKind.Olmberd, 2f, 2f)]
    [InlineData(LobberKind.Brisbek, 1f, 2.5f)]
    public void Arc_rises_high_and_comes_down_at_the_aim_after_one_over_k_m_seconds(LobberKind kind, float speed, float h0)
    {
        GM.游戏属性_游戏速度 = speed;
        var l = Lobber(kind);
        Run(1);
        Fire(l.Data_主属性!.Data_Arm, "ATTACK");
        var s = Thrown();
        // The multiplier differs from throw to throw, so the expected flight time is worked out
        // from the shell itself: at m = 0.8 and normal speed it is 1.25 seconds, or about 62
        // steps.
        float m = s.移动_速度倍率;
        float peak = 0;
        int steps = 0;
        while (!s.状态_命中 && steps < 400)
        {
            W.Tick(Step);
            steps++;
            peak = MathF.Max(peak, s.判断_高度);
        }
        // Landing: u = t·k·m reaches 1, plus the step or two it takes to drop below the ground; the step-wise
        // arc runs a little long, more so at double speed.
        float expected = 1 / (speed * m);
        // Rising at 25 - h0 and pulled down by 25u², the height h0 + (25 - h0)u - 25u² is zero at
        // u = 1 and greatest at h0 + (25 - h0)²/100. A release at 2 gives 7.29, one at 2.5 about
        // 7.56.
        float top = h0 + (25 - h0) * (25 - h0) / 100;
        Assert.InRange(steps * Step, expected - Step, expected + 2 * Step);
        // With no target the aim is 10 units ahead. At double speed a step covers up to 0.4 units,
        // so two late steps stay within the 0.9 allowed.
        Assert.InRange(s.Transform.Position.X, 10 - 0.05f, 10 + 0.9f);
        Assert.InRange(peak, top - 0.1f, top + 0.5f);
        Assert.Equal(0, s.判断_高度);
    }

    [Fact]
    public void Shell_flies_over_a_body_on_its_way_and_strikes_the_walker_it_was_thrown_at()
    {
        var l = Lobber();
        var wall = Walker(3);
        wall.判断_标签_障碍物 = true;
        var between = Walker(4.5f);
        between.判断_碰撞类型 = 单位_碰撞类型.低矮; // never a target, but a shell may strike it
        var walker = Walker(7);
        var probe = walker.GameObject.AddComponent<core.HitProbe>();
        Run(3);
        Assert.Same(walker, l.Data_主属性!.判断_当前目标);
        Fire(l.Data_主属性.Data_Arm, "ATTACK");
        var s = Thrown();
        Assert.NotEqual(-1, StepsUntilSpent(s));
        Assert.Equal(1000, wall.抗性_生命值);
        Assert.Equal(1000, between.抗性_生命值);
        // Only the lobber's damage of 40 is gone, and the probe's single entry below shows that
        // the shell struck once.
        Assert.Equal(960, walker.抗性_生命值);

        var A = probe.Got.Single();
        Assert.Same(s.GameObject, A[1]);
        Assert.Equal(1f, A[5]);
        Assert.Equal(伤害_属性类型.物理, A[6]);
        Assert.Equal(伤害_弹药类型.投掷, A[7]);
    }

    /// <summary>
    /// Each row changes one thing about a walker that would otherwise be struck. The last two turn
    /// on height: the shell is at about 0.9, so a body of height 0 ends more than half a unit below
    /// it, and one raised to 1.5 begins about 0.6 above it.
    /// </summary>
    public static TheoryData<string, Action<Data_单位主属性>, bool> Strikes => new()
    {
        { "a walker", _ => { }, true },
        { "a low body", e => e.判断_碰撞类型 = 单位_碰撞类型.低矮, true },
        { "a low flier", e => e.判断_碰撞类型 = 单位_碰撞类型.低空, true },
        { "a body flat on the ground", e => e.判断_碰撞类型 = 单位_碰撞类型.伏地, false },
        { "a flier", e => e.判断_碰撞类型 = 单位_碰撞类型.飞行, false },
        { "one the bullets cannot find", e => e.无法检测_子弹 = true, false },
        { "one of its own side", e => e.判断_阵营 = 1, false },
        { "one of another row", e => e.判断_行 = 2, false },
        { "a body lying too low for the shell's height", e => { e.判断_身高 = 0; }, false },
        { "a body raised above the shell", e => e.判断_高度 = 1.5f, false },
    };

    [Theory]
    [MemberData(nameof(Strikes))]
    public void Shell_strikes_only_suitable_bodies_within_half_a_unit_of_its_height(string what, Action<Data_单位主属性> make, bool struck)
    {
        var u = Walker(2);
        make(u);
        var s = DropOn(BudTemplate, 2);
        W.Tick(Step);
        Assert.True(struck == (u.抗性_生命值 < 1000), what);
        // A shell starts with a health of 1 and a strike takes it to 0, so this also proves that a
        // shell which passed over a body is still unspent.
        Assert.Equal(struck ? 0 : 1, s.抗性_生命值);
    }

    [Fact]
    public void Bodies_already_under_the_shell_are_tested_again_when_it_comes_low()
    {
        // The box overlaps the walker all along the flight; only the re-armed collider at height 1 lets it strike.
        var u = Walker(2);
        var s = Shell(BudTemplate, 2);
        // Zero speed keeps the shell over the walker while it falls, so no new overlap can begin
        // on the way down. From height 3 it needs roughly 14 steps to reach height 1, well inside
        // the 40 allowed below.
        s.移动_速度倍率 = 1;
        s.移动_Y速度 = 0;
        s.发射_运动(new Vector2(1, 0), 0, 3, 1);
        W.Tick(Step);
        Assert.Equal(1000, u.抗性_生命值); // at height 3 the shell passes over a body two units tall
        for (int i = 0; i < 40 && s.抗性_生命值 > 0; i++) W.Tick(Step);
        Assert.Equal(900, u.抗性_生命值);
    }

    [Theory]
    // body class, head armour, its health, strikes out of 200 that stun (range)
    [InlineData(1f, false, 0f, 75, 125)]
    [InlineData(2f, false, 0f, 25, 75)]
    [InlineData(0.5f, false, 0f, 200, 200)]
    [InlineData(3f, false, 0f, 0, 0)]
    [InlineData(1f, true, 1000f, 0, 0)]
    [InlineData(1f, true, 50f, 75, 125)]   // the strike that breaks the piece is rolled for after it broke
    [InlineData(1f, true, 0f, 75, 125)]
    public void Stun_chance_falls_with_body_class_and_intact_head_armour_prevents_it(float size, bool head, float armour,
        int min, int max)
    {
        // The huge health lets one walker take 200 strikes of 100 without dying. The ranges of 75
        // to 125 and 25 to 75 lie around a half and a quarter of the strikes, wide enough for
        // chance to stay inside them.
        var u = Walker(2, size: size, health: 1e7f);
        u.抗性_防具_头部保护 = head;
        u.抗性_防具_生命值 = armour;
        u.抗性_防具_生命值上限 = 1000;
        int stunned = 0;
        for (int i = 0; i < 200; i++)
        {
            var s = DropOn(BudTemplate, 2);
            W.Tick(Step);
            Assert.Equal(0, s.抗性_生命值);
            if (u.状态_晕厥 > 0)
            {
                stunned++;
                Assert.InRange(u.状态_晕厥, 3.9f, 4f);
            }
            // Stun and armour are put back after each strike so that every roll meets the same
            // walker; otherwise a piece of 1000 would be worn through after ten strikes and begin
            // to let stuns in.
            u.状态_晕厥 = 0;
            u.抗性_防具_生命值 = armour;
            W.Destroy(s.GameObject);
        }
        Assert.InRange(stunned, min, max);
    }

    [Fact]
    public void Spent_shell_sounds_once_bursts_where_it_is_and_goes_on_its_end_event()
    {
        Walker(2);
        var s = DropOn(BudTemplate, 2);
        // The strike falls in this tick and takes the shell's health, but the spent state, its
        // animation and its sound only come with the next one.
        W.Tick(Step);
        Assert.False(s.状态_命中);
        W.Tick(Step);
        Assert.True(s.状态_命中);
        var arm = s.Data_Arm!;
        Assert.Equal("zd_death", arm.Playing());
        Assert.Single(W.FindAllWithTag(输出.音效标签));
        float x = s.Transform.Position.X;
        Run(10, Step);
        Assert.Equal(x, s.Transform.Position.X);
        Assert.Empty(W.FindAllWithTag(输出.音效标签)); // the one clip has ended and no other began
        Fire(arm, "DEATH");
        Run(1);
        Assert.False(s.IsAlive());
    }

    [Fact]
    public void Target_that_dies_in_the_air_is_let_go_and_the_shell_still_lands_at_the_aim()
    {
        var l = Lobber();
        var walker = Walker(6);
        Run(3);
        Fire(l.Data_主属性!.Data_Arm, "ATTACK");
        var s = Thrown();
        // Ten steps are 0.2 seconds, well short of the flight of a second or more, so the walker
        // dies while the shell is still in the air.
        Run(10, Step);
        walker.抗性_生命值 = 0;
        W.Tick(Step);
        Assert.Null(s.判断_当前目标);
        Assert.NotEqual(-1, StepsUntilSpent(s));
        Assert.InRange(s.Transform.Position.X, 6 - 0.05f, 6 + 0.4f);
        Assert.Equal(0, W.ErrorCount);
    }

    [Fact]
    public void Heavy_fruit_splashes_five_at_40_six_at_20_and_the_rest_at_10_percent_in_registry_order()
    {
        // Row 2 is struck. Registry order: row 2, then row 3, then row 1; four more in each.
        var struck = Walker(0, row: 2);
        // These offsets keep the other walkers clear of the shell's narrow box, so it strikes only
        // the one at 0, yet within reach of the splash.
        float[] xs = { -1.5f, 1f, 1.5f, -1f };
        var own = xs.Select(x => Walker(x, row: 2)).ToList();
        var above = xs.Select(x => Walker(x, row: 1)).ToList();
        var below = xs.Select(x => Walker(x, row: 3)).ToList();
        var farAway = Walker(3f, row: 2);      // edge 2.7: out of reach
        var twoRows = Walker(0, row: 4);      // too many rows off
        // Close enough to be splashed, so only its side spares it.
        var friend = Walker(0.5f, row: 3);
        friend.判断_阵营 = 1;

        var probe = below[0].GameObject.AddComponent<core.HitProbe>();
        var s = DropOn(FruitTemplate, 0, row: 2, dir: -1, damage: 100);
        W.Tick(Step);
        Assert.Equal(900, struck.抗性_生命值);
        W.Tick(Step);

        float Loss(Data_单位主属性 u) => 1000 - u.抗性_生命值;
        var order = own.Concat(below).Concat(above).ToList();
        // The twelve splashed walkers are ranked in one list across the rows: four of row 2 and
        // the first of row 3 lose 40, the next six lose 20, and the last of row 1 loses 10. The
        // struck walker holds no rank, as its loss of exactly 100 shows.
        for (int i = 0; i < order.Count; i++)
            Assert.Equal(i < 5 ? 40 : i < 11 ? 20 : 10, Loss(order[i]), 3);
        Assert.Equal(100, Loss(struck));
        Assert.Equal(0, Loss(farAway));
        Assert.Equal(0, Loss(twoRows));
        Assert.Equal(0, Loss(friend));

        // A splash carries half the force, knock-back and armour break, varied by 0.75 to 1.25, thrown in the shell's direction.
        var A = probe.Got.Single();
        Assert.InRange(Convert.ToSingle(A[3]), 2 * 0.5f * 0.75f, 2 * 0.5f * 1.25f);
        // Force and knock-back share one random factor v, 2 × 0.5 × v against 0.5 × 0.5 × v, so
        // their ratio stays 4. The armour break is not varied: 0.2 × 0.5 = 0.1.
        Assert.Equal(Convert.ToSingle(A[3]) / 4, Convert.ToSingle(A[4]), 4);
        Assert.Equal(-1f, A[5]);
        Assert.Equal(伤害_弹药类型.投掷, A[7]);
        Assert.Equal(0.1f, Convert.ToSingle(A[8]), 4);
    }

    [Fact]
    public void Heavy_fruit_that_strikes_nothing_still_splashes_where_it_lands_and_the_map_edge_adds_nothing()
    {
        var beside = Walker(1, row: 2);
        var low = Walker(0.5f, row: 1);
        low.判断_身高 = 0; // the shell cannot strike it, the splash has no height test
        var s = DropOn(FruitTemplate, 0, row: 1, damage: 100);
        // Row 1 has no row above it, so the splash has to cope with a neighbour that does not
        // exist; the error count below covers that.
        Assert.NotEqual(-1, StepsUntilSpent(s));
        Assert.Equal(1000 - 40, low.抗性_生命值, 3);
        Assert.Equal(1000 - 40, beside.抗性_生命值, 3);
        Assert.Equal(0, W.ErrorCount);
    }

    [Fact]
    public void Leaf_bud_strikes_one_body_and_splashes_nobody()
    {
        var a = Walker(2);
        var b = Walker(2);
        var c = Walker(2.5f, row: 2);
        var s = DropOn(BudTemplate, 2);
        Assert.NotEqual(-1, StepsUntilSpent(s));
        // Both walkers stand on the same spot and either may be the one struck, so only their sum
        // is checked: 2000 less one strike of 100.
        Assert.Equal(1900, a.抗性_生命值 + b.抗性_生命值);
        Assert.Equal(1000, c.抗性_生命值);
    }
}
