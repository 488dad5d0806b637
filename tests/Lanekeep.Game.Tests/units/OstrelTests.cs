/*
 * Follows the Ostrel reader, which walks towards smaller x behind a paper with 200 health of its
 * own in front of a body with 270. Damage goes to the paper or the body depending on side and
 * delivery, and losing the paper or the head sets off the rage. Animation events such as "FN_END"
 * and "ATTACK" are fired by hand, so a test can end a phase or land a bite without waiting for the
 * animation to reach it.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.units;

/// <summary>The newspaper reader on its shipped template: front-only paper, the rage, stun and hits.</summary>
public class OstrelTests : BattleFixture
{
    public OstrelTests()
    {
        LoadContent();
    }

    /// <summary>
    /// The before action changes the unit after it is placed but before its first frame, which lets
    /// a test start it without a paper.
    /// </summary>
    private Data_单位主属性 Reader(float x = 0, Action<Data_单位主属性>? before = null)
    {
        var d = Place("Ostrel", x);
        before?.Invoke(d);
        return d;
    }

    private Data_单位主属性 Defender(float x)
    {
        var d = Unit(x, faction: 1, health: 3000);
        d.判断_碰撞范围 = 0.35f;
        GM.单位集_添加(1, d);
        return d;
    }

    private static void Fire(Data_单位主属性 d, string name) => FireEvent(d, name);

    [Theory]
    [InlineData("front", 伤害_弹药类型.射击, true)]
    [InlineData("behind", 伤害_弹药类型.射击, false)]
    [InlineData("front", 伤害_弹药类型.投掷, false)]   // a lobbed shell comes down behind the paper
    public void The_paper_guards_the_front_only(string side, 伤害_弹药类型 delivery, bool paperTakesIt)
    {
        var e = Reader();
        Run(1);
        // The reader faces left, so an attacker at -3 is in front. A guarded hit of 30 leaves 170
        // and 270, an unguarded one 200 and 240.
        var attacker = Unit(side == "front" ? -3 : 3);
        Hit(e, 30, attacker: attacker.GameObject, delivery: delivery);
        Assert.Equal(paperTakesIt ? 170 : 200, e.抗性_防具_生命值, 3);
        Assert.Equal(paperTakesIt ? 270 : 240, e.抗性_生命值, 3);
    }

    [Fact]
    public void Losing_the_paper_enrages_for_good_drops_it_and_runs_ten_times_as_fast()
    {
        var e = Reader(x: 5);
        var ai = e.GetComponent<AI_Ostrel>()!;
        Run(2);
        // Taken before the hit, because the rage multiplies these same fields.
        float damage = e.攻击_伤害, force = e.攻击_力度, knock = e.攻击_击退;
        // 250 is more than the paper's 200, so one hit removes it completely.
        Hit(e, 250, breakRatio: 1);
        Run(1);
        Assert.True(ai.状态_愤怒);
        Assert.Equal(4, e.抗性_防具_生命值状态);
        Assert.Equal(-1, e.Data_Arm!.GetSlot("报纸")!.DisplayIndex);
        Assert.Equal("fn", e.动画_当前动画);
        Assert.Equal(0, e.攻击_间隔上限);
        Assert.Equal(damage * 1.25f, e.攻击_伤害, 3);
        Assert.Equal(force * 6, e.攻击_力度, 3);
        Assert.Equal(knock * 3, e.攻击_击退, 3);
        // Single throws unless there is exactly one, so this also rules out a second dropped
        // paper.
        var paper = W.FindAll<Data_效果动画主属性>().Single();
        Assert.Equal(-1, paper.Transform.LocalScale.X);
        // The paper appears 0.25 to the left of the reader; the small tolerance allows for
        // movement within the frame.
        Assert.InRange(paper.Transform.Position.X - (e.Transform.Position.X - 0.25f), -0.02f, 0.02f);

        Fire(e, "FN_END");
        Run(2);
        Assert.Equal("walk_fn", e.动画_当前动画);
        float x0 = e.Transform.Position.X;
        Run(30);
        // Start minus end is positive because the reader moves left; 30 frames make half a second.
        float speed = (x0 - e.Transform.Position.X) / (30 * Frame);
        Assert.Equal(e.移动_移动速度 * 10, speed, 2);

        Fire(e, "ATTACK_END");  // an enraged reader never calms down
        Assert.Equal("stand_fn", e.动画_当前动画);
        Assert.Single(W.FindAll<Data_效果动画主属性>());
    }

    [Fact]
    public void A_piece_with_no_health_enrages_at_start_without_sound_or_a_dropped_paper()
    {
        var e = Reader(before: d => d.抗性_防具_生命值 = 0);
        Run(1);
        Assert.True(e.GetComponent<AI_Ostrel>()!.状态_愤怒);
        Assert.Equal("fn", e.动画_当前动画);
        Assert.StartsWith("fn0", e.Data_Arm!.Animation.LastAnimationName);
        Assert.Equal(0, e.攻击_间隔上限);
        Assert.Empty(W.FindAll<Data_效果动画主属性>());
        Assert.DoesNotContain(W.FindAllWithTag(输出.音效标签),
            o => o.GetComponent<AudioSource>()!.Clip!.Name.StartsWith("newspaper_rip"));
    }

    [Fact]
    public void Enraged_it_bites_again_as_soon_as_a_bite_ends()
    {
        var e = Reader(before: d => d.抗性_防具_生命值 = 0);
        // With a half width of 0.35 the defender's edge is only 0.05 away, so the reader can bite
        // without walking up first.
        var d = Defender(-0.4f);
        Run(1);
        Fire(e, "FN_END");
        Run(3);
        Assert.Equal("attack_fn", e.动画_当前动画);
        Fire(e, "ATTACK");
        Assert.True(d.抗性_生命值 < 3000, "bitten");
        Fire(e, "ATTACK_END");
        Run(10); // the charge starts within 0.1 of the limit of 0
        Assert.Equal("attack_fn", e.动画_当前动画);
    }

    [Fact]
    public void A_stunned_reader_walks_charges_and_bites_and_hits_never_stop_it()
    {
        var e = Reader();
        Run(2);
        // A stun of 30 outlasts the half second tested, so walking and charging here can't be
        // explained by its running out.
        e.状态_晕厥 = 30;
        e.攻击_间隔 = 0;
        float x0 = e.Transform.Position.X;
        Run(30);
        Assert.Equal("walk", e.动画_当前动画);
        Assert.True(e.Transform.Position.X < x0, "walks while stunned");
        Assert.True(e.攻击_间隔 > 0.3f, "charges while stunned");

        Hit(e, 1, force: 1000);
        Run(1);
        Assert.Equal("walk", e.动画_当前动画);
        Assert.StartsWith("walk0", e.Data_Arm!.Animation.LastAnimationName);
    }

    [Fact]
    public void Losing_the_head_takes_the_paper_and_the_glasses_and_enrages()
    {
        var e = Reader();
        Run(2);
        // Written directly and low enough for stage 2, where the head comes off. The paper was not
        // hit, so the rage comes from the head alone.
        e.抗性_生命值 = 60;
        Run(1);
        Assert.Equal(2, e.抗性_生命值_状态);
        Assert.True(e.GetComponent<AI_Ostrel>()!.状态_愤怒);
        foreach (var slot in new[] { "眼镜", "报纸", "报纸右手", "右手" })
            Assert.Equal(-1, e.Data_Arm!.GetSlot(slot)!.DisplayIndex);
        var limbs = W.FindAll<Data_断肢主属性>().Select(l => l.图像!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Name).ToList();
        // The comparison includes the order: arm, head, glasses. Changing the order in which the
        // pieces are created can break it.
        Assert.Equal(new[] { "enemies/limbs/arm", "enemies/limbs/head_ostrel", "enemies/limbs/glasses" }, limbs);
        Run(4 * 60 + 30);  // the dying body runs out in about 4 s and falls
        Assert.Equal("death", e.动画_当前动画);
    }

    [Fact]
    public void The_shipped_template_walks_reads_and_wears_the_whole_paper()
    {
        var e = Reader();
        var ai = e.GetComponent<AI_Ostrel>()!;
        // The copy's script must point at the copy's own unit, not at the one in the template.
        Assert.Same(e, ai.Data_主属性);
        Assert.NotEmpty(ai.音效_愤怒);
        Assert.NotEmpty(ai.音效_报纸);
        Assert.NotNull(ai.物体_报纸);
        Assert.True(e.抗性_防具_前端保护);
        Run(2);
        Assert.Equal("walk", e.动画_当前动画);
        Assert.Equal(0, e.Data_Arm!.GetSlot("报纸")!.DisplayIndex);
        // Half of the paper's 200 is gone, which moves it to its second picture without starting
        // the rage.
        Hit(e, 100, breakRatio: 1);
        Run(1);
        Assert.Equal(1, e.Data_Arm.GetSlot("报纸")!.DisplayIndex);
        Assert.Equal(0.5f, e.状态_防具损坏修正);
    }
}
