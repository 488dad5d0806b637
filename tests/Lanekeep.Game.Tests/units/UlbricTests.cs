/*
 * Plays AI_Ulbric on its shipped template, with defenders placed by the distance of their near
 * edge from a gardener at x 0. Two distances matter: a target is first taken within half of 攻击_范围,
 * while the spray reaches the whole of it. Tests advance frames with Run, or fire ATTACK and
 * ATTACK_END by hand to see one spray apart from the animation's timing, then read poison time,
 * the attack interval and the state.
 */
namespace Lanekeep.Game.Tests.units;

/// <summary>The gardener on its shipped template: half-reach detection, the full-reach spray, corpse and stun.</summary>
public class UlbricTests : BattleFixture
{
    public UlbricTests()
    {
        LoadContent();
    }

    private Data_单位主属性 Gardener(float x = 0) => Place("Ulbric", x);

    /// <summary>A defender whose near edge stands <paramref name="edge"/> in front of a gardener at x 0.</summary>
    private Data_单位主属性 Defender(float edge, int row = 1, int faction = 1)
    {
        // The centre lies one half-width beyond the wanted edge: an edge of 0.6 puts it at -0.95,
        // and adding 0.35 gives -0.6.
        var d = Unit(-(edge + 0.35f), faction: faction, health: 3000, row: row);
        d.判断_碰撞范围 = 0.35f;
        GM.单位集_添加(row, d);
        return d;
    }

    private static AI_Ulbric Ai(Data_单位主属性 d) => d.GetComponent<AI_Ulbric>()!;

    private static void Fire(Data_单位主属性 d, string name) => FireEvent(d, name);

