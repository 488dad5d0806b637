/*
 * Drives a code-built sword bamboo through blows, frame events and scans, and reads the outcome
 * from its record. Strike sends a damage message that both the AI and the record answer: the AI
 * may block, spark and shove the attacker back, while the record loses health unless the blow was
 * blocked. The rig is silent, so strikes, sweeps and state changes that hang on frame events
 * happen when a test calls Fire. Most tests run one frame first to let the unit settle, and only
 * then set states or charges. Game speed 0 freezes walking and charging where exact values matter.
 */
using System.Numerics;
using Lanekeep.Engine;
using Lanekeep.Game.Tests.projectiles;

namespace Lanekeep.Game.Tests.units;

/// <summary>The sword bamboo: its block and counter-shove, its targets, its strike, its skill and its states.</summary>
public class TavrinTests : TavrinFixture
{
    // ------------------------------------------------------------------ block

    [Theory]
    [InlineData(0.6f, 1f, 伤害_属性类型.物理, 伤害_弹药类型.近战, true)]
    [InlineData(0f, 1f, 伤害_属性类型.物理, 伤害_弹药类型.近战, true)]      // same x counts as in front
    [InlineData(-0.6f, -1f, 伤害_属性类型.物理, 伤害_弹药类型.近战, true)]  // facing left, hit from the left
    [InlineData(-0.6f, 1f, 伤害_属性类型.物理, 伤害_弹药类型.近战, false)]  // from behind
    [InlineData(0.6f, -1f, 伤害_属性类型.物理, 伤害_弹药类型.近战, false)]
    [InlineData(0.6f, 1f, 伤害_属性类型.魔法, 伤害_弹药类型.近战, false)]
    [InlineData(0.6f, 1f, 伤害_属性类型.火焰, 伤害_弹药类型.近战, false)]
    [InlineData(0.6f, 1f, 伤害_属性类型.物理, 伤害_弹药类型.射击, false)]
    [InlineData(0.6f, 1f, 伤害_属性类型.物理, 伤害_弹药类型.投掷, false)]
    [InlineData(0.6f, 1f, 伤害_属性类型.物理, 伤害_弹药类型.爆炸, false)]
    [InlineData(0.6f, 1f, 伤害_属性类型.物理, 伤害_弹药类型.技能, false)]
    public void Only_physical_melee_hits_from_the_front_are_blocked(float dx, float dir, 伤害_属性类型 element,
        伤害_弹药类型 delivery, bool blocked)
    {
        GM.游戏属性_游戏速度 = 0; // the walker stays exactly where it was put
        var t = Tavrin(0, dir);
        var d = t.Data_主属性!;
        var walker = Walker(dx);
        Run(1);
        // A charge above zero makes the reset visible: a block puts it back to 0, while a blow
        // that lands leaves it at 1.
        d.攻击_间隔 = 1;

        Strike(d, walker.GameObject, 50, element, delivery);

        if (blocked)
        {
            Assert.Equal(400, d.抗性_生命值);
            Assert.Equal(0, d.状态_受伤);
            Assert.Equal("gd", d.动画_当前动画);
            Assert.Equal("", d.动画_播放动画);
            Assert.Equal(0, d.攻击_间隔);
            Assert.Equal(1, Sparks);
            Assert.Equal(1, Sounds(BlockClip));
        }
        else
        {
            // The whole blow lands: 400 - 50 = 350.
            Assert.Equal(350, d.抗性_生命值);
            Assert.Equal("stand", d.动画_当前动画);
            Assert.Equal(1, d.攻击_间隔);
            Assert.Equal(0, Sparks);
            Assert.Equal(0, Sounds(BlockClip));
        }
    }

