/*
 * Builds the Pollox plant in code with fixed values on a rig whose state animations carry no
 * events, so a punch lands only when a test fires "ATTACK". The usual path is to add enemies, fill
 * the attack counter, call the scan that picks the target and run one frame to start the attack.
 * Game speed is mostly set to 0, which stops game time while frames and state changes go on. The
 * scan also sets the crowd bonus, which the next frame turns into animation speed.
 */
using Lanekeep.Engine;
using Lanekeep.Game.Tests.projectiles;

namespace Lanekeep.Game.Tests.units;

/// <summary>The punching plant: its targets both ways, the turn, the close-range knock-back, the uppercut and the crowd bonus.</summary>
public class PolloxTests : BattleFixture
{
    /// <summary>
    /// 441 samples at 44100 a second make 10 ms of silence. Sounds compares clips by reference, so
    /// these two instances must be the ones given to the plant.
    /// </summary>
    private readonly AudioClip PunchClip = new("punch", new float[441], 44100);
    private readonly AudioClip UppercutClip = new("uppercut", new float[441], 44100);

    /// <summary>A punching plant standing ready-made at x, facing right, on a silent rig (events only when fired).</summary>
    private AI_Pollox Pollox(float x = 0, int row = 1)
    {
        var ai = Rigged<AI_Pollox>(PolloxRig.Data, "Pollox", x, row, health: 450);
        var d = ai.Data_主属性!;
        d.属性_名字 = "Pollox";
        d.抗性_力度 = 3;
        d.属性_无法击退 = true;
        d.攻击_伤害 = 30;
        d.攻击_力度 = 2;
        d.攻击_击退 = 1.2f;
        // Reach is measured to the enemy's edge: with the enemies' half width of 0.3, a centre at
        // 2.1 is still hit and one at 2.11 is not.
        d.攻击_范围 = 1.8f;
        d.攻击_间隔上限 = 1;
        ai.音效_攻击.Add(PunchClip);
        ai.音效_上勾拳.Add(UppercutClip);
        return ai;
    }

    /// <summary>A bare walker-sized enemy; its corpse phase starts at 70 health, like a walker's.</summary>
    private Data_单位主属性 Enemy(float x, float health = 270, int row = 1, 单位_碰撞类型 kind = 单位_碰撞类型.地面)
    {
        var d = Unit(x, faction: 2, health: health, row: row);
        d.抗性_生命值_尸体 = 70;
        d.判断_碰撞范围 = 0.3f;
        d.判断_碰撞类型 = kind;
        // The scan works on the unit set of the plant's row, so the row given here decides whether
        // the enemy can be found.
        GM.单位集_添加(row, d);
        return d;
    }

    private int Sounds(AudioClip clip) =>
        W.FindAllWithTag(输出.音效标签).Count(o => ReferenceEquals(o.GetComponent<AudioSource>()?.Clip, clip));

    /// <summary>The punch's random factor: the stream is reseeded so the punch draws this same value next.</summary>
    private static float NextPunchFactor(ulong seed)
    {
        // The first seeding lets the test look at the draw, the second rewinds the stream. Call
        // this directly before firing the punch, since another draw in between would use up the
        // value.
        GameRandom.Seed(seed);
        float r = GameRandom.Range(0.75f, 1.25f);
        GameRandom.Seed(seed);
        return r;
    }

    [Fact]
    public void An_enemy_behind_is_punched_facing_it_and_the_plant_faces_forward_again_after_the_punch()
    {
        GM.游戏属性_游戏速度 = 0;
        var ai = Pollox();
        var d = ai.Data_主属性!;
        var behind = Enemy(-1f);
        Run(1);
        // Game time stands still, so the counter is filled by hand. The scan must follow before
        // the frame runs, as the attack needs both a full counter and a target.
        d.攻击_间隔 = d.攻击_间隔上限;
        ai.更新_目标集判断();
        Run(1);

        Assert.Equal("attack", d.动画_当前动画);
        Assert.Equal(-1, d.移动_当前方向);
        Assert.True(ai.Transform.LocalScale.X < 0);
        Run(3); // the turn holds through the attack animation
        Assert.True(ai.Transform.LocalScale.X < 0);

        d.Data_Arm!.Fire("ATTACK");
        // 270 minus exactly 30: the random factor applies to the knock-back and leaves the damage
        // alone.
        Assert.Equal(240, behind.抗性_生命值);
        Assert.True(behind.移动_击退 < 0, "knocked away from the plant, to the left");
        Assert.Equal(0, d.攻击_间隔); // exactly, not a random restart
        Assert.Equal(1, Sounds(PunchClip));

        d.Data_Arm!.Fire("ATTACK_END");
        Run(1);
        Assert.Equal("stand", d.动画_当前动画);
        Assert.Equal(1, d.移动_当前方向);
        Assert.True(ai.Transform.LocalScale.X > 0);
    }

