/*
 * Places flag bearers and followers from the loaded templates and reads two values on each unit:
 * the haste time left and the movement multiplier. Each test places its units, lets frames run so
 * that the bearer's repeating scan can hand out haste, then changes health, side, row or game
 * speed and checks the timers again. Sixty frames make about one second, so the expected timer
 * values follow from the frame counts. One test cancels the repeating scan and calls it by hand,
 * to control exactly what happens between two scans.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.units;

/// <summary>The flag bearer on its shipped template: who the flag reaches, and when it stops.</summary>
public class CorvaneTests : BattleFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so content is loaded again before each one
    /// places its first unit.
    /// </summary>
    public CorvaneTests()
    {
        LoadContent();
    }

    private Data_单位主属性 Enemy(string kind, float x = 8, int row = 1) => Place(kind, x, row);

    [Fact]
    public void The_bearer_keeps_itself_at_about_three_seconds_and_two_bearers_do_not_stack()
    {
        var a = Enemy("Corvane", row: 1);
        var b = Enemy("Corvane", row: 4);
        var walker = Enemy("Drubb", row: 2);
        Run(120);
        foreach (var d in new[] { a, b, walker })
        {
            Assert.InRange(d.状态_旗帜, 2.9f, 3f);
            // Two flags are in force, yet the multiplier stays 1.4 rather than 1.4 × 1.4 = 1.96.
            Assert.Equal(1.4f, d.状态_移动动画, 3);
        }
    }

    [Theory]
    [InlineData("Drubb", 2, true)]
    [InlineData("Pelgrum", 2, true)]
    [InlineData("Voskel", 2, true)]
    [InlineData("Corvane", 2, true)]
    [InlineData("Ostrel", 2, false)]   // not a kind that follows a flag
    [InlineData("Drubb", 1, false)]    // the other side
    public void Only_the_ordinary_kinds_of_its_own_side_are_hastened_in_any_row(string kind, int faction, bool hastened)
    {
        Enemy("Corvane", row: 1);
        // Fourteen units away and four rows off, so neither distance nor row can be what decides
        // the result.
        var other = Enemy(kind, x: -6, row: 5);
        other.判断_阵营 = faction;
        Run(10);
        Assert.Equal(hastened, other.状态_旗帜 > 0);
    }

    [Fact]
    public void A_dying_bearer_stops_renewing_and_the_haste_runs_out_after_three_seconds()
    {
        var bearer = Enemy("Corvane");
        var walker = Enemy("Drubb", row: 3);
        Run(30);
        Assert.InRange(walker.状态_旗帜, 2.9f, 3f);
        bearer.抗性_生命值 = bearer.抗性_生命值_尸体; // at the threshold: a dying body, still above 0
        // With no renewal, one second takes the timer from about 3 to about 2. The 130 frames that
        // follow bring the total to 190, past the 180 that three seconds need.
        Run(60);
        Assert.True(bearer.抗性_生命值 > 0);
        Assert.InRange(walker.状态_旗帜, 1.9f, 2.05f);
        Run(130);
        Assert.True(walker.状态_旗帜 <= 0);
        Assert.Equal(1f, walker.状态_移动动画, 3);
    }

    /// <summary>
    /// A renewal that would change nothing is skipped, so whatever lets a follower fall short between two scans
    /// of the bearer must make the second scan walk the rows again.
    /// </summary>
    [Theory]
    [InlineData("enters a row")]
    [InlineData("takes the place of one that left the row")]
    [InlineData("comes over to the bearer's side")]
    [InlineData("is healed from a dying body")]
    [InlineData("has its flag run down for a frame")]
    public void A_follower_that_falls_short_between_two_scans_is_renewed_by_the_next(string change)
    {
        var bearer = Enemy("Corvane");
        var ai = bearer.GetComponent<AI_Corvane>()!;
        bool arrives = change is "enters a row" or "takes the place of one that left the row";
        var leaver = change == "takes the place of one that left the row" ? Enemy("Pelgrum", x: -5, row: 3) : null;
        var walker = arrives ? null : Enemy("Drubb", x: -6, row: 3);
        if (change == "comes over to the bearer's side") walker!.判断_阵营 = 1;
        if (change == "is healed from a dying body") walker!.抗性_生命值 = 0;
        Run(2);
        // From here only the two direct calls scan, so no timed scan can renew the follower in
        // between and hide a skipped walk.
        ai.CancelInvoke();
        ai.更新_目标集判断();
        // Confirms that the first scan gave nothing to a unit on the other side or at zero health.
        // The run-down case is left out because its walker already carries the flag.
        if (!arrives && change != "has its flag run down for a frame") Assert.Equal(0f, walker!.状态_旗帜);

        switch (change)
        {
            case "enters a row": walker = Enemy("Drubb", x: -6, row: 3); break;
            case "takes the place of one that left the row":
                // One leaves and one enters, so the row holds as many units as at the first scan
                // and a comparison of counts alone would miss the change.
                GM.单位集_删除(3, leaver!);
                walker = Enemy("Drubb", x: -6, row: 3);
                break;
            case "comes over to the bearer's side": walker!.判断_阵营 = 2; break;
            case "is healed from a dying body": walker!.抗性_生命值 = 50; break;
            default:
                // One frame takes the timer just under 3, the smallest shortfall the next scan has
                // to notice.
                walker!.状态_旗帜 = 3;
                Run(1);
                Assert.True(walker.状态_旗帜 < 3);
                break;
        }
        ai.更新_目标集判断();
        // No frame runs after the scan, so the timer must be exactly 3.
        Assert.Equal(3f, walker.状态_旗帜);
    }

    [Fact]
    public void At_game_speed_zero_the_flag_is_renewed_but_does_not_run_down()
    {
        GM.游戏属性_游戏速度 = 0;
        Enemy("Corvane");
        var walker = Enemy("Drubb", row: 2);
        Run(30);
        Assert.Equal(3f, walker.状态_旗帜, 3);
        // Two more seconds would leave about 1 if the countdown ignored game speed and renewal had
        // stopped.
        Run(120);
        Assert.Equal(3f, walker.状态_旗帜, 3);
    }

    [Fact]
    public void A_bearer_outside_any_row_leads_nobody()
    {
        var bearer = Enemy("Corvane", row: 0);
        var walker = Enemy("Drubb", row: 2);
        Run(30);
        Assert.Equal(0f, walker.状态_旗帜);
        Assert.Equal(0f, bearer.状态_旗帜);
    }

    [Fact]
    public void The_shipped_bearer_marches_under_its_own_flag_and_drops_its_head_like_a_walker()
    {
        var bearer = Enemy("Corvane", x: 8);
        Run(60);
        // Measured from the second second onward, so the start of the walk does not count. The
        // expected step is -0.32 × 1.4 = -0.448.
        float x0 = bearer.Transform.Position.X;
        Run(60);
        // 0.32 units a second, quickened by 1.4 under the flag
        Assert.Equal(-0.32f * 1.4f, bearer.Transform.Position.X - x0, 2);
        Assert.NotNull(bearer.Data_Arm!.GetSlot("旗面"));
        bearer.抗性_生命值 = 60;
        Run(2);
        Assert.Equal(2, bearer.抗性_生命值_状态);
        Assert.Contains(W.FindAll<Data_断肢主属性>(),
            l => l.图像!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Name == "enemies/limbs/head_corvane");
    }
}
