/*
 * Follows the sapling through its three stages, 0 to 2, and the chlorophyll it drops once
 * full-grown. Two charges drive it: the growth charge leads to the animations "1cz" and "2cz",
 * each of which raises the stage, and the drop charge leads to "spell". Tests either wait in game
 * time for a state to appear, or fill a charge or set a stage by hand to skip the wait. The tests
 * on stun, hard hits and watering check which of these steps each one may delay, interrupt or
 * speed up.
 */
using System.Numerics;
using Lanekeep.Engine;
using Lanekeep.Game.Tests.battlefield;

namespace Lanekeep.Game.Tests.units;

/// <summary>The shipped sapling in a lane: growth, watering, stun, hard hits and its chlorophyll drops.</summary>
public class FennickTests : BattlefieldFixture
{
    /// <summary>
    /// The parts that growth reveals: none at stage 0, all but the last at stage 1, and all of them
    /// at stage 2.
    /// </summary>
    private static readonly string[] GrowthSlots = { "树枝2", "树枝3", "树枝4", "树枝5", "树枝6", "树冠" };

    public FennickTests()
    {
        LoadContent();
    }

    /// <summary>A sapling copied from the shipped template; a ready one starts standing instead of planting.</summary>
    private AI_Fennick Sapling(float x = -4, float y = 0, bool ready = true)
    {
        var d = Place("Fennick", x, y: y);
        // Set before the first frame, which is when the sapling either begins planting or goes on
        // standing.
        d.状态_初始化 = ready;
        return d.GetComponent<AI_Fennick>()!;
    }

    private static string State(AI_Fennick ai) => ai.Data_主属性!.动画_当前动画;

    /// <summary>Game seconds until the condition holds, at most <paramref name="max"/>.</summary>
    private float Until(Func<bool> done, float max = 120)
    {
        float t = 0;
        while (!done() && t < max) { W.Tick(Frame); t += Frame; }
        return t;
    }

    private int[] Displays(AI_Fennick ai) =>
        GrowthSlots.Select(s => ai.Data_主属性!.Data_Arm!.GetSlot(s)!.DisplayIndex).ToArray();

    [Theory]
    // watered → seconds each stage takes; the drop charge after it does not care
    [InlineData(false, 18f)]
    [InlineData(true, 9f)]
    public void Watering_halves_each_growth_stage_but_not_the_drop_interval(bool watered, float stage)
    {
        var ai = Sapling();
        var d = ai.Data_主属性!;
        Run(1);
        // Lasts 1000 seconds, longer than the whole test, so both growth stages and the drop
        // charge run watered.
        if (watered) 输出.输出_状态(d, "Umbrel", 1000);
        Assert.Equal(stage, Until(() => State(ai) == "1cz"), 0.1f);
        // The stage rises during the growing animation, not at its start, so the next measurement
        // begins only once it has changed.
        Until(() => ai.状态_成长阶段 == 1);
        Assert.Equal("stand", State(ai));
        Assert.Equal(stage, Until(() => State(ai) == "2cz"), 0.1f);
        Until(() => ai.状态_成长阶段 == 2);
        // The full interval is still to come, because the drop charge did not fill in the earlier
        // stages, and watering does not shorten it.
        Assert.Equal(ai.技能_间隔上限, Until(() => State(ai) == "spell"), 0.1f);
        Assert.Equal(0, W.ErrorCount);
    }

    [Fact]
    public void Each_stage_shows_its_look_and_the_growing_animation_plays_its_sound()
    {
        var ai = Sapling();
        Run(2);
        Assert.All(Displays(ai), i => Assert.Equal(-1, i));
        // Filling the charge by hand starts the growing animation without the 18 second wait.
        ai.成长_间隔 = ai.成长_间隔上限;
        bool GrowSound() => W.FindAllWithTag(输出.音效标签).Any(o => o.GetComponent<AudioSource>()?.Clip?.Name.StartsWith("sapling_grow") == true);
        Assert.True(Until(GrowSound, 2) < 2, "the \"CZ\" event plays a growth sound");
        // The sound plays partway through the animation, while the old stage still counts.
        Assert.Equal(0, ai.状态_成长阶段);
        Until(() => ai.状态_成长阶段 == 1, 5);
        Run(1);
        Assert.Equal(new[] { 0, 0, 0, 0, 0, -1 }, Displays(ai));
        // The growth charge starts again from zero for the next stage.
        Assert.Equal(0, ai.成长_间隔, 1);
        ai.成长_间隔 = ai.成长_间隔上限;
        Until(() => ai.状态_成长阶段 == 2, 5);
        Run(1);
        Assert.All(Displays(ai), i => Assert.Equal(0, i));
    }

    [Theory]
    // stage, growth full, drop full → the state the sapling leaves "stand" for
    [InlineData(0, true, true, "1cz")]   // growing wins over a drop due in the same frame
    [InlineData(1, true, true, "2cz")]
    [InlineData(2, true, true, "spell")] // full-grown: nothing grows any more
    [InlineData(1, false, true, "spell")] // a drop charged by hand goes off at any stage
    [InlineData(2, false, false, "stand")]
    public void Standing_it_grows_first_and_drops_when_its_charge_is_full(int stage, bool growth, bool drop, string next)
    {
        var ai = Sapling();
        Run(2);
        ai.状态_成长阶段 = stage;
        ai.成长_间隔 = growth ? ai.成长_间隔上限 : 0;
        ai.技能_间隔 = drop ? ai.技能_间隔上限 : 0;
        // One frame is enough for the choice, and it is read before the chosen animation can end.
        Run(1);
        Assert.Equal(next, State(ai));
    }

