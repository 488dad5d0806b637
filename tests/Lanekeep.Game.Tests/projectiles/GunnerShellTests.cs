/*
 * Checks how a gunner's shell picks what it strikes. A shell tied to a target ignores other units,
 * while a free one hits the first suitable unit of its row; losing the target turns the first kind
 * into the second. Shells are mostly launched directly through the fixture, and frames are stepped
 * until 状态_命中 reports the strike.
 */
namespace Lanekeep.Game.Tests.projectiles;

public class GunnerShellTests : GunnerFixture
{
    /// <summary>
    /// Returns the number of the step in which the shell struck, counting from 1, or -1 if it never
    /// did, so callers test for a result above 0.
    /// </summary>
    private int StepsUntilSpent(Data_子弹主属性 s, int max = 120)
    {
        for (int i = 1; i <= max; i++)
        {
            Run(1);
            if (s.状态_命中) return i;
        }
        return -1;
    }

    [Fact]
    public void Tied_shell_passes_through_a_nearer_enemy_and_strikes_its_target()
    {
        var near = Armoured(-2);
        var far = Armoured(5, piece: 5);
        var s = Shell(-5, far);
        Assert.True(StepsUntilSpent(s) > 0);
        Assert.Equal(1000, near.抗性_生命值);
        // Either the piece or the body may have taken the damage, so a loss on one of them is
        // enough.
        Assert.True(far.抗性_生命值 < 1000 || far.抗性_防具_生命值 < 370);
        Assert.Null(s.判断_主人);
    }

    [Fact]
    public void Free_shell_strikes_the_first_suitable_unit_of_its_row()
    {
        var other = Armoured(-3, row: 2);
        var first = Armoured(-1);
        var second = Armoured(3, piece: 5);
        var s = Shell(-5, null);
        Assert.True(StepsUntilSpent(s) > 0);
        // The fixture's shell deals 60 and this walker wears no armour: 1000 - 60 = 940.
        Assert.Equal(940, first.抗性_生命值);
        Assert.Equal(1000, second.抗性_生命值);
        Assert.Equal(1000, other.抗性_生命值);
    }

    [Fact]
    public void Shot_from_an_attack_whose_target_was_lost_before_the_shot_hits_the_first_unit()
    {
        var g = Gunner(x: -6);
        var d = g.Data_主属性!;
        // Out of the gunner's reach, so the lost target has no successor, but in the shell's path.
        d.攻击_范围 = 3;
        var first = Armoured(2);
        var target = Armoured(-4, piece: 5);
        Run(3);
        Assert.Same(target, d.判断_当前目标);
        W.Destroy(target.GameObject);
        Run(2);
        Assert.True(d.判断_当前目标 == null);
        Assert.Equal("attack", d.动画_当前动画);
        // The rig's attack animation carries no events, so the shot is raised by hand, after the
        // target is gone.
        Fire(d.Data_Arm, "ATTACK");
        var s = Fired();
        Assert.Null(s.判断_当前目标);
        Assert.True(StepsUntilSpent(s) > 0);
        Assert.True(first.抗性_生命值 < 1000);
    }

    /// <summary>
    /// Each action breaks one condition for keeping a target while the object itself still exists.
    /// </summary>
    public static TheoryData<string, Action<Data_单位主属性>> Lost => new()
    {
        { "dies", t => t.抗性_生命值 = 0 },
        { "turns undetectable", t => t.无法检测_子弹 = true },
        { "changes row", t => t.判断_行 = 2 },
    };

    /// <summary>The shell sits inside a bystander when its target is lost: freed, it strikes the bystander at once.</summary>
    [Theory]
    [MemberData(nameof(Lost))]
    public void Shell_whose_target_is_lost_strikes_the_unit_it_is_passing_through(string why, Action<Data_单位主属性> lose)
    {
        var bystander = Armoured(-2);
        var target = Armoured(6);
        var s = Shell(-2.6f, target);
        // Lets the shell overlap the bystander while still tied; the unharmed bystander proves
        // that the later hit comes from the loss.
        Run(2);
        Assert.Equal(1000, bystander.抗性_生命值);
        Assert.False(s.状态_命中);
        lose(target);
        Run(3);
        Assert.True(s.判断_当前目标 == null, why);
        Assert.True(s.状态_命中, why);
        Assert.True(bystander.抗性_生命值 < 1000, why);
    }

    [Fact]
    public void Shell_whose_target_object_is_gone_is_freed_too()
    {
        var bystander = Armoured(-2);
        var target = Armoured(6);
        var s = Shell(-2.6f, target);
        Run(2);
        W.Destroy(target.GameObject);
        Run(3);
        Assert.Null(s.判断_当前目标);
        Assert.True(bystander.抗性_生命值 < 1000);
    }

    [Fact]
    public void Struck_shell_bursts_once_plays_its_hit_sound_and_is_destroyed_on_its_end_event()
    {
        var target = Armoured(-2);
        var s = Shell(-3, target);
        Assert.True(StepsUntilSpent(s) > 0);
        Assert.Equal(0, s.抗性_生命值);
        Assert.Equal("zd_death", s.Data_Arm!.Playing());
        // Five more frames inside the target must not cost it a second 60.
        Run(5);
        Assert.Equal(940, target.抗性_生命值);
        Fire(s.Data_Arm, "DEATH");
        Run(1);
        Assert.Empty(W.FindAll<Data_子弹主属性>());
    }
}
