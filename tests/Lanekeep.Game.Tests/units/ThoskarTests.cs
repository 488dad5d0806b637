/*
 * Plays AI_Thoskar on its shipped template through a simulated battle. Each test places a runner,
 * often with a defender ahead at lower x, advances time with Run and raises animation events by
 * hand with Fire, then reads states, health, stun and sounds. A sprint passes from walk through
 * run_redy and run to run_attack or run_hit. Settings that must hold from the first frame go in
 * through Runner's callback, because a single walking frame can already change the charge and the
 * state.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.units;

/// <summary>The helmeted runner on its shipped template: run charge, sprint, rams, helmet strikes and stuns.</summary>
public class ThoskarTests : BattleFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so content is loaded before any test places
    /// a unit.
    /// </summary>
    public ThoskarTests()
    {
        LoadContent();
    }

    /// <summary>
    /// The callback gets the placed unit and its AI before the test runs a frame; changing the
    /// charge limit or helmet health later could miss the first state change.
    /// </summary>
    private Data_单位主属性 Runner(float x = 0, Action<Data_单位主属性, AI_Thoskar>? before = null)
    {
        var d = Place("Thoskar", x);
        before?.Invoke(d, Ai(d));
        return d;
    }

    /// <summary>
    /// The defender joins row 1 with a half-width of 0.35, so at x -0.4 its near edge is at -0.05,
    /// in biting distance. The head guard gets 100000 health so that repeated strikes do not wear
    /// it out.
    /// </summary>
    private Data_单位主属性 Defender(float x, float body = 1, bool headGuard = false)
    {
        var d = Unit(x, faction: 1, health: 3000);
        d.判断_碰撞范围 = 0.35f;
        d.判断_体型 = body;
        if (headGuard)
        {
            d.抗性_防具 = "头盔";
            d.抗性_防具_生命值 = d.抗性_防具_生命值上限 = 100000;
            d.抗性_防具_头部保护 = true;
        }
        GM.单位集_添加(1, d);
        return d;
    }

    private static AI_Thoskar Ai(Data_单位主属性 d) => d.GetComponent<AI_Thoskar>()!;

    private static void Fire(Data_单位主属性 d, string name) => FireEvent(d, name);

    /// <summary>
    /// Counts the sound objects present in the world whose clip name begins with the family, so
    /// numbered variants of one sound count together.
    /// </summary>
    private int Sounds(string family) => W.FindAllWithTag(输出.音效标签)
        .Count(o => o.GetComponent<AudioSource>()!.Clip!.Name.StartsWith(family));

    /// <summary>Gets the runner going at once and lets it sprint into whatever stands ahead.</summary>
    private void SprintInto(Data_单位主属性 e)
    {
        // Needs a charge limit of 0, set by the caller; with a larger limit three frames would
        // still find the runner walking.
        Run(3);
        Assert.Equal("run_redy", e.动画_当前动画);
        Fire(e, "RUN_REDY_END");
        // Stops on the first frame that leaves "run", so the caller sees the ram before its strike
        // event. The 600-frame cap ends the loop if nothing is met.
        for (int i = 0; i < 600 && e.动画_当前动画 == "run"; i++) Run(1);
    }

    [Theory]
    [InlineData(0, "run_redy")]   // the start's walk frame already finds the charge full
    [InlineData(4, "walk")]
    public void With_no_run_charge_needed_it_gets_ready_in_its_first_walking_frame(float limit, string state)
    {
        var e = Runner(x: 20, before: (_, ai) => ai.攻击_特殊间隔上限 = limit);
        Run(1);
        Assert.Equal(state, e.动画_当前动画);
        // Entering run_redy empties the charge, hence 0 for limit 0; with limit 4 one walking
        // frame has added one frame's time.
        Assert.Equal(limit == 0 ? 0 : Frame, Ai(e).攻击_特殊间隔, 4);
    }

    [Fact]
    public void The_run_charge_fills_only_while_walking_unstunned_and_then_it_sprints_at_ten_times_the_walk()
    {
        var e = Runner(x: 20);
        var ai = Ai(e);
        Run(30);
        Assert.Equal("walk", e.动画_当前动画);
        float charged = ai.攻击_特殊间隔;
        // Thirty frames at about 1/60 s give roughly 0.5; the range leaves room for a few frames
        // that do not charge.
        Assert.InRange(charged, 0.4f, 0.55f);
        e.状态_晕厥 = 1;
        Run(30);
        Assert.Equal("yj", e.动画_当前动画);
        Assert.Equal(charged, ai.攻击_特殊间隔);   // a stunned runner does not charge
        e.状态_晕厥 = 0;
        Run(2);
        Assert.Equal("walk", e.动画_当前动画);

        // Filling the charge by hand makes the next walking frame start the sprint and reset the
        // charge to 0.
        ai.攻击_特殊间隔 = ai.攻击_特殊间隔上限;
        Run(1);
        Assert.Equal("run_redy", e.动画_当前动画);
        Assert.Equal(0, ai.攻击_特殊间隔);
        float x0 = e.Transform.Position.X;
        Run(20);
        Assert.Equal(x0, e.Transform.Position.X);   // standing while it gets ready
        Fire(e, "RUN");
        // One frame passes before x is read, so the 30 measured frames are all running ones.
        Run(1);
        x0 = e.Transform.Position.X;
        Run(30);
        // The runner moves towards lower x, so start minus end is positive; divided by the elapsed
        // time it gives the speed.
        Assert.Equal(e.移动_移动速度 * 10, (x0 - e.Transform.Position.X) / (30 * Frame), 2);
        Assert.Equal(0, ai.攻击_特殊间隔);          // no charging while running
    }

    [Theory]
    //          body  helmet  state         × bite (4, × 2 with the helmet, × 0.5 on a bump)  stunned  sound
    [InlineData(1,    true,   "run_attack", 8,    true,  "helmet_strike")]
    [InlineData(2,    true,   "run_hit",    4,    true,  "helmet_strike")]
    [InlineData(3,    true,   "run_hit",    4,    false, "helmet_strike")]
    [InlineData(1,    false,  "run_attack", 4,    false, "bite")]
    [InlineData(2,    false,  "run_hit",    2,    false, "bite")]
    public void The_ram_picks_its_strength_by_body_class_and_helmet(float body, bool helmet, string state, float times,
        bool stunned, string sound)
    {
        // A limit of 0 starts the sprint at once, and zero helmet health counts as having no
        // helmet.
        var e = Runner(before: (d, ai) => { ai.攻击_特殊间隔上限 = 0; if (!helmet) d.抗性_防具_生命值 = 0; });
        var t = Defender(-4, body);
        SprintInto(e);
        Assert.Equal(state, e.动画_当前动画);
        Fire(e, "RUN_ATTACK");
        // With the helmet, body 1 takes 4 × 2 = 8 times the damage and body 2 takes 4 × 2 × 0.5 =
        // 4 times.
        Assert.Equal(3000 - times * e.攻击_伤害, t.抗性_生命值, 2);
        // The threshold asks for a stun of about four seconds or more, not just any stun.
        Assert.Equal(stunned, t.状态_晕厥 > 3.9f);
        Assert.Equal(1, Sounds(sound));
        Fire(e, "RUN_ATTACK_END");
        Assert.Equal("stand", e.动画_当前动画);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void Bites_hit_twice_as_hard_while_the_helmet_stands(bool helmet, float times)
    {
        var e = Runner(before: (d, _) => { if (!helmet) d.抗性_防具_生命值 = 0; });
        // Body class 3 is not stunned by helmet bites, so chance plays no part in this damage
        // check.
        var t = Defender(-0.4f, body: 3);
        Run(3);
        Fire(e, "ATTACK");
        Assert.Equal(3000 - times * e.攻击_伤害, t.抗性_生命值, 2);
        Assert.Equal(1, Sounds(helmet ? "helmet_strike" : "bite"));
        Assert.Equal(0, Sounds(helmet ? "bite" : "helmet_strike"));
    }

    [Theory]
    [InlineData(1, 0.5)]
    [InlineData(2, 0.25)]
    [InlineData(3, 0)]
    public void A_helmet_bite_stuns_small_defenders_by_chance(float body, double rate)
    {
        var e = Runner();
        var t = Defender(-0.4f, body);
        Run(3);
        // Over 600 tries at rate 0.5 the standard deviation is about 0.02, so the 0.07 margin is
        // more than three of them.
        int stuns = 0, tries = 600;
        for (int i = 0; i < tries; i++)
        {
            // Stun and health are restored before each bite, so every try counts alone and the
            // defender does not wear down.
            t.状态_晕厥 = 0;
            t.抗性_生命值 = 3000;
            Fire(e, "ATTACK");
            if (t.状态_晕厥 > 0) stuns++;
        }
        Assert.InRange(stuns / (double)tries, rate - 0.07, rate + 0.07);
    }

    [Theory]
    [InlineData(true, false)]    // an intact head guard: never
    [InlineData(false, true)]    // the guard is worn out: the ram stuns
    public void A_standing_head_protection_keeps_the_defender_clear_headed(bool guardStands, bool stunned)
    {
        var e = Runner(before: (_, ai) => ai.攻击_特殊间隔上限 = 0);
        var t = Defender(-4, 1, headGuard: true);
        // The protection flag stays true here; only the piece's health is gone, which shows that
        // the flag alone does not prevent the stun.
        if (!guardStands) t.抗性_防具_生命值 = 0;
        SprintInto(e);
        Fire(e, "RUN_ATTACK");
        // A helmet bite stuns a body of class 1 only about half the time, so one bite would prove
        // little; fifty without a stun show the guard at work.
        for (int i = 0; i < 50 && guardStands; i++) Fire(e, "ATTACK");
        Assert.Equal(stunned, t.状态_晕厥 > 0);
    }

    [Fact]
    public void A_hit_during_the_run_ends_it_and_the_charge_has_to_fill_again()
    {
        var e = Runner(x: 10);
        var ai = Ai(e);
        Run(3);
        ai.攻击_特殊间隔 = ai.攻击_特殊间隔上限;
        Run(1);
        Fire(e, "RUN");
        Run(5);
        Assert.Equal("run", e.动画_当前动画);
        Hit(e, 1, force: 100);
        Run(1);
        Assert.Equal("bhit", e.动画_当前动画);
        Fire(e, "HIT_END");
        Run(3);
        Assert.Equal("walk", e.动画_当前动画);
        // Three frames add at most about 0.05, so this range shows the charge restarting from
        // empty.
        Assert.InRange(ai.攻击_特殊间隔, 0.01f, 0.1f);
    }

    [Fact]
    public void The_helmet_wears_through_its_three_images_and_falls_off_whatever_the_piece_is_called()
    {
        // The piece's name is replaced before the first frame while the slot keeps its own, so the
        // image changes cannot depend on that name.
        var e = Runner(x: 20, before: (d, _) => d.抗性_防具 = "");
        Run(2);
        var slot = e.Data_Arm!.GetSlot("橄榄球头盔")!;
        Assert.Equal(0, slot.DisplayIndex);
        // Hits are shares of full helmet health: 0.6 left shows image 1, 0.2 left shows image 2,
        // and nothing left hides the slot and drops one helmet.
        float hm = e.抗性_防具_生命值上限;
        Hit(e, 0.4f * hm, breakRatio: 1);
        Run(1);
        Assert.Equal((1, 0.5f), (slot.DisplayIndex, e.状态_防具损坏修正));
        Hit(e, 0.4f * hm, breakRatio: 1);
        Run(1);
        Assert.Equal((2, 0.25f), (slot.DisplayIndex, e.状态_防具损坏修正));
        Hit(e, 0.2f * hm, breakRatio: 1);
        Run(1);
        Assert.Equal(-1, slot.DisplayIndex);
        Assert.Equal(4, e.抗性_防具_生命值状态);
        var limb = Assert.Single(W.FindAll<Data_断肢主属性>());
        Assert.Equal("enemies/limbs/helmet", limb.图像!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(1, Sounds("limb_off"));
    }

    [Fact]
    public void The_shipped_template_fills_every_list_and_walks_with_its_helmet_on()
    {
        var e = Runner(x: 20);
        var ai = Ai(e);
        Assert.Same(e, ai.Data_主属性);
        Assert.All(new[] { ai.音效_防具攻击, ai.音效_攻击, ai.音效_断肢, ai.音效_防具, ai.音效_倒地 }, Assert.NotEmpty);
        Assert.NotNull(ai.物体_断肢_胳膊);
        Assert.NotNull(ai.物体_断肢_头部);
        Assert.NotNull(ai.物体_断肢_防具);
        Assert.True(ai.攻击_特殊间隔上限 > 0);
        Assert.Equal("橄榄球头盔", e.抗性_防具);
        Run(2);
        Assert.Equal("walk", e.动画_当前动画);
        Assert.StartsWith("walk0", e.Data_Arm!.Animation.LastAnimationName);
        Hit(e, 1, force: 1);
        Assert.Equal(1, Sounds("helmet_hit"));
    }
}