    [Theory]
    [InlineData("1cz", "1cz")]
    [InlineData("2cz", "2cz")]
    [InlineData("stand", "bhit")]
    [InlineData("spell", "bhit")]
    public void A_hard_hit_never_cuts_a_growing_animation_short(string playing, string after)
    {
        var ai = Sapling();
        var d = ai.Data_主属性!;
        Run(2);
        // The state is forced by hand and given a frame before the hit lands. The "stand" and
        // "spell" cases prove that the same hit does interrupt other states.
        d.动画_当前动画 = playing;
        d.动画_播放动画 = "";
        Run(1);
        输出.输出_伤害(d.GameObject, null, 30, 20, 0, -1, 伤害_属性类型.物理, 伤害_弹药类型.近战, 0, 0);
        Run(1);
        Assert.Equal(after, State(ai));
        Assert.True(d.抗性_生命值 < d.抗性_生命值_上限, "the record still takes the damage");
    }

    [Fact]
    public void A_stunned_sapling_keeps_growing_and_starts_growing_once_it_stands()
    {
        var ai = Sapling();
        var d = ai.Data_主属性!;
        Run(1);
        输出.输出_状态(d, "晕厥", 25);
        // Twenty seconds exceed the 18 a stage takes, so the charge is full while the stun of 25
        // still holds the sapling at stage 0.
        Seconds(20);
        Assert.Equal("yj", State(ai));
        Assert.True(ai.成长_间隔 >= ai.成长_间隔上限);
        Assert.Equal(0, ai.状态_成长阶段);
        // Brings the total to 25.3 seconds, just past the stun, and the waiting growth begins at
        // once.
        Seconds(5.3f);
        Assert.Equal("1cz", State(ai));
    }

    [Fact]
    public void The_drop_charge_holds_through_the_first_two_stages_and_fills_at_the_third()
    {
        var ai = Sapling();
        // Keeps the sapling from growing by itself, so the stage changes only where the test sets
        // it.
        ai.成长_间隔上限 = 1000;
        ai.技能_间隔 = 5;
        Run(1);
        foreach (int stage in new[] { 0, 1 })
        {
            ai.状态_成长阶段 = stage;
            Seconds(3);
            Assert.Equal(5, ai.技能_间隔);
        }
        ai.状态_成长阶段 = 2;
        Seconds(3);
        // Three seconds on top of the held 5 make 8.
        Assert.Equal(8, ai.技能_间隔, 0.05f);
    }

    [Fact]
    public void Each_drop_is_one_chlorophyll_worth_25_that_lands_at_the_saplings_height_and_counts()
    {
        var ai = Sapling(x: -4, y: -2.3f);
        var d = ai.Data_主属性!;
        d.属性_尺寸 = 1.2f;
        Run(1);
        ai.状态_成长阶段 = 2;
        ai.技能_间隔 = ai.技能_间隔上限;
        Data_叶绿素? drop = null;
        // The drop is caught in the frame it appears, so the checks below see its launch values. A
        // second drop in the same frame would make SingleOrDefault throw.
        Until(() => (drop = W.FindAll<Data_叶绿素>().SingleOrDefault()) != null, 5);
        Assert.NotNull(drop);
        Assert.True(ai.技能_间隔 < 0.1f);
        // It appears 0.8 above the sapling (-2.3 + 0.8 = -1.5) and later comes down to the
        // sapling's own height.
        Assert.Equal(new Vector3(-4, -1.5f, 0), drop.Transform.Position);
        Assert.Equal((类型_叶绿素类型.生产, 25, 6f, -2.3f), (drop.属性_叶绿素类型, drop.属性_叶绿素值, drop.速度_Y速度, drop.位置_Y落点));
        Assert.InRange(drop.速度_X速度, -3, 3);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1.2f), drop.Transform.LocalScale);

        // Collects each drop seen over the next 90 frames, so an extra one would be counted even
        // if it had gone by the end.
        var seen = new HashSet<Data_叶绿素> { drop };
        float landed = float.NaN;
        for (int i = 0; i < 90; i++)
        {
            Run(1);
            foreach (var c in W.FindAll<Data_叶绿素>()) seen.Add(c);
            // Keeps the height only from the first frame in which the drop counts as collected.
            // NaN means that has not happened yet.
            if (float.IsNaN(landed) && drop.已收集) landed = drop.Transform.Position.Y;
        }
        Assert.Single(seen);
        Assert.Equal(-2.3f, landed, 3);
        Assert.Equal(25, UI.叶绿素);
        Assert.Equal("stand", State(ai));
    }

    [Fact]
    public void The_template_is_wired_plants_and_dies_on_its_death_animation()
    {
        var ai = Sapling(ready: false);
        var d = ai.GetComponent<Data_单位主属性>()!;
        // These links are checked before any frame runs, so they come from the template and not
        // from start-up code.
        Assert.Same(d, ai.Data_主属性);
        Assert.Same(d.GameObject.Transform.Find("Arm")!.GameObject.GetComponent<Armature>(), d.Data_Arm);
        Assert.Same(W.Assets.Load<GameObject>("叶绿素"), ai.物体_叶绿素);
        Assert.All(new[] { ai.音效_成长, ai.音效_技能 }, Assert.NotEmpty);
        Assert.True(ai.成长_间隔上限 > 0 && ai.技能_间隔上限 > 0);
        Assert.Equal(0, ai.状态_成长阶段);
        Run(1);
        Assert.Equal("redy", State(ai));
        Assert.True(Until(() => State(ai) == "stand", 2) < 2, "planting ends in \"stand\"");

        // Dies on its death animation's last event.
        d.抗性_生命值 = 0;
        Until(() => !d.IsAlive(), 3);
        Assert.False(d.IsAlive());
        Assert.Equal(0, W.ErrorCount);
    }
}
