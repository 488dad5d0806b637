/*
 * Places the Holbrast wall from the loaded content into a lane, then changes its health, hits it
 * or stuns it and advances the battle frame by frame. Results are read from the animation name,
 * the health stage and the picture index of the body and mouth slots. Those follow changes only
 * when frames run, so a test that writes health directly runs a frame before checking. Several
 * tests first run a second so that the entrance animation is out of the way.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.units;

/// <summary>The wall on its shipped template: damage stages, hard hits, stun, and standing in a walker's way.</summary>
public class HolbrastTests : BattleFixture
{
    public HolbrastTests()
    {
        LoadContent();
    }

    private Data_单位主属性 Wall(float x = 0, int row = 1) => Place("Holbrast", x, row);

    private static int Shown(Data_单位主属性 d, string slot) => d.Data_Arm!.GetSlot(slot)!.DisplayIndex;

    /// <summary>
    /// Rounds to whole frames instead of cutting off, because a float division such as 0.6 s by the
    /// frame length may land just under 36.
    /// </summary>
    private void Seconds(float s) => Run((int)MathF.Round(s / Frame));

    [Theory]
    [InlineData(1.0f, 0, 1)]
    [InlineData(0.67f, 0, 1)]
    [InlineData(0.66f, 1, 2)]     // exactly two thirds' mark: damaged
    [InlineData(0.34f, 1, 2)]
    [InlineData(0.33f, 2, 3)]     // exactly the third's mark: badly damaged
    [InlineData(0.01f, 2, 3)]
    public void The_body_shows_the_stage_of_its_health(float share, int display, int stage)
    {
        var d = Wall();
        Run(1);
        // Health is written directly, without a hit, so the stage has to come from the wall's own
        // next frame. The body picture is the stage minus one: stage 1 shows picture 0.
        d.抗性_生命值 = share * d.抗性_生命值_上限;
        Run(1);
        Assert.Equal((display, stage), (Shown(d, "身体"), d.抗性_生命值_状态));
    }

    [Fact]
    public void Healing_restores_the_body_and_the_mouth_in_one_frame()
    {
        var d = Wall();
        Seconds(1); // the entrance is over
        d.抗性_生命值 = 0.2f * d.抗性_生命值_上限;
        Run(1);
        Assert.Equal((2, 2), (Shown(d, "身体"), Shown(d, "嘴")));
        // Goes from the worst stage straight past the middle one, so recovery must not depend on
        // stepping through the stages.
        d.抗性_生命值 = 0.9f * d.抗性_生命值_上限;
        Run(1);
        Assert.Equal((0, 0, 1), (Shown(d, "身体"), Shown(d, "嘴"), d.抗性_生命值_状态));
    }

    [Theory]
    [InlineData(2.5f, "stand")]   // equal to the resistance: nothing
    [InlineData(2.6f, "hit")]
    [InlineData(5.0f, "hit")]
    [InlineData(5.1f, "bhit")]
    public void Hard_hits_by_force(float force, string expected)
    {
        // The resistance is 2.5. A force above it gives "hit", and only a force above twice that,
        // 5.0, gives "bhit"; both limits themselves still belong to the milder case.
        var d = Wall();
        Seconds(1);
        Hit(d, 1, force: force);
        Assert.Equal(expected, d.动画_当前动画);
        if (expected == "stand") return;
        Seconds(1);
        Assert.Equal("stand", d.动画_当前动画); // back after "HIT_END"
    }

    [Fact]
    public void A_hit_during_the_big_hit_does_not_interrupt_it_but_another_big_hit_restarts_it()
    {
        var d = Wall();
        Seconds(1);
        Hit(d, 1, force: 6);
        Run(10);
        var state = d.Data_Arm!.Animation.GetState("bhit0")!;
        // After ten frames the big hit is well past 0.05 s. A force of 3 must let this time go on
        // growing, while a force of 6 must set it back to about one frame's worth.
        float t = state.CurrentTime;
        Hit(d, 1, force: 3);
        Run(1);
        Assert.Equal("bhit", d.动画_当前动画);
        Assert.True(d.Data_Arm.Animation.GetState("bhit0")!.CurrentTime > t);
        Hit(d, 1, force: 6);
        Run(1);
        Assert.True(d.Data_Arm.Animation.GetState("bhit0")!.CurrentTime < 0.05f);
    }

    [Fact]
    public void A_stunned_wall_reels_and_stands_again_when_the_stun_runs_out()
    {
        var d = Wall();
        Seconds(1);
        输出.输出_状态(d, "晕厥", 1);
        Run(2); // the face follows the state a frame later: the health step runs first
        Assert.Equal(("yj", 1), (d.动画_当前动画, Shown(d, "嘴")));
        Seconds(1.1f);
        Assert.Equal(("stand", 0), (d.动画_当前动画, Shown(d, "嘴")));
    }

    [Fact]
    public void A_stun_that_starts_during_a_hit_waits_for_its_end()
    {
        var d = Wall();
        Seconds(1);
        Hit(d, 1, force: 3);
        输出.输出_状态(d, "晕厥", 2);
        Run(5);
        Assert.Equal("hit", d.动画_当前动画);
        // About 0.7 s have passed since the hit, so it is over, while the stun of 2 still has time
        // left to show.
        Seconds(0.6f);
        Assert.Equal("yj", d.动画_当前动画);
    }

    [Fact]
    public void It_registers_no_scan_and_dies_at_zero_health()
    {
        // Read before the wall is placed, so the later comparison covers both its placing and its
        // first frame.
        float stagger = GM.检测单位_时间点;
        var d = Wall();
        Run(1);
        Assert.False(d.GetComponent<AI_Holbrast>()!.IsInvoking(nameof(AI_Holbrast.更新_目标集判断)));
        Assert.Equal(stagger, GM.检测单位_时间点);
        d.抗性_生命值 = 0;
        Run(1);
        Assert.Equal("death", d.动画_当前动画);
        Seconds(2);
        Assert.False(d.IsAlive());
    }

    [Fact]
    public void The_shipped_wall_holds_a_shipped_walker_at_bay()
    {
        var wall = Wall(-2);
        var walker = Copy("Drubb", Vector3.Zero);
        walker.判断_行 = 1;
        GM.单位集_添加(1, walker);
        Run(1);
        Assert.Equal("redy", wall.动画_当前动画);
        Seconds(15);
        float x = walker.Transform.Position.X;
        Assert.InRange(x, -2 + 0.45f, -2 + 0.45f + 0.36f); // stopped within its bite's reach of the wall's edge
        // With 45 health per bite this accepts 6 to 16 bites, a range of 3280 to 3730, so the
        // exact bite rhythm is left open.
        Assert.InRange(wall.抗性_生命值, 4000 - 16 * 45, 4000 - 6 * 45);
        Seconds(5);
        Assert.Equal(x, walker.Transform.Position.X, 3);
        Assert.True(wall.IsAlive());
        Assert.Equal(0, W.ErrorCount);
    }
}
