/*
 * Covers an enemy that serves one ball from a distance and afterwards walks up to bite. A scan
 * looks for a defender in range and switches the state to "spell"; the "SPELL" animation event
 * then creates the ball, and "SPELL_END" returns the enemy to standing. Most tests call the scan
 * or fire the events by hand to study one link of that chain, and the last lets the shipped
 * animation run it all. Defenders need both a row registration, for the scan, and a physics body
 * on the right layer, for the ball.
 */
using System.Numerics;
using Lanekeep.Engine;
using Lanekeep.Game.Tests.projectiles;

namespace Lanekeep.Game.Tests.units;

/// <summary>The racket player on its shipped template: when it serves, its one ball, and the racket it loses.</summary>
public class HalvekTests : BattleFixture
{
    public HalvekTests()
    {
        // The layer rules go onto the physics world before any body exists, since the ball meets
        // defenders through their layers.
        物理层.应用(W.Physics);
        LoadContent();
    }

    /// <summary>A racket player at the origin facing left, in row 1.</summary>
    private Data_单位主属性 Racket(float x = 0) => Place("Halvek", x);

    /// <summary>A defender with a body the ball can touch, placed by its edge distance ahead of the origin.</summary>
    private Data_单位主属性 Defender(float edge, 单位_碰撞类型 kind = 单位_碰撞类型.地面, float health = 3000)
    {
        const float reach = 0.35f;
        // An edge distance of 5.9 puts the centre at -6.25, because the range test measures to the
        // defender's edge.
        var d = Unit(-(edge + reach), faction: 1, health: health);
        d.判断_碰撞范围 = reach;
        d.判断_碰撞类型 = kind;
        var col = d.GameObject.AddComponent<BoxCollider2D>();
        col.Size = new Vector2(0.7f, 1.4f);
        col.Offset = new Vector2(0, 0.7f);
        d.GameObject.Layer = (int)单位_阵营.单位行阵营1;
        // The scan finds defenders through the row set; the collider and layer above serve only
        // the ball.
        GM.单位集_添加(1, d);
        return d;
    }

    private static AI_Halvek Ai(Data_单位主属性 d) => d.GetComponent<AI_Halvek>()!;

    private static void Fire(Data_单位主属性 d, string name) => FireEvent(d, name);

    /// <summary>
    /// Gives null when there is no ball and throws when there are two, so each use also checks that
    /// at most one exists.
    /// </summary>
    private Data_子弹主属性? Ball => W.FindAll<Data_子弹主属性>().SingleOrDefault();

    /// <summary>
    /// Counts the sound objects in the world at this moment whose clip name begins with the given
    /// text.
    /// </summary>
    private int Sounds(string family) => W.FindAllWithTag(输出.音效标签)
        .Count(o => o.GetComponent<AudioSource>()!.Clip!.Name.StartsWith(family));

    private static int RacketDisplay(Data_单位主属性 d) => d.Data_Arm!.GetSlot("网球拍")!.DisplayIndex;

    [Theory]
    [InlineData(5.9f, "stand", true)]
    [InlineData(5.9f, "walk", true)]
    [InlineData(6.1f, "walk", false)]
    [InlineData(-3f, "walk", false)]   // behind it
    [InlineData(3f, "attack", false)]  // busy biting
    [InlineData(3f, "yj", false)]      // stunned
    [InlineData(3f, "hit", false)]
    public void A_scan_serves_only_at_a_defender_ahead_within_six_sizes_while_standing_or_walking(float edge, string state, bool serves)
    {
        var e = Racket();
        Run(1);
        // The helper only places defenders ahead, so this one is moved to the other side of the
        // left-facing enemy.
        if (edge < 0) Defender(0).Transform.Position = new Vector3(3, 0, 0);
        else Defender(edge);
        e.动画_当前动画 = state;
        // Wanted and playing animation are set alike, so the enemy counts as already being in that
        // state when the scan comes.
        e.动画_播放动画 = state;
        Ai(e).更新_目标集判断();
        Assert.Equal(serves ? "spell" : state, e.动画_当前动画);
        Assert.Equal(state, e.动画_播放动画); // the serve does not restart the playing animation by itself
    }

