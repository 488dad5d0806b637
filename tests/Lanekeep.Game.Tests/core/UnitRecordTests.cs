/*
 * Checks how a unit's record takes hits, pushes, statuses and healing, and how it colours the
 * body's parts. Hits and statuses are sent through the fixture's Hit or the static output calls
 * and change the record at once; timers, poison and tint move on only as Run advances frames,
 * sixty to a game second. Colour tests build a small body from an armature and one renderer.
 * Numbers shown for damage can be counted only after DamageNumbers has registered a template for
 * them.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.core;

public class UnitRecordTests : BattleFixture
{
    /// <summary>
    /// Penetration splits the hit: that share skips the piece and the rest strikes it. Armour is
    /// subtracted, but at least the break ratio's share gets through, so 100 against armour 200 at
    /// 0.1 still does 10. In the third row 30 skips the piece, 70 strikes it, 50 breaks it and 20
    /// is left over, which makes 50 on the body.
    /// </summary>
    [Theory]
    // damage, break ratio, penetration, armour, piece health, piece armour → body damage, piece health after
    [InlineData(100, 0.1f, 0f, 20, 0, 0, 80, 0)]
    [InlineData(100, 0.1f, 0f, 200, 0, 0, 10, 0)]
    [InlineData(100, 0.1f, 0.3f, 0, 50, 0, 50, 0)]      // the piece breaks after 50 and 50 passes on
    [InlineData(100, 0.1f, 0.3f, 0, 500, 0, 30, 430)]   // an intact piece takes 70 and lets 30 through
    [InlineData(100, 0f, 0f, 0, 500, 200, 0, 490)]      // ratio clamps to 0.1: the piece takes 10 past its armour
    [InlineData(100, 0.1f, 1f, 20, 500, 0, 80, 500)]    // full penetration ignores the piece
    public void Damage_passes_armour_and_armour_piece(float d, float b, float p, float armour, float pieceHp, float pieceArmour, float body, float pieceAfter)
    {
        var u = Unit(health: 1000);
        u.抗性_护甲 = armour;
        // Health and its maximum are set together, so the piece starts whole; 0 means the unit
        // wears none.
        u.抗性_防具_生命值 = u.抗性_防具_生命值上限 = pieceHp;
        u.抗性_防具_护甲 = pieceArmour;
        Run(1);
        Hit(u, d, b, p);
        Assert.Equal(1000 - body, u.抗性_生命值, 3);
        Assert.Equal(pieceAfter, u.抗性_防具_生命值, 3);
        Assert.Equal(0.1f, u.状态_受伤, 3);
    }

    [Fact]
    public void Level_four_scales_outgoing_damage_attack_speed_and_damage_taken()
    {
        var u = Unit(health: 1000);
        u.经验_等级 = 4;
        // The level's modifiers are read after a frame has passed.
        Run(1);
        Assert.Equal(1.3f, u.状态_修正_攻击伤害, 4);
        Assert.Equal(1.3f, u.状态_攻击动画, 4);
        Hit(u, 100, breakRatio: 1);
        // At level four a hit of 100 costs 70, so damage taken is scaled by 0.7.
        Assert.Equal(930, u.抗性_生命值, 3);
    }

    /// <summary>
    /// Drift is push divided by resistance, signed by the direction: 4 against 2 gives 2, and 1000
    /// against 2 would give 500 but stops at 15. A quotient below 1 gives no drift, as 0.5 against
    /// 2 does.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 0f)]     // below the resistance: no drift, and any drift under way stops
    [InlineData(4f, 2f, -2f)]
    [InlineData(1000f, 2f, -15f)]  // capped
    [InlineData(0f, 0f, 0f)]       // no resistance and no push stays finite
    [InlineData(3f, 0f, -15f)]     // no resistance: any push is huge, then capped
    public void Knock_back_replaces_drift_and_is_capped(float kb, float resistance, float expected)
    {
        var u = Unit();
        u.抗性_击退 = resistance;
        // A drift already under way tells replacing from adding: adding -2 to it would leave 3.
        u.移动_击退 = 5;
        Hit(u, 0, knockback: kb, dir: -1);
        Assert.Equal(expected, u.移动_击退, 3);
        Assert.True(float.IsFinite(u.移动_击退));
    }

    [Fact]
    public void A_piece_that_absorbs_everything_still_flashes_and_shows_no_number()
    {
        var numbers = DamageNumbers();
        var u = Unit();
        u.抗性_防具_生命值 = 100;
        Hit(u, 0);
        Assert.Equal(0.1f, u.状态_受伤, 3);
        Assert.Equal(0, numbers());
        // The piece has 100 health and takes this hit, yet a number appears; what showed none
        // above was a hit of 0.
        Hit(u, 10, breakRatio: 1);
        Assert.Equal(1, numbers());
    }

    [Theory]
    [InlineData(0f, 0)]   // no poison damage at all
    [InlineData(0.02f, 0)] // 0.4 a tick would read "0"
    [InlineData(1f, 2)]
    public void Poison_ticks_that_would_read_zero_show_no_number(float resistance, int shown)
    {
        var numbers = DamageNumbers();
        var u = Unit(health: 300);
        u.抗性_伤害_毒素 = resistance;
        输出.输出_状态(u, "中毒_除草剂", 5);
        var seen = new HashSet<Data_伤害文字>();
        // 130 frames hold two poison ticks, one per 60 frames. A tick is 20 times the unit's
        // poison factor, so 0.02 gives 0.4.
        for (int i = 0; i < 130; i++)
        {
            Run(1);
            // A number that would read 0 never outlives the frame after it was made.
            Assert.DoesNotContain(W.FindAll<Data_伤害文字>(), t => t.属性_不显示 && seen.Contains(t));
            // Added after the check, so the set holds only numbers from earlier frames; one made
            // in this frame may still be present.
            seen.UnionWith(W.FindAll<Data_伤害文字>());
        }
        Assert.Equal(shown, seen.Count(t => !t.属性_不显示));
        Hit(u, 0.6f, breakRatio: 1);
        Run(2);
        Assert.DoesNotContain(W.FindAll<Data_伤害文字>(), t => t.属性_不显示);
    }

    /// <summary>
    /// Call it before the first hit, since it registers the template that numbers are copied from.
    /// The returned function counts the numbers present at the moment it is called, not those made
    /// so far.
    /// </summary>
    private Func<int> DamageNumbers()
    {
        var tpl = GameObject.CreateTemplate("Obj_伤害文字");
        tpl.AddComponent<Data_伤害文字>();
        W.Assets.Add("Obj_伤害文字", tpl);
        return () => W.FindAll<Data_伤害文字>().Count();
    }

    [Fact]
    public void Front_only_piece_is_bypassed_from_behind_and_by_thrown_shells()
    {
        var u = Unit(x: 0, faction: 2, health: 1000);
        u.移动_当前方向 = -1; // faces left, so "behind" is to its right
        u.抗性_防具_生命值 = 500;
        u.抗性_防具_前端保护 = true;
        var front = Unit(x: -2, faction: 1);
        var behind = Unit(x: 2, faction: 1);
        Hit(u, 100, breakRatio: 1, attacker: front.GameObject);
        // The piece faces the attacker at -2 and takes the full 100, leaving the body untouched.
        Assert.Equal(1000, u.抗性_生命值);
        Hit(u, 100, breakRatio: 1, attacker: behind.GameObject);
        Assert.Equal(900, u.抗性_生命值);
        Hit(u, 100, breakRatio: 1, attacker: front.GameObject, delivery: 伤害_弹药类型.投掷);
        // Thrown shells pass the piece even from the front, so the body loses another 100.
        Assert.Equal(800, u.抗性_生命值);
    }

    [Fact]
    public void Statuses_only_lengthen_and_unknown_names_or_immunity_change_nothing()
    {
        var u = Unit();
        输出.输出_状态(u, "晕厥", 5);
        输出.输出_状态(u, "晕厥", 4);
        // The longer time wins: 4 does not shorten 5, but it does lift a remaining 1 to 4. Times
        // are not added up.
        Assert.Equal(5, u.状态_晕厥);
        u.状态_晕厥 = 1;
        输出.输出_状态(u, "晕厥", 4);
        Assert.Equal(4, u.状态_晕厥);
        输出.输出_状态(u, "不存在", 9);
        // A null target is accepted and does nothing.
        输出.输出_状态(null, "晕厥", 9);
        u.属性_免疫中毒 = true;
        输出.输出_状态(u, "中毒_除草剂", 5);
        Assert.Equal(0, u.状态_中毒_除草剂);
        u.属性_免疫中毒 = false;
        输出.输出_状态(u, "中毒_除草剂", 5);
        Assert.Equal(5, u.状态_中毒_除草剂);
    }

    [Fact]
    public void Poison_ticks_once_per_game_second_and_may_go_below_zero()
    {
        var u = Unit(health: 30);
        u.抗性_伤害_毒素 = 1;
        输出.输出_状态(u, "中毒_除草剂", 5);
        // One frame short of a second, so nothing has ticked; two more frames bring the first tick
        // of 20, and 61 further ones the second.
        Run(59);
        Assert.Equal(30, u.抗性_生命值);
        Run(2);
        Assert.Equal(10, u.抗性_生命值);
        Run(61);
        // Health is not held at zero: 10 less 20 reads -10.
        Assert.Equal(-10, u.抗性_生命值);
    }

    [Fact]
    public void Hurt_flash_with_poison_aims_at_the_blend_of_both()
    {
        var u = Unit();
        u.Data_Arm = new GameObject("arm").AddComponent<Armature>();
        // Both timers outlast the 120 frames, so the target colour stays put while the tint closes
        // in on it.
        u.状态_受伤 = 100;
        u.状态_中毒_除草剂 = 100;
        Run(120);
        // The target is the mean of four slots: flash 5, white 1, poison 0 and white 1 give 7 / 4
        // = 1.75 for red and blue; green has poison at 3, so 10 / 4 = 2.5.
        Assert.Equal(1.75f, u.颜色_当前颜色.R, 2);
        Assert.Equal(2.5f, u.颜色_当前颜色.G, 2);
        Assert.Equal(1.75f, u.颜色_当前颜色.B, 2);
    }

    /// <summary>A unit whose body has one drawn part, so its tint can be watched.</summary>
    private (Data_单位主属性 u, SpriteRenderer part) UnitWithPart()
    {
        var u = Unit();
        u.Data_Arm = new GameObject("arm").AddComponent<Armature>();
        var part = new GameObject("part").AddComponent<SpriteRenderer>();
        part.Transform.SetParent(u.Data_Arm.Transform);
        return (u, part);
    }

    [Fact]
    public void Game_speed_zero_freezes_timers_and_drift_while_the_tint_blends()
    {
        var (u, part) = UnitWithPart();
        u.状态_受伤 = 1;
        u.状态_晕厥 = 2;
        u.移动_击退 = 3;
        // Speed 0 stops whatever counts in game time; the tint blends by frames regardless, so it
        // still climbs towards the flash.
        GM.游戏属性_游戏速度 = 0;
        Run(30);
        Assert.Equal(1, u.状态_受伤);
        Assert.Equal(2, u.状态_晕厥);
        Assert.Equal(3, u.移动_击退);
        Assert.Equal(0, u.Transform.Position.X);
        Assert.True(u.颜色_当前颜色.R > 1.5f);
        Assert.Equal(u.颜色_当前颜色, part.MaterialColor);
    }

    [Fact]
    public void Parts_follow_a_fading_flash_within_a_shade_and_are_left_alone_once_it_has_faded()
    {
        var (u, part) = UnitWithPart();
        u.状态_受伤 = 0.1f;
        int writes = 0;
        var last = part.MaterialColor;
        for (int i = 0; i < 240; i++)
        {
            Run(1);
            // A part may lag behind the record's colour by up to this precision, which spares a
            // write for changes too small to see. Alpha gets no such leeway.
            Assert.InRange(part.MaterialColor.R - u.颜色_当前颜色.R, -Data_单位主属性.上色精度, Data_单位主属性.上色精度);
            Assert.Equal(u.颜色_当前颜色.A, part.MaterialColor.A);
            if (part.MaterialColor != last) { writes++; last = part.MaterialColor; }
            if (i >= 180) Assert.Equal(last, part.MaterialColor); // faded: nothing more is written
        }
        // Writes are counted as visible changes: enough for a smooth fade, yet far fewer than the
        // 240 frames run.
        Assert.InRange(writes, 10, 80);

        // The next flash shows in the frame it starts.
        u.状态_受伤 = 0.1f;
        Run(1);
        Assert.True(part.MaterialColor.R > 1.1f);
        // When a flash starts the part matches exactly, without the lag allowed during a fade.
        Assert.Equal(u.颜色_当前颜色, part.MaterialColor);
    }

    [Fact]
    public void The_tint_slots_show_each_frame_what_the_statuses_ask_and_go_white_when_they_end()
    {
        var (u, _) = UnitWithPart();
        // Within this method W is white and hides the fixture's world of the same name.
        Color W = Color.White, hurt = new(5, 5, 5, 1), flag = new(2, 1, 1, 1), poison = new(0, 3, 0, 1);
        // Slots 1 and 3 stay white throughout; flash and flag share slot 0, and poison has slot 2.
        void Expect(Color slot0, Color slot2) => Assert.Equal([slot0, W, slot2, W], u.颜色_显示颜色);
        Run(1);
        Expect(W, W);
        u.状态_受伤 = 0.05f;
        u.状态_中毒_除草剂 = 0.2f;
        Run(1);
        Expect(hurt, poison);
        u.状态_旗帜 = 0.1f; // the flag's red takes slot 0 over the flash
        Run(1);
        Expect(flag, poison);
        // Half a second, longer than the longest timer set above.
        Run(30);
        Expect(W, W);
    }

    [Theory]
    [InlineData("new part")]
    [InlineData("renderer added to a part")]
    [InlineData("another body")]
    public void Parts_that_change_after_the_tint_has_settled_take_it_in_the_next_frame(string change)
    {
        var (u, part) = UnitWithPart();
        u.状态_旗帜 = 100; // the flag aura holds a red tint for as long as it lasts
        Run(240);
        var settled = part.MaterialColor;
        // The flag alone aims red at (2 + 1 + 1 + 1) / 4 = 1.25, so a settled tint lies above 1.2.
        Assert.True(settled.R > 1.2f);
        SpriteRenderer fresh;
        switch (change)
        {
            case "new part":
                fresh = new GameObject("new part").AddComponent<SpriteRenderer>();
                fresh.Transform.SetParent(u.Data_Arm!.Transform);
                break;
            case "renderer added to a part":
                var bare = new GameObject("bare part");
                bare.Transform.SetParent(u.Data_Arm!.Transform);
                // The bare part is already in the body for a frame before it gets its renderer, so
                // noticing new children alone would not be enough.
                Run(1);
                fresh = bare.AddComponent<SpriteRenderer>();
                break;
            default:
                // The old armature is not destroyed, so its part can still be read at the end.
                u.Data_Arm = new GameObject("arm 2").AddComponent<Armature>();
                fresh = new GameObject("part 2").AddComponent<SpriteRenderer>();
                fresh.Transform.SetParent(u.Data_Arm.Transform);
                break;
        }
        // Still untinted at this point, which proves that the colour below comes from the one
        // frame run in between.
        Assert.Equal(Color.White, fresh.MaterialColor);
        Run(1);
        Assert.Equal(u.颜色_当前颜色, fresh.MaterialColor);
        // The body's parts are tinted together; a body the unit no longer has keeps what it was given.
        Assert.Equal(change == "another body" ? settled : u.颜色_当前颜色, part.MaterialColor);
    }

    [Fact]
    public void Healing_is_capped_at_the_maximum()
    {
        var u = Unit(health: 100);
        u.抗性_生命值 = 60;
        输出.输出_治疗(u.GameObject, null, 15);
        Assert.Equal(75, u.抗性_生命值);
        // 75 plus 50 would be 125; the maximum of 100 cuts it off.
        输出.输出_治疗(u.GameObject, null, 50);
        Assert.Equal(100, u.抗性_生命值);
    }
}