    [Fact]
    public void A_hit_naming_no_attacker_is_taken_and_one_from_a_thing_without_a_record_is_blocked_without_a_shove()
    {
        var t = Tavrin();
        var d = t.Data_主属性!;
        Run(1);
        // Without an attacker there is no position to judge front or back by, so the blow costs 50
        // and the unit keeps standing, still free to block the next one.
        Strike(d, null);
        Assert.Equal(350, d.抗性_生命值);
        Assert.Equal("stand", d.动画_当前动画);

        var thing = new GameObject("thing");
        thing.Transform.Position = new Vector3(0.5f, 0, 0);
        // The log would catch a counter-shove sent to the thing; it stays empty because the thing
        // has no unit record, though the block itself still sparks and sounds.
        var log = thing.AddComponent<伤害记录>();
        Strike(d, thing);
        Assert.Equal(350, d.抗性_生命值);
        Assert.Equal("gd", d.动画_当前动画);
        Assert.Equal(1, Sparks);
        Assert.Equal(1, Sounds(BlockClip));
        Assert.Empty(log.消息);
    }

    [Theory]
    [InlineData("stand", false, true, "gd")]
    [InlineData("attack", false, true, "gd")]
    [InlineData("redy", false, true, "gd")]
    [InlineData("gd", false, false, "gd")]   // a second blow while the block still plays gets through
    [InlineData("gd", true, true, "gd")]     // the skill's window widens the block to "gd"
    [InlineData("spell", false, true, "spell")]
    [InlineData("spell", true, true, "spell")]
    public void The_block_window_decides_blows_during_the_block_and_the_skill(string state, bool window, bool blocked, string after)
    {
        var t = Tavrin();
        var d = t.Data_主属性!;
        var walker = Walker(0.6f);
        Run(1);
        // Both the state and the playing name are set, so that a restart shows as a difference
        // between them and an undisturbed animation as none.
        d.动画_当前动画 = d.动画_播放动画 = state;
        // Set by hand here; on the rig the flag is switched by the SPELL_GD and SPELL_GD_END
        // events.
        d.状态_Tavrin格挡 = window;

        Strike(d, walker.GameObject);

        Assert.Equal(blocked ? 400 : 350, d.抗性_生命值);
        Assert.Equal(after, d.动画_当前动画);
        // A block outside the skill restarts "gd"; the skill itself runs on undisturbed.
        Assert.Equal(blocked && state != "spell" ? "" : state, d.动画_播放动画);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_answers_decide_on_the_state_the_hit_found_whichever_runs_first(bool aiFirst)
    {
        // The order of the components decides who hears the hit first. If the AI switched to "gd"
        // and the record then judged by that new state, the first blow would count as a second one
        // and cost 50.
        var t = Tavrin(aiFirst: aiFirst);
        var d = t.Data_主属性!;
        var walker = Walker(0.6f);
        Run(1);

        Strike(d, walker.GameObject);
        Assert.Equal(400, d.抗性_生命值);
        Assert.Equal("gd", d.动画_当前动画);

        // This blow finds "gd" already playing with the window shut, so it lands, and the spark
        // count stays at 1.
        Strike(d, walker.GameObject);
        Assert.Equal(350, d.抗性_生命值);
        Assert.Equal(1, Sparks);
    }

    [Fact]
    public void A_dying_sword_bamboo_blocks_nothing()
    {
        var t = Tavrin();
        var d = t.Data_主属性!;
        var walker = Walker(0.6f);
        Run(1);
        d.抗性_生命值 = 0;
        // One frame lets the unit notice its zero health and enter its death state before the blow
        // arrives.
        Run(1);
        Strike(d, walker.GameObject);
        Assert.Equal("death", d.动画_当前动画);
        Assert.Equal(0, Sparks);
        Assert.Equal(0, walker.移动_击退);
    }

    [Theory]
    [InlineData(2, 0, false, 4, 12)]     // force one above the attacker's own resistance (3)
    [InlineData(2, 100, false, 6, 12)]   // its standing armour piece absorbs 2 more, so 2 more are sent
    [InlineData(3, 0, false, 4, 12)]
    [InlineData(4, 0, false, 1, 12)]     // big attackers are only pushed
    [InlineData(2, 0, true, 10, 18)]     // during the skill: harder
    [InlineData(4, 0, true, 7, 18)]
    public void The_counter_shove_staggers_small_attackers_and_only_pushes_big_ones(int body, float pieceHealth, bool spell,
        float force, float knockback)
    {
        // The expected force starts at 3 + 1 = 4 for bodies 2 and 3 and at 1 for body 4. A
        // standing armour piece adds its own 2, giving 6, and the skill adds 6, giving 10 or 7.
        // Knockback is 12, or 18 during the skill, whatever the body.
        var t = Tavrin();
        var d = t.Data_主属性!;
        var a = Unit(0.5f, faction: 2, health: 270);
        a.抗性_力度 = 3;
        a.抗性_防具_力度 = 2;
        a.抗性_防具_生命值 = pieceHealth;
        a.判断_体型 = body;
        var log = a.GameObject.AddComponent<伤害记录>();
        Run(1);
        if (spell) d.动画_当前动画 = d.动画_播放动画 = "spell";

        Strike(d, a.GameObject);

        // The message holds the sender at 1, damage at 2, force at 3, knockback at 4 and direction
        // at 5. Damage 0 is why the attacker keeps its 270 health, and direction 1 drives it away
        // from the guard.
        var m = Assert.Single(log.消息);
        Assert.Same(d.GameObject, m[1]);
        Assert.Equal(0f, m[2]);
        Assert.Equal(force, (float)m[3]!, 4);
        Assert.Equal(knockback, (float)m[4]!, 4);
        Assert.Equal(1f, m[5]);
        Assert.Equal(伤害_属性类型.物理, m[6]);
        Assert.Equal(伤害_弹药类型.近战, m[7]);
        Assert.Equal(270, a.抗性_生命值);
    }

    [Fact]
    public void A_walker_biting_into_the_guard_flinches_and_is_shoved_about_a_cell_back()
    {
        Tavrin(0);
        var walker = Walker(0.6f);
        Run(1);
        float x = walker.Transform.Position.X;
        Strike(Data(), walker.GameObject, 45);

        Assert.Equal("hit", walker.动画_当前动画);
        Assert.Equal(12, walker.移动_击退);
        // Game speed is left running here, since the shove is carried out over the following
        // frames and not at the moment of the block.
        Run(60);
        Assert.InRange(walker.Transform.Position.X - x, 0.9f, 1.4f);
        Assert.Equal(400, Data().抗性_生命值);

        Data_单位主属性 Data() => W.FindAll<AI_Tavrin>().Single().Data_主属性!;
    }

    [Fact]
    public void Two_sword_bamboos_blocking_each_other_in_their_skills_do_not_shove_for_ever()
    {
        var a = Tavrin(0, 1);
        var b = Tavrin(0.8f, -1, faction: 2);
        Run(1);
        a.Data_主属性!.动画_当前动画 = "spell";
        b.Data_主属性!.动画_当前动画 = "spell";

        // A shove is itself a physical melee hit from the front, so each one can be blocked and
        // answered in turn, all inside this one call. Without an end to the exchange the call
        // would not return; three sparks show where it stops.
        a.Data_主属性.Data_Arm!.Fire("SPELL");

        // b blocks the sweep, a blocks b's shove, b blocks a's and sends nothing more.
        Assert.Equal(3, Sparks);
        Assert.Equal(400, a.Data_主属性.抗性_生命值);
        Assert.Equal(400, b.Data_主属性.抗性_生命值);
        Assert.Equal(0, W.ErrorCount);
    }

    // ------------------------------------------------------------------ targets and the strike

    [Theory]
    [InlineData(1.4f, 1f, 单位_碰撞类型.地面, true)]    // edge distance exactly the reach
    [InlineData(1.42f, 1f, 单位_碰撞类型.地面, false)]
    [InlineData(0f, 1f, 单位_碰撞类型.地面, true)]
    [InlineData(-0.01f, 1f, 单位_碰撞类型.地面, false)] // just behind
    [InlineData(-1f, -1f, 单位_碰撞类型.地面, true)]
    [InlineData(1f, 1f, 单位_碰撞类型.低矮, true)]
    [InlineData(1f, 1f, 单位_碰撞类型.低空, true)]
    [InlineData(1f, 1f, 单位_碰撞类型.飞行, false)]
    [InlineData(1f, 1f, 单位_碰撞类型.潜地, false)]
    [InlineData(1f, 1f, 单位_碰撞类型.伏地, false)]
    public void Target_tests_use_facing_reach_and_collision_class(float dx, float dir, 单位_碰撞类型 kind, bool expected)
    {
        var t = Tavrin(0, dir);
        // An enemy is 0.3 wide to its edge and the reach is 1.1, so 1.4 - 0.3 = 1.1 still counts,
        // while 1.42 leaves 1.12 and does not.
        var e = Enemy(dx, kind: kind);
        Run(1);
        Assert.Equal(expected, t.判断_目标判断(e));
        Assert.Equal(expected, t.判断_目标判断_范围(e));
    }

    [Fact]
    public void The_strike_hits_the_nearest_enemy_and_of_equal_ones_the_first_registered()
    {
        var t = Tavrin();
        var d = t.Data_主属性!;
        var far = Enemy(1.2f);
        var near = Enemy(0.6f);
        var twin = Enemy(0.6f);
        Run(1);
        d.攻击_间隔 = 1;

        // All three are in reach, the far one with an edge distance of 1.2 - 0.3 = 0.9, so
        // distance and then row order make the choice. One hit takes 40 from 270.
        d.Data_Arm!.Fire("ATTACK");

        Assert.Same(near, d.判断_当前目标);
        Assert.Equal(230, near.抗性_生命值);
        Assert.Equal(270, twin.抗性_生命值);
        Assert.Equal(270, far.抗性_生命值);
        Assert.InRange(d.攻击_间隔, -0.1f, 0.1f);
        Assert.Equal(1, Sounds(AttackClip));

        // A current target that is as near as another keeps its place.
        d.判断_当前目标 = twin;
        // The twin was registered later and would lose a fresh choice; it stays because a rival
        // must be strictly nearer to replace the held target.
        t.更新_目标集判断();
        Assert.Same(twin, d.判断_当前目标);
    }

    [Fact]
    public void A_strike_with_nothing_in_reach_sends_nothing_and_stays_silent()
    {
        var t = Tavrin();
        var e = Enemy(3f);
        Run(1);
        // The enemy's edge is 3 - 0.3 = 2.7 away, beyond the reach of 1.1; a strike without a
        // target makes no sound, unlike the sweep.
        t.Data_主属性!.Data_Arm!.Fire("ATTACK");
        Assert.Equal(270, e.抗性_生命值);
        Assert.Equal(0, Sounds(AttackClip));
    }

    // ------------------------------------------------------------------ skill

    [Fact]
    public void The_sweep_hits_every_enemy_in_reach_of_the_row_for_triple_damage()
    {
        var t = Tavrin();
        var d = t.Data_主属性!;
        var a = Enemy(0.5f);
        var b = Enemy(1.3f);
        var far = Enemy(2f);
        var flying = Enemy(0.8f, kind: 单位_碰撞类型.飞行);
        var burrowed = Enemy(0.8f, kind: 单位_碰撞类型.潜地);
        var behind = Enemy(-0.5f);
        var otherRow = Enemy(0.5f, row: 2);
        Run(1);
        t.技能_间隔 = 18;
        // Cleared because the frame before may have chosen a target. It must still be null
        // afterwards: the sweep finds its victims by itself and leaves the held target alone.
        d.判断_当前目标 = null;

        d.Data_Arm!.Fire("SPELL");

        // Triple damage is 3 x 40 = 120, and 270 - 120 = 150. The second enemy's edge is at 1.3 -
        // 0.3 = 1.0, within reach, while the far one's is at 1.7.
        Assert.Equal(150, a.抗性_生命值);
        Assert.Equal(150, b.抗性_生命值);
        Assert.Equal(3, a.移动_击退);
        Assert.All(new[] { far, flying, burrowed, behind, otherRow }, u => Assert.Equal(270, u.抗性_生命值));
        Assert.Equal(0, t.技能_间隔);
        Assert.Null(d.判断_当前目标);
        Assert.Equal(1, Sounds(AttackClip));
    }

    [Fact]
    public void The_sweep_with_nobody_in_reach_still_spends_the_charge_and_sounds()
    {
        var t = Tavrin();
        Run(1);
        t.技能_间隔 = 18;
        t.Data_主属性!.攻击_间隔 = 1;
        // Both charges drop even though nobody is hit, so firing the skill at an empty row wastes
        // it.
        t.Data_主属性.Data_Arm!.Fire("SPELL");
        Assert.Equal(0, t.技能_间隔);
        Assert.InRange(t.Data_主属性.攻击_间隔, -0.1f, 0.1f);
        Assert.Equal(1, Sounds(AttackClip));
    }

    [Theory]
    [InlineData(18f, 400f, 0)]
    [InlineData(17.9f, 400f, -1)]
    [InlineData(18f, 0f, -1)]
    public void The_glow_shows_exactly_while_the_skill_is_charged_and_the_unit_alive(float charge, float health, int display)
    {
        GM.游戏属性_游戏速度 = 0;
        var t = Tavrin();
        Run(1);
        t.技能_间隔 = charge;
        t.Data_主属性!.抗性_生命值 = health;
        // The slot is written by the unit's own update, so the new charge and health show only
        // after another frame. Display 0 is the glow and -1 is none; 18 is the skill's limit.
        Run(1);
        Assert.Equal(display, t.Data_主属性.Data_Arm!.GetSlot("光芒")!.DisplayIndex);
    }

    [Fact]
    public void Attack_and_skill_charge_together_at_game_speed_and_stop_at_their_limits()
    {
        var t = Tavrin();
        var d = t.Data_主属性!;
        Run(1);
        GM.游戏属性_游戏速度 = 2;
        d.攻击_间隔 = 0;
        t.技能_间隔 = 0;
        // Thirty frames of 1/60 second at double speed make one second of charge for both.
        Run(30);
        Assert.Equal(1f, d.攻击_间隔, 2);
        Assert.Equal(1f, t.技能_间隔, 2);
        Run(600);
        // The last step may overshoot a limit by up to one frame, 2/60 or about 0.033, hence the
        // narrow range above 1.2 and 18 instead of an exact value.
        Assert.True(d.攻击_间隔 >= 1.2f && d.攻击_间隔 < 1.25f);
        Assert.True(t.技能_间隔 >= 18f && t.技能_间隔 < 18.05f);
    }

    // ------------------------------------------------------------------ states

    [Theory]
    [InlineData("REDY_END", "redy", "stand")]
    [InlineData("ATTACK_REDY", "attack_redy", "attack_stand")]
    [InlineData("ATTACK_END", "attack", "attack_stand")]
    [InlineData("ATTACK_REDY_END", "attack_end", "stand")]
    [InlineData("GD_END", "gd", "attack_stand")]
    [InlineData("SPELL_END", "spell", "attack_stand")]
    [InlineData("hj", "attack", "attack")]
    public void Frame_events_move_the_state_and_restart_its_animation(string evt, string from, string to)
    {
        GM.游戏属性_游戏速度 = 0;
        var t = Tavrin();
        var d = t.Data_主属性!;
        Run(1);
        d.动画_当前动画 = d.动画_播放动画 = from;
        // "hj" only sounds the swing and leaves the state alone; the other events change the
        // state, which makes its animation start afresh.
        d.Data_Arm!.Fire(evt);
        Assert.Equal(to, d.动画_当前动画);
        Assert.Equal(from == to ? from : "", d.动画_播放动画);
        Assert.Equal(evt == "hj" ? 1 : 0, Sounds(SwingClip));
    }

    [Fact]
    public void The_skill_window_opens_and_closes_on_its_events()
    {
        var t = Tavrin();
        var d = t.Data_主属性!;
        Run(1);
        var arm = d.Data_Arm!;
        // The unit is not in its skill state here: the window follows the two events alone.
        arm.Fire("SPELL_GD");
        Assert.True(d.状态_Tavrin格挡);
        arm.Fire("SPELL_GD_END");
        Assert.False(d.状态_Tavrin格挡);
    }

    [Fact]
    public void It_draws_on_a_target_strikes_and_sheathes_when_the_row_is_clear()
    {
        GM.游戏属性_游戏速度 = 0;
        var t = Tavrin();
        var d = t.Data_主属性!;
        var e = Enemy(1f);
        Run(1);
        // A full charge, set by hand because nothing charges at speed 0, and a scan for the target
        // let the next frame begin the draw.
        d.攻击_间隔 = 1.2f;
        t.更新_目标集判断();
        Run(1);
        Assert.Equal("attack_redy", d.动画_当前动画);
        var arm = d.Data_Arm!;
        Assert.Equal("attack_redy0", arm.Playing());

        arm.Fire("ATTACK_REDY");
        Run(1);
        Assert.Equal("attack", d.动画_当前动画);
        // The strike spends the charge, and at speed 0 it does not come back, so the unit cannot
        // go straight into another attack.
        arm.Fire("ATTACK");
        arm.Fire("ATTACK_END");
        Run(1);
        // Not charged again: it stays on guard while the enemy is there.
        Assert.Equal("attack_stand", d.动画_当前动画);
        Assert.Equal(230, e.抗性_生命值);

        // At 5 the enemy's edge is 4.7 away, out of reach, so the next frame starts sheathing; the
        // event then leads back to standing.
        e.Transform.Position = new Vector3(5, 0, 0);
        Run(1);
        Assert.Equal("attack_end", d.动画_当前动画);
        arm.Fire("ATTACK_REDY_END");
        Run(1);
        Assert.Equal("stand", d.动画_当前动画);
        Assert.Equal("stand0", arm.Playing());
    }

    [Theory]
    [InlineData("gd")]
    [InlineData("attack")]
    [InlineData("attack_redy")]
    [InlineData("attack_end")]
    public void Unable_to_attack_it_returns_to_standing(string state)
    {
        GM.游戏属性_游戏速度 = 0;
        var t = Tavrin();
        var d = t.Data_主属性!;
        Run(1);
        d.动画_当前动画 = state;
        d.状态_无法攻击 = true;
        // Only the state update is called, so the return to standing comes from it and from no
        // other step of a frame.
        t.更新_状态更新();
        Assert.Equal("stand", d.动画_当前动画);
    }

    [Fact]
    public void A_fresh_one_plays_its_entrance_and_a_ready_made_one_stands()
    {
        var fresh = Tavrin();
        // The fixture hands out units already marked as initialised. Clearing the mark before the
        // first frame makes this one play its entrance, after which the mark is set again.
        fresh.Data_主属性!.状态_初始化 = false;
        var ready = Tavrin(2);
        Run(1);
        Assert.Equal("redy", fresh.Data_主属性.动画_当前动画);
        Assert.Equal("stand", ready.Data_主属性!.动画_当前动画);
        Assert.True(fresh.Data_主属性.状态_初始化);
    }
}