    [Fact]
    public void Serve_range_grows_with_size_and_ignores_the_bite_reach()
    {
        var e = Racket();
        // Range is six times the size: 9 at size 1.5, which takes in 8.9, and 6 at size 1, which
        // does not. The bite reach of 50 would accept both.
        e.属性_尺寸 = 1.5f;
        e.攻击_范围 = 50;
        Run(1);
        var far = Defender(8.9f);
        e.动画_当前动画 = "walk";
        Ai(e).更新_目标集判断();
        Assert.Equal("spell", e.动画_当前动画);

        e.属性_尺寸 = 1;
        e.动画_当前动画 = "walk";
        Assert.False(Ai(e).判断_目标判断_远程(far));
    }

    [Theory]
    [InlineData(单位_碰撞类型.伏地)]
    [InlineData(单位_碰撞类型.潜地)]
    [InlineData(单位_碰撞类型.低矮)]
    [InlineData(单位_碰撞类型.飞行)]
    public void Prone_burrowed_low_and_flying_defenders_neither_trigger_the_serve_nor_take_the_ball(单位_碰撞类型 kind)
    {
        var e = Racket();
        Run(1);
        var d = Defender(3, kind);
        e.动画_当前动画 = "walk";
        Ai(e).更新_目标集判断();
        Assert.Equal("walk", e.动画_当前动画);

        // Serves in spite of the refusal, to test the ball alone. Forty frames at 12 a second
        // carry it 8 units, well past the defender.
        Fire(e, "SPELL");
        Run(40);
        Assert.Equal(3000, d.抗性_生命值);
        Assert.NotNull(Ball);
        Assert.False(Ball!.状态_命中);
    }

    [Fact]
    public void The_served_ball_carries_five_times_the_bite_ten_times_force_and_knockback_and_twice_the_armour_break()
    {
        var e = Racket();
        Run(1);
        // No frame runs between these changes and the event, so the ball is made from exactly
        // these numbers.
        e.状态_附加_攻击伤害 = 10;
        e.状态_修正_攻击伤害 = 2;
        e.状态_附加_破甲比例 = 0.05f;
        e.状态_修正_防具穿透 = 0.5f;
        e.攻击_防具穿透 = 4;
        Fire(e, "SPELL");
        var b = Ball!;
        // 40 is the template's bite, giving 5 × 50 × 2 = 500. Armour break is 2 × 0.15 = 0.3, and
        // penetration is 4 × 0.5 = 2 with no further factor.
        Assert.Equal(5 * (40 + 10) * 2, b.攻击_伤害, 3);
        Assert.Equal(10 * e.攻击_力度, b.攻击_力度, 3);
        Assert.Equal(10 * e.攻击_击退, b.攻击_击退, 3);
        Assert.Equal(2 * (0.1f + 0.05f), b.攻击_破甲比例, 3);
        Assert.Equal(2, b.攻击_防具穿透, 3);
        Assert.Equal(2, b.判断_阵营);
        Assert.Equal((int)单位_阵营.子弹阵营2, b.GameObject.Layer);
        Assert.Same(e, b.判断_主人);
        Assert.Equal(1, b.判断_行);
        Assert.Equal(1, b.抗性_生命值);
        Assert.Equal(new Vector2(-1, 0), b.移动_移动方向);
        Assert.Equal(12, b.移动_移动速度);
        Assert.Equal(0.9f, b.判断_高度);
        // The ball starts 0.75 ahead, to the left, and is mirrored by the negative scale.
        Assert.Equal(e.Transform.Position.X - 0.75f, b.Transform.Position.X, 3);
        Assert.Equal(-1, b.Transform.LocalScale.X);
        // The charge is spent when the ball appears, not when the scan chooses to serve.
        Assert.False(Ai(e).技能_技能充能);
        Assert.Equal(1, Sounds("racket_serve"));
    }

