/*
 * Checks the common walking enemy against defenders placed at chosen distances, and its reactions
 * to damage. Most tests place an enemy, run a frame or two so that it sets itself up, then change
 * one value or call the AI directly and read the result. Defenders are registered in the row's
 * unit set as well as created, since target scans work from that set. Limb tests read the
 * armature's slot displays together with the limb objects found in the world.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.units;

/// <summary>The ordinary enemy on its shipped templates: targeting, limb stages, hit reactions.</summary>
public class DrubbTests : BattleFixture
{
    public DrubbTests()
    {
        LoadContent();
    }

    /// <summary>
    /// The callback runs after placement but before any frame, so the enemy meets its first frame
    /// with the changed values.
    /// </summary>
    private Data_单位主属性 Enemy(string kind = "Drubb", float x = 0, int row = 1, Action<Data_单位主属性>? before = null)
    {
        var d = Place(kind, x, row);
        before?.Invoke(d);
        return d;
    }

    private Data_单位主属性 Defender(float x, int row = 1)
    {
        var d = Unit(x, faction: 1, health: 300, row: row);
        d.判断_碰撞范围 = 0.35f;
        GM.单位集_添加(row, d);
        return d;
    }

    /// <summary>
    /// Edge distance is the gap in x less the defender's 0.35: at -0.7 it is 0.35 and accepted, at
    /// -0.72 it is 0.37 and refused. At 0.3 the bodies overlap, but the defender is behind.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]        // same x: in front whichever way it faces
    [InlineData(-0.7f, true)]     // edge distance exactly the reach
    [InlineData(-0.72f, false)]
    [InlineData(0.3f, false)]     // behind a left-facing enemy
    public void Target_test_uses_facing_and_edge_distance(float dx, bool expected)
    {
        var e = Enemy();
        var d = Defender(dx);
        GM.游戏属性_游戏速度 = 0; // hold the walker where it was placed
        Run(1);
        Assert.Equal(expected, e.GetComponent<AI_Drubb>()!.判断_目标判断(d));
    }

    [Theory]
    [InlineData("row")]
    [InlineData("faction")]
    [InlineData("dead")]
    [InlineData("hidden")]
    [InlineData("flying")]
    public void Target_test_refuses(string why)
    {
        var e = Enemy();
        // At -0.5 the edge distance is 0.15, well in reach, so the one property changed below is
        // the sole reason for refusal.
        var d = Defender(-0.5f);
        switch (why)
        {
            case "row": d.判断_行 = 2; break;
            case "faction": d.判断_阵营 = 2; break;
            case "dead": d.抗性_生命值 = 0; break;
            case "hidden": d.无法检测_近战 = true; break;
            case "flying": d.判断_碰撞类型 = 单位_碰撞类型.飞行; break;
        }
        Run(1);
        Assert.False(e.GetComponent<AI_Drubb>()!.判断_目标判断(d));
    }

    [Fact]
    public void Equal_distances_keep_the_first_registered_or_the_current_target()
    {
        var e = Enemy();
        var a = Defender(-0.5f);
        var b = Defender(-0.5f);
        Run(2);
        Assert.Same(a, e.判断_当前目标);
        // Handing the target to the later one shows that a tie does not displace the current
        // target, even for one registered earlier.
        e.判断_当前目标 = b;
        e.GetComponent<AI_Drubb>()!.更新_目标集判断();
        Assert.Same(b, e.判断_当前目标);
    }

    [Fact]
    public void Arm_and_head_fall_in_one_frame_arm_first()
    {
        var e = Enemy();
        Run(2);
        e.抗性_生命值 = 60; // below the corpse threshold of 70 in one hit
        // A single frame has to pass through both damage stages, so the state goes from 0 to 2 and
        // both limbs are thrown.
        Run(1);
        Assert.Equal(2, e.抗性_生命值_状态);
        // Display 1 on the upper arm is the stump, and -1 hides the hand.
        Assert.Equal(1, e.Data_Arm!.GetSlot("右胳膊")!.DisplayIndex);
        Assert.Equal(-1, e.Data_Arm.GetSlot("右手")!.DisplayIndex);
        Assert.Equal(1, e.Data_Arm.GetSlot("头部")!.DisplayIndex);
        var limbs = W.FindAll<Data_断肢主属性>().ToList();
        Assert.Equal(2, limbs.Count);
        // The lower instance id was created first, which proves that the arm was thrown before the
        // head.
        Assert.True(limbs[0].InstanceId < limbs[1].InstanceId);
        Assert.Equal("enemies/limbs/arm", limbs[0].图像!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }

    [Fact]
    public void An_enemy_made_already_hurt_shows_the_stump_and_throws_nothing()
    {
        // 150 already lies in the first damage stage, but the enemy never crossed into it during
        // play, so there is no limb to throw.
        var e = Enemy(before: d => d.抗性_生命值 = 150);
        Run(2);
        Assert.Equal(1, e.抗性_生命值_状态);
        Assert.Equal(1, e.Data_Arm!.GetSlot("右胳膊")!.DisplayIndex);
        Assert.Empty(W.FindAll<Data_断肢主属性>());
    }

    /// <summary>
    /// Less the 2 absorbed, the Pelgrum forces 4, 6 and 9 become 2, 4 and 7, which give the same
    /// three reactions as the Drubb rows.
    /// </summary>
    [Theory]
    [InlineData("Drubb", 2.9f, "walk")]
    [InlineData("Drubb", 4f, "hit")]
    [InlineData("Drubb", 7f, "bhit")]
    [InlineData("Pelgrum", 4f, "walk")]   // the cone absorbs 2 of the force
    [InlineData("Pelgrum", 6f, "hit")]
    [InlineData("Pelgrum", 9f, "bhit")]
    public void Hit_reactions_follow_force_less_the_armour_piece(string kind, float force, string expected)
    {
        var e = Enemy(kind);
        Run(2);
        Hit(e, 1, force: force);
        Assert.Equal(expected, e.动画_当前动画);
    }

    [Fact]
    public void Bite_into_hard_armour_never_stuns_while_own_piece_stands()
    {
        var e = Enemy("Pelgrum");
        var d = Defender(-0.5f);
        d.抗性_护甲 = 50;
        Run(2);
        var ai = e.GetComponent<AI_Drubb>()!;
        // The bite event is sent straight to the handler 200 times, so a stun that came only now
        // and then would have many chances to show.
        for (int i = 0; i < 200; i++)
            ai.响应_事件响应("frameEvent", new ArmatureEvent("frameEvent", "ATTACK_T", e.Data_Arm!.Animation.LastAnimationState!, e.Data_Arm));
        Assert.Equal(0, e.状态_晕厥);
    }

    [Fact]
    public void At_game_speed_zero_nothing_walks_charges_or_animates()
    {
        var e = Enemy();
        Run(2);
        GM.游戏属性_游戏速度 = 0;
        float x = e.Transform.Position.X, charge = e.攻击_间隔;
        var state = e.Data_Arm!.Animation.LastAnimationState!;
        float t = state.CurrentTime;
        Run(60);
        // Position and attack charge must match exactly, because nothing may be added to them at
        // speed zero.
        Assert.Equal(x, e.Transform.Position.X);
        Assert.Equal(charge, e.攻击_间隔);
        Assert.Equal(t, state.CurrentTime, 4);
    }

    [Fact]
    public void An_enemy_bites_a_defender_in_reach_and_dies_to_hits()
    {
        // The edge distance is 0.6 - 0.35 = 0.25, so the enemy can bite from where it stands.
        var e = Enemy(x: 0.6f);
        var d = Defender(0);
        bool attacked = false;
        // The state is sampled each frame because the attack may be over again when the loop ends.
        for (int i = 0; i < 150; i++) { Run(1); attacked |= e.动画_当前动画 == "attack"; }
        Assert.True(attacked);
        Assert.True(d.抗性_生命值 < 300, "bitten");
        Hit(e, 1000, breakRatio: 1);
        // The body is not removed at the moment of the hit, so it gets 200 frames to finish dying.
        Run(200);
        Assert.False(e.IsAlive());
    }
}
