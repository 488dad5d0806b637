/*
 * Checks the pea from flight to removal: its speed, the bodies it may hit, what a hit carries, and
 * how it splats. Peas are mostly launched from x = 0 towards enemies with 270 health, so a single
 * hit of 20 leaves 250. A hit takes the pea's own health to 0, after which it stays where it is
 * until its arm's "DEATH" event removes it; a pea that meets nothing goes by itself once it is far
 * away.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.projectiles;

public class PeaTests : ShooterFixture
{
    [Fact]
    public void Pea_damages_only_the_first_of_two_bodies_met_in_one_step_then_splats_where_it_is()
    {
        // Both bodies share one spot and are met in the same step. The first one made takes the
        // damage, and a pea with no health left must not strike the second.
        var first = Enemy(x: 2);
        var second = Enemy(x: 2);
        var pea = Pea(x: 0);
        var arm = pea.Data_Arm!;
        Run(1);
        Assert.Equal("zd_stand", arm.Playing());
        Run(20);
        Assert.Equal(250, first.抗性_生命值);
        Assert.Equal(270, second.抗性_生命值);
        Assert.True(pea.状态_命中);
        Assert.Equal(0, pea.抗性_生命值);
        Assert.Equal("zd_death", arm.Playing());
        Assert.InRange(arm.Transform.LocalRotation, 0f, 360f);

        // It stays put while splatting, hits nothing more, and goes on its end event.
        float x = pea.Transform.Position.X;
        Run(30);
        Assert.Equal(x, pea.Transform.Position.X);
        Assert.Equal(270, second.抗性_生命值);
        // An event of another name comes first and must not keep "DEATH" from removing the pea.
        Fire(arm, "zd_other");
        Fire(arm, "DEATH");
        Run(1);
        Assert.False(pea.IsAlive());
    }

    [Fact]
    public void A_spent_pea_splatting_in_a_pile_keeps_no_contact_with_it_but_still_meets_the_borders()
    {
        // Six bodies on one spot would leave six contacts for the physics to carry on, unless the
        // spent pea moves to a layer that does not meet them.
        var pile = Enumerable.Range(0, 6).Select(_ => Enemy(x: 2)).ToList();
        var pea = Pea(x: 0);
        Run(20);
        Assert.True(pea.状态_命中);
        Assert.Equal(new[] { 250f, 270, 270, 270, 270, 270 }, pile.Select(e => e.抗性_生命值));
        // Splatting, it strikes nothing more: it keeps none of its six contacts, and meets only what a spent
        // homing shot may still glide into.
        Assert.Equal(0, W.Physics.ContactCount);
        Assert.Equal(物理层.用尽子弹, pea.GameObject.Layer);
        Assert.True(W.Physics.LayersCollide(物理层.用尽子弹, 物理层.边界));
        Assert.False(W.Physics.LayersCollide(物理层.用尽子弹, (int)单位_阵营.单位阵营2));
        Assert.False(W.Physics.LayersCollide(物理层.用尽子弹, (int)单位_阵营.单位行阵营2));
    }

    [Fact]
    public void Pea_passes_units_of_its_own_side_and_of_other_rows()
    {
        var otherRow = Enemy(x: 1, row: 2);
        var friend = Enemy(x: 2);
        friend.判断_阵营 = 1; // on an enemy layer, so only the pea's own test keeps it safe
        var target = Enemy(x: 3);
        Pea(x: 0);
        // Thirty ticks are half a second, or 6 units at speed 12, enough to pass the two nearer
        // units and reach the one at 3.
        Run(30);
        Assert.Equal(270, otherRow.抗性_生命值);
        Assert.Equal(270, friend.抗性_生命值);
        Assert.Equal(250, target.抗性_生命值);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Hit_is_a_shot_of_physical_damage_from_the_pea_in_its_direction(float dir)
    {
        var target = Enemy(x: 2 * dir);
        var got = target.GameObject.AddComponent<MessageProbe>();
        var pea = Pea(x: 0, dir: dir);
        Run(20);
        var A = got.Last!;
        Assert.Same(pea.GameObject, A[1]);
        Assert.Equal(20f, A[2]);
        Assert.Equal(dir, A[5]);
        Assert.Equal(伤害_属性类型.物理, A[6]);
        Assert.Equal(伤害_弹药类型.射击, A[7]);
    }

    /// <summary>
    /// Sits beside the target's record and keeps the arguments of the latest hit. Nothing here
    /// calls its method directly, so the name must stay that of the damage message.
    /// </summary>
    private sealed class MessageProbe : Component
    {
        public object?[]? Last;
        public void 事件响应_伤害(object?[] A) => Last = A;
    }

    [Fact]
    public void Pea_whose_owner_is_gone_still_hits_and_credits_nobody()
    {
        var owner = Shooter(x: -6);
        var target = Enemy(x: 2);
        var pea = Pea(x: 0);
        pea.判断_主人 = owner.Data_主属性;
        // Destroyed while the pea is in flight, so the hit has to deal with an owner record that
        // is no longer alive.
        W.Destroy(owner.GameObject);
        Run(20);
        Assert.Equal(250, target.抗性_生命值);
        Assert.Equal(0, W.ErrorCount);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1.2f)]
    [InlineData(2f, 2.4f)]
    public void Pea_flies_twelve_units_a_second_times_game_speed(float speed, float after)
    {
        GM.游戏属性_游戏速度 = speed;
        var pea = Pea(x: 0);
        Run(1, 0.02f); // start (its own step) and the first physics step
        // Measured after the first tick because that one also holds the pea's start. Five steps of
        // 0.02 at 12 units a second make 1.2, doubled to 2.4 at speed 2, and a game speed of 0
        // holds the pea still.
        float x0 = pea.Transform.Position.X;
        Run(5, 0.02f);
        Assert.Equal(after, pea.Transform.Position.X - x0, 3);
    }

    [Fact]
    public void Pea_draws_at_its_height_over_units_at_the_same_screen_height()
    {
        var pea = W.Instantiate(PeaTemplate, new Vector3(0, -2.0f, 0), 0f).GetComponent<Data_子弹主属性>()!;
        pea.发射_填充(Unit(faction: 1), 1);
        pea.发射_运动(new Vector2(1, 0), 12, 0.75f, 1);
        Run(1);
        // The height given at launch appears as the arm's local offset.
        Assert.Equal(new Vector3(0, 0.75f, 0), pea.Data_Arm!.Transform.LocalPosition);
        Assert.Equal(300, pea.Data_Arm.GetComponent<SortingGroup>()!.SortingOrder);
    }

    [Fact]
    public void Stray_pea_far_off_the_field_removes_itself()
    {
        var pea = Pea(x: 0, speed: 100);
        // A second at speed 100 takes it about 100 units out, with no hit and no arm event to end
        // it.
        Run(60);
        Assert.False(pea.IsAlive());
    }
}