    [Theory]
    [InlineData(1.9f, 3f)]
    [InlineData(2.0f, 1f)]
    [InlineData(-1.9f, 3f)]
    [InlineData(-2.0f, 1f)]
    public void A_punch_from_closer_than_two_units_knocks_back_three_times_as_far(float dx, float m)
    {
        GM.游戏属性_游戏速度 = 0;
        var ai = Pollox();
        var d = ai.Data_主属性!;
        var e = Enemy(dx);
        e.抗性_击退 = 0.5f; // light enough that even the plain punch moves it
        Run(1);
        d.攻击_间隔 = d.攻击_间隔上限;
        ai.更新_目标集判断();
        Run(1);
        float r = NextPunchFactor(7);

        d.Data_Arm!.Fire("ATTACK");

        // Push is direction times closeness factor times random factor times 1.2, divided by the
        // resistance of 0.5. With a random factor of 1 that is 7.2 at distance 1.9 and 2.4 at 2.0.
        // Closeness goes by centre distance, so exactly 2.0 no longer counts as close.
        Assert.Equal(MathF.Sign(dx) * m * r * 1.2f / 0.5f, e.移动_击退, 4);
    }

    [Theory]
    [InlineData(100f, true)]  // 100 − 30 = 70, exactly the corpse threshold
    [InlineData(80f, true)]   // below it
    [InlineData(101f, false)] // one above it
    public void A_punch_that_leaves_the_enemy_at_its_corpse_threshold_is_followed_by_the_uppercut(float health, bool uppercut)
    {
        GM.游戏属性_游戏速度 = 0;
        var ai = Pollox();
        var d = ai.Data_主属性!;
        var e = Enemy(0.8f, health);
        Run(1);
        d.攻击_间隔 = d.攻击_间隔上限;
        ai.更新_目标集判断();
        Run(1);

        d.Data_Arm!.Fire("ATTACK");

        // The uppercut takes the rest of the health and replaces the punch's sound as well as its
        // animation. From 101 health the punch leaves 71, one above the threshold, and the attack
        // simply goes on.
        if (uppercut)
        {
            Assert.Equal(0, e.抗性_生命值);
            Assert.Equal("spell", d.动画_当前动画);
            Assert.Equal("", d.动画_播放动画);
            Assert.Equal(10, e.移动_击退, 4); // ten times its own knock-back resistance, away from the plant
            Assert.Equal((1, 0), (Sounds(UppercutClip), Sounds(PunchClip)));
            d.Data_Arm!.Fire("SPELL_END");
            Assert.Equal("stand", d.动画_当前动画);
        }
        else
        {
            Assert.Equal(health - 30, e.抗性_生命值);
            Assert.Equal("attack", d.动画_当前动画);
            Assert.Equal((0, 1), (Sounds(UppercutClip), Sounds(PunchClip)));
        }
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0f)]
    [InlineData(3, 2f)]
    [InlineData(6, 5f)]
    [InlineData(8, 5f)]
    public void Each_enemy_in_reach_beyond_the_first_adds_a_tenth_to_the_attack_speed_up_to_half(int count, float bonus)
    {
        GM.游戏属性_游戏速度 = 0;
        var ai = Pollox();
        var d = ai.Data_主属性!;
        // Positions alternate between the sides: 0, -0.2, 0.4, -0.6 and so on. The eighth stands
        // at -1.4, still in reach, so only the cap limits the bonus.
        for (int i = 0; i < count; i++) Enemy(i % 2 == 0 ? 0.2f * i : -0.2f * i); // both sides count
        Enemy(3f);                                   // out of reach
        Enemy(0.5f, row: 2);                         // another row
        Enemy(0.5f, kind: 单位_碰撞类型.飞行);        // flying
        ai.更新_目标集判断();
        Assert.Equal(bonus, d.状态_Buff_Pollox);

        Run(1);
        // Three enemies give a bonus of 2 and a speed of 1.2; eight would give 7 but are held at
        // 5, a speed of 1.5.
        Assert.Equal(1 + 0.1f * bonus, d.状态_攻击动画, 4);
    }

    [Fact]
    public void A_corpse_in_reach_counts_for_the_bonus_but_is_never_punched()
    {
        GM.游戏属性_游戏速度 = 0;
        var ai = Pollox();
        var d = ai.Data_主属性!;
        // 50 health is below the corpse threshold of 70. Alone it is the first enemy in reach and
        // adds nothing; with the walker there are two, which gives a bonus of 1.
        var corpse = Enemy(0.5f, health: 50);
        Run(1);
        ai.更新_目标集判断();
        Assert.Null(d.判断_当前目标);
        Assert.Equal(0, d.状态_Buff_Pollox);

        var walker = Enemy(1.5f);
        ai.更新_目标集判断();
        Assert.Same(walker, d.判断_当前目标); // the corpse is nearer, but not a target
        Assert.Equal(1, d.状态_Buff_Pollox);

        d.Data_Arm!.Fire("ATTACK");
        Assert.Equal(50, corpse.抗性_生命值);
        Assert.Equal(240, walker.抗性_生命值);
    }

    [Theory]
    [InlineData(1.5f, 1, 单位_碰撞类型.地面, true)]
    [InlineData(-2.1f, 1, 单位_碰撞类型.地面, true)]   // edge distance 1.8: exactly at reach, behind
    [InlineData(2.11f, 1, 单位_碰撞类型.地面, false)]
    [InlineData(0.5f, 2, 单位_碰撞类型.地面, false)]
    [InlineData(0.5f, 1, 单位_碰撞类型.低矮, true)]
    [InlineData(0.5f, 1, 单位_碰撞类型.低空, true)]
    [InlineData(0.5f, 1, 单位_碰撞类型.飞行, false)]
    [InlineData(0.5f, 1, 单位_碰撞类型.潜地, false)]
    public void The_punch_reaches_both_ways_along_the_row_and_only_ground_level_enemies(float x, int row, 单位_碰撞类型 kind, bool target)
    {
        var ai = Pollox();
        var e = Enemy(x, row: row, kind: kind);
        // Both checks are called directly without running a frame, so the enemy is judged exactly
        // where it was placed.
        Assert.Equal(target, ai.判断_目标判断(e));
        Assert.Equal(target, ai.判断_目标判断_范围内(e));
    }

    [Fact]
    public void The_nearest_enemy_either_side_is_the_target_and_a_plant_in_row_zero_never_scans()
    {
        var ai = Pollox();
        var d = ai.Data_主属性!;
        Enemy(1.2f);
        var near = Enemy(-0.7f);
        ai.更新_目标集判断();
        Assert.Same(near, d.判断_当前目标);

        var lost = Pollox(row: 0).Data_主属性!;
        // A value set beforehand shows that the scan in row 0 leaves the bonus untouched; a reset
        // to 0 would be noticed.
        lost.状态_Buff_Pollox = 3;
        Enemy(0.3f, row: 0);
        lost.GameObject.GetComponent<AI_Pollox>()!.更新_目标集判断();
        Assert.Null(lost.判断_当前目标);
        Assert.Equal(3, lost.状态_Buff_Pollox); // keeps its last value
    }

    [Fact]
    public void Stun_hard_hits_and_cannot_attack_drive_the_states()
    {
        GM.游戏属性_游戏速度 = 0;
        var ai = Pollox();
        var d = ai.Data_主属性!;
        Run(1);

        d.状态_晕厥 = 5;
        Run(1);
        Assert.Equal("yj", d.动画_当前动画);
        d.状态_晕厥 = 0;
        Run(1);
        Assert.Equal("stand", d.动画_当前动画);

        // With a resistance of 3, force 4 is a plain hit and force 7, more than double, a heavy
        // one. The state changes within the call, so no frame is needed.
        Hit(d, 0, force: 4);
        Assert.Equal("hit", d.动画_当前动画);
        Hit(d, 0, force: 7);
        Assert.Equal("bhit", d.动画_当前动画);
        Hit(d, 0, force: 4); // a lighter hit does not cut a heavy one short
        Assert.Equal("bhit", d.动画_当前动画);
        d.Data_Arm!.Fire("HIT_END");
        Assert.Equal("stand", d.动画_当前动画);

        var e = Enemy(0.8f);
        d.攻击_间隔 = d.攻击_间隔上限;
        ai.更新_目标集判断();
        Run(1);
        Assert.Equal("attack", d.动画_当前动画);
        // Set after the attack has begun but before its "ATTACK" event, so the punch is called off
        // and the enemy keeps all 270 health.
        d.状态_无法攻击 = true;
        ai.更新_状态更新();
        Assert.Equal("stand", d.动画_当前动画);
        Assert.Equal(270, e.抗性_生命值);
    }
}