    /// <summary>
    /// A share of 0.49 lies just inside the half-reach limit and 0.6 outside it; three frames of
    /// walking are too few to close that gap.
    /// </summary>
    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(0.49f, true)]
    public void Detects_a_defender_only_within_half_the_reach_and_then_stops(float share, bool detected)
    {
        var g = Gardener();
        Run(1);
        var t = Defender(share * g.攻击_范围);
        Ai(g).更新_目标集判断();
        Assert.Equal(detected, ReferenceEquals(g.判断_当前目标, t));
        Run(3);
        if (detected) Assert.NotEqual("walk", g.动画_当前动画);
        else Assert.Equal("walk", g.动画_当前动画);
        // Beyond half the reach the spray test still holds, so a target once taken is kept.
        Assert.True(Ai(g).判断_目标判断(t));
    }

    [Fact]
    public void A_spray_poisons_everyone_in_full_reach_in_front_in_the_row_and_nobody_else()
    {
        var g = Gardener();
        Run(1);
        // No frame is run after this point, so poison times are read just as the spray leaves
        // them, and the target has to be found while the event is handled.
        GM.游戏属性_游戏速度 = 0;
        float reach = g.攻击_范围;
        var target = Defender(0.3f * reach);
        var further = Defender(0.95f * reach);          // never the target, still in the mist
        var outOfReach = Defender(1.1f * reach);
        var behind = Unit(0.5f, health: 3000);
        behind.判断_碰撞范围 = 0.35f;
        GM.单位集_添加(1, behind);
        var otherRow = Defender(0.3f * reach, row: 2);
        // Faction 2 is the gardener's own side; this unit stands exactly where the target does, so
        // only its faction can spare it.
        var ally = Defender(0.3f * reach, faction: 2);
        var immune = Defender(0.4f * reach);
        immune.属性_免疫中毒 = true;
        var longer = Defender(0.5f * reach);
        // The spray writes 5, but a longer poison must survive: 9 stays 9 and is neither cut to 5
        // nor added up to 14.
        longer.状态_中毒_除草剂 = 9;
        g.攻击_间隔 = 5;

        Fire(g, "ATTACK");

        Assert.Same(target, g.判断_当前目标);
        Assert.Equal(5, target.状态_中毒_除草剂);
        Assert.Equal(5, further.状态_中毒_除草剂);
        Assert.Equal(9, longer.状态_中毒_除草剂);
        foreach (var d in new[] { outOfReach, behind, otherRow, ally, immune }) Assert.Equal(0, d.状态_中毒_除草剂);
        // Spraying empties the interval, which was set to 5 beforehand so that the reset shows.
        Assert.InRange(g.攻击_间隔, -0.1f, 0.1f);
        Assert.Equal(3000, target.抗性_生命值);   // poison, not a bite
    }

    [Fact]
    public void A_gardener_in_its_corpse_phase_finishes_the_spray_without_spraying()
    {
        var g = Gardener();
        Run(1);
        var t = Defender(0.2f * g.攻击_范围);
        // One point below the corpse threshold is enough; the next frame moves to stage 2 and
        // hides the hat and beard slots.
        g.抗性_生命值 = g.抗性_生命值_尸体 - 1;
        Run(1);
        Assert.Equal(2, g.抗性_生命值_状态);
        Assert.Equal(-1, g.Data_Arm!.GetSlot("帽子")!.DisplayIndex);
        Assert.Equal(-1, g.Data_Arm!.GetSlot("胡子")!.DisplayIndex);
        g.攻击_间隔 = 5;
        Fire(g, "ATTACK");
        Assert.Equal(0, t.状态_中毒_除草剂);
        // The corpse skips the whole spray step, interval reset included, yet ATTACK_END must
        // still bring it back to stand or it would stay in the attack state.
        Assert.Equal(5, g.攻击_间隔);
        Fire(g, "ATTACK_END");
        Assert.Equal("stand", g.动画_当前动画);
    }

    [Fact]
    public void The_pump_fills_while_stunned_so_it_sprays_as_soon_as_the_stun_ends()
    {
        var g = Gardener();
        Run(1);
        var t = Defender(0.2f * g.攻击_范围);
        // Starting from an empty interval proves that the charge found later was built up during
        // the stun.
        g.攻击_间隔 = 0;
        输出.输出_状态(g, "晕厥", 3.5f);
        Run(2);
        Assert.Equal("yj", g.动画_当前动画);
        // About 204 frames plus the two before make some 3.43 s, just short of the 3.5 s stun; the
        // 15 frames further down then carry it past the end.
        Run((int)(3.4f / Frame));
        Assert.Equal("yj", g.动画_当前动画);
        Assert.True(g.攻击_间隔 >= g.攻击_间隔上限);
        Run(15);
        Assert.Same(t, g.判断_当前目标);
        Assert.Equal("attack", g.动画_当前动画);
    }

    [Fact]
    public void Empty_sound_lists_play_nothing_and_the_steps_go_on()
    {
        var g = Gardener();
        var ai = Ai(g);
        // These lists feed the spray, limb and fall sounds. Each of those steps is triggered below
        // and must finish with nothing to pick from.
        ai.音效_攻击.Clear();
        ai.音效_断肢.Clear();
        ai.音效_倒地.Clear();
        Run(1);
        var t = Defender(0.2f * g.攻击_范围);
        Fire(g, "ATTACK");
        Assert.Equal(5, t.状态_中毒_除草剂);
        Fire(g, "DEATH_SOUND");
        // A health of 1 is below the corpse threshold, so the next frame runs the limb loss with
        // its sound list empty.
        g.抗性_生命值 = 1;
        Run(1);
        Assert.Equal(2, g.抗性_生命值_状态);
    }

    /// <summary>
    /// The three forces fall in different bands: 2 leaves the walk alone, 4 gives the light
    /// reaction and 7 the heavy one. The state is read with no frame in between, so the hit itself
    /// must switch it.
    /// </summary>
    [Theory]
    [InlineData(4f, "hit")]
    [InlineData(7f, "bhit")]
    [InlineData(2f, "walk")]
    public void Hard_hits_interrupt_without_any_armour_piece(float force, string state)
    {
        var g = Gardener(5);
        Run(2);
        Hit(g, 1, force: force);
        Assert.Equal(state, g.动画_当前动画);
    }

    [Fact]
    public void The_shipped_rig_plays_every_state_and_carries_the_spray_events()
    {
        var g = Gardener();
        Run(1);
        var data = g.Data_Arm!.Data!;
        var names = data.Animations.Select(a => a.Name).ToHashSet();
        foreach (var n in new[] { "stand0", "walk0", "walk1", "walk2", "walk3", "attack0", "hit0", "hit1", "bhit0", "bhit1", "death0", "death1", "yj0" })
            Assert.Contains(n, names);
        var spray = data.Animations.Single(a => a.Name == "attack0");
        // Compares the full list in order: the spray must come before the event that ends the
        // attack, and no other event may be present.
        Assert.Equal(new[] { "ATTACK", "ATTACK_END" }, spray.Events.Select(e => e.Name));
        Assert.All(new[] { "death0", "death1" }, n =>
            Assert.Contains("DEATH", data.Animations.Single(a => a.Name == n).Events.Select(e => e.Name)));
        foreach (var slot in new[] { "帽子", "胡子", "喷雾器", "喷雾", "右胳膊", "头部" }) Assert.NotNull(g.Data_Arm.GetSlot(slot));
        // A negative direction means facing lower x, where the defenders stand.
        Assert.True(g.移动_当前方向 < 0);
    }
}