    [Fact]
    public void The_ball_flies_at_twelve_spinning_clockwise_when_flying_right_and_strikes_only_one_of_two_defenders()
    {
        var e = Racket();
        e.移动_前进方向 = 1;
        Run(1);
        // Both stand at the same spot, so the ball touches them together. They are not registered
        // in the row, because the ball needs only their bodies.
        var a = Unit(4.5f, faction: 1, health: 3000);
        var c = Unit(4.5f, faction: 1, health: 3000);
        foreach (var d in new[] { a, c })
        {
            var col = d.GameObject.AddComponent<BoxCollider2D>();
            col.Size = new Vector2(0.7f, 1.4f);
            col.Offset = new Vector2(0, 0.7f);
            d.GameObject.Layer = (int)单位_阵营.单位行阵营1;
        }
        Fire(e, "SPELL");
        var b = Ball!;
        var arm = b.Data_Arm!;
        Run(1);
        float x0 = b.Transform.Position.X, r0 = arm.Transform.LocalRotation;
        Run(6);
        // Six frames are a tenth of a second: 1.2 units of flight and a turn of -60 degrees.
        Assert.Equal(12 * 6 * Frame, b.Transform.Position.X - x0, 2);
        Assert.Equal(-600 * 6 * Frame, arm.Transform.LocalRotation - r0, 1);

        for (int i = 0; i < 30 && !b.状态_命中; i++) Run(1);
        Assert.True(b.状态_命中);
        // The sum leaves open which one was struck. Just one loss of 5 × 40 = 200 is allowed.
        Assert.Equal(2 * 3000 - 200, a.抗性_生命值 + c.抗性_生命值);
        Assert.Equal(1, Sounds("racket_ball_hit"));
        Assert.Equal(0, 经验(e));
        Assert.Equal("zd_death", arm.Playing());
    }

    private static float 经验(Data_单位主属性 d) => d.经验_经验值;

    [Fact]
    public void A_body_in_its_corpse_phase_still_serves_and_the_racket_stays_hidden_and_the_ball_spent_for_good()
    {
        var e = Racket();
        Run(1);
        Assert.Equal(0, RacketDisplay(e));
        // Puts the body just under its corpse threshold but above zero, so it still acts while
        // dying.
        e.抗性_生命值 = e.抗性_生命值_尸体 * 0.9f;
        Run(1);
        e.动画_当前动画 = "spell";
        Fire(e, "SPELL");
        Assert.NotNull(Ball);
        Fire(e, "SPELL_END");
        Assert.Equal("stand", e.动画_当前动画);

        e.Data_Arm!.GetSlot("网球拍")!.DisplayIndex = 0; // whatever an animation might do, the next frame hides it
        Run(1);
        Assert.Equal(-1, RacketDisplay(e));

        // Full health and a defender in range would allow another serve, but neither the charge
        // nor the racket comes back.
        e.抗性_生命值 = e.抗性_生命值_上限;
        Defender(2);
        e.动画_当前动画 = "walk";
        Ai(e).更新_目标集判断();
        Assert.Equal("walk", e.动画_当前动画);
        Run(60);
        Assert.Equal(-1, RacketDisplay(e));
    }

    [Fact]
    public void The_shipped_template_walks_serves_on_its_own_animation_and_then_bites()
    {
        var e = Racket(x: 2);
        var d = Defender(4, health: 1000);
        // Waits for the serve itself, with a limit of 300 frames so that a missing serve fails the
        // next check instead of hanging.
        for (int i = 0; i < 300 && Ai(e).技能_技能充能; i++) Run(1);
        Assert.False(Ai(e).技能_技能充能);
        Assert.Equal("spell", e.动画_当前动画);
        for (int i = 0; i < 120 && d.抗性_生命值 == 1000; i++) Run(1);
        // 1000 less the ball's 200, with no bite landed yet.
        Assert.Equal(800, d.抗性_生命值);
        for (int i = 0; i < 120 && e.动画_当前动画 == "spell"; i++) Run(1);
        // The end of the serve leads to "stand", and one more frame lets the enemy walk again.
        Run(1);
        Assert.Equal("walk", e.动画_当前动画);
        Run(2000);
        Assert.True(d.抗性_生命值 < 800);   // it has walked up and bitten
        Assert.Null(Ball);
    }
}