/// <summary>Every state animation of the punching plant, long and silent, and one-event animations.</summary>
public static class PolloxRig
{
    public static readonly string[] EventNames = { "ATTACK", "ATTACK_END", "SPELL_END", "REDY_END", "HIT_END", "DEATH" };

    /// <summary>
    /// Must stay below EventNames: static fields are initialised in the order they are written, and
    /// Build loops over that array, which would still be null.
    /// </summary>
    public static readonly ArmatureData Data = Build();

    private static ArmatureData Build()
    {
        var anims = new List<AnimationData>();
        // Ten seconds is far longer than the few frames these tests run, so a state doesn't end by
        // itself.
        foreach (var s in new[] { "stand0", "redy0", "yj0" })
            anims.Add(new AnimationData { Name = s, Duration = 10, PlayTimes = 0 });
        foreach (var s in new[] { "attack0", "spell0", "hit0", "bhit0", "death0" })
            anims.Add(new AnimationData { Name = s, Duration = 10, PlayTimes = 1 });
        // Each event gets an animation of its own, with the event at time 0, which keeps the state
        // animations above free of events.
        foreach (var e in EventNames)
            anims.Add(new AnimationData { Name = "evt_" + e, Duration = 1, PlayTimes = 1, Events = new[] { new EventKey(0, e) } });
        return new ArmatureData("PolloxTest", "test", new[] { new BoneData("root", -1, 0, 0, 0, 1, 1) }, Array.Empty<SlotData>(), anims);
    }
}
