/*
 * Covers the Ramsoy mine from burial to blast. It waits until its attack counter reaches the
 * limit, plays "ct" to emerge, and only then sets 状态_出土状态 and reacts to enemies near it. The blast
 * adds two parts: full damage close by in its own row, and 15 % in a wider zone that includes the
 * neighbouring rows and also stuns. Tests reach it through a target, by killing the mine, or by
 * calling 爆炸 directly.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.units;

/// <summary>The buried mine on its shipped template: arming, what sets it off, the two blast zones.</summary>
public class RamsoyTests : BattleFixture
{
    public RamsoyTests()
    {
        LoadContent();
    }

    /// <summary>A shipped mine in row 2 at x 0 with plain blast values: 100 damage, full armour break.</summary>
    private AI_Ramsoy Mine(bool armed = false, int row = 2)
    {
        var d = Place("Ramsoy", 0, row);
        // Replaces the shipped values after placing, so the expected damage follows from round
        // numbers.
        d.攻击_伤害 = 100;
        d.攻击_破甲比例 = 1;
        d.攻击_力度 = 0;
        d.攻击_击退 = 0;
        var ai = d.GetComponent<AI_Ramsoy>()!;
        if (armed)
        {
            // Skips the wait by filling the counter. Add enemies only after this helper returns,
            // or the mine may go off while it is still being prepared.
            d.攻击_间隔 = d.攻击_间隔上限;
            Run(1);
            Seconds(1.5f); // the emerging animation
            Assert.True(ai.状态_出土状态);
        }
        return ai;
    }

    private Data_单位主属性 Enemy(float x, int row = 2, float health = 10000, float armour = 5)
    {
        // Health of 10000 lets the enemy survive the blast, so the damage can be read from what is
        // left.
        var e = Unit(x, faction: 2, health: health, row: row);
        e.抗性_护甲 = armour;
        GM.单位集_添加(row, e);
        return e;
    }

    private void Seconds(float s) => Run((int)MathF.Round(s / Frame));

    [Fact]
    public void An_unarmed_mine_that_is_eaten_explodes_with_the_full_blast()
    {
        var mine = Mine();
        var e = Enemy(0.5f);
        Run(2);
        Assert.False(mine.状态_出土状态);
        Hit(mine.Data_主属性!, 1000, breakRatio: 1);
        Run(1);
        Assert.False(mine.IsAlive());
        Assert.Equal(10000 - 110, e.抗性_生命值, 3); // full 100 through any armour, plus 15 less the armour of 5
        Assert.Equal(4, e.状态_晕厥, 1);
        Assert.Single(W.FindAll<Data_效果动画主属性>());
    }

    [Theory]
    [InlineData(-0.9f, true)]
    [InlineData(-1.1f, false)]
    [InlineData(1.2f, true)]
    [InlineData(1.4f, false)]   // edge distance 1.1 beyond the reach of 1
    public void What_sets_it_off_may_stand_a_little_behind_but_not_far(float x, bool expected)
    {
        var mine = Mine(armed: true);
        var e = Enemy(x);
        e.判断_碰撞范围 = 0.3f;
        // Ahead, the edge counts: 1.2 less the half width of 0.3 is 0.9, within the reach of 1.
        // Behind, the edge doesn't help: at -1.1 it is only 0.8 away, yet the enemy is refused.
        Assert.Equal(expected, mine.判断_目标判断(e));
        mine.更新_目标集判断();
        Assert.Equal(expected, ReferenceEquals(e, mine.Data_主属性!.判断_当前目标));
    }

    [Fact]
    public void A_body_in_its_corpse_phase_does_not_set_it_off_but_is_blown_up()
    {
        var mine = Mine(armed: true);
        var e = Enemy(0.4f, health: 50);
        e.抗性_生命值_尸体 = 70;
        Assert.False(mine.判断_目标判断(e));
        Run(30);
        Assert.Equal("stand", mine.Data_主属性!.动画_当前动画);
        // Called directly because the body can't trigger it. The blast selects its victims by a
        // wider rule than the trigger does.
        mine.爆炸();
        Assert.Equal(0, e.抗性_生命值);
    }

    [Theory]
    // row offset, x (edge distance, the targets have no width), damage taken, stunned
    [InlineData(0, 1.5f, 110f, true)]     // inner and outer: full, plus 15 % less armour, and the stun
    [InlineData(0, -1.5f, 110f, true)]    // behind the mine too
    [InlineData(0, 1.6f, 10f, true)]      // outer only: 15 % with no armour break, so armour counts
    [InlineData(0, 2.1f, 0f, false)]
    [InlineData(1, 0.3f, 10f, true)]      // next row: never the full blast
    [InlineData(-1, 2.0f, 10f, true)]
    [InlineData(2, 0f, 0f, false)]        // two rows away
    [InlineData(-2, 0f, 0f, false)]
    public void Blast_zones(int rowOffset, float x, float damage, bool stunned)
    {
        // Row 3 leaves room for offsets from -2 to 2, rows 1 to 5. The mine needn't be armed,
        // since the blast is called directly.
        var mine = Mine(row: 3);
        var e = Enemy(x, row: 3 + rowOffset);
        Run(1);
        mine.爆炸();
        Assert.Equal(damage, 10000 - e.抗性_生命值, 3);
        // No frame runs between the blast and this check, so the stun is still at its full 4.
        Assert.Equal(stunned ? 4f : 0f, e.状态_晕厥, 2);
    }

    [Theory]
    [InlineData(单位_碰撞类型.飞行)]
    [InlineData(单位_碰撞类型.潜地)]
    public void Flying_and_burrowing_enemies_are_never_hit(单位_碰撞类型 kind)
    {
        var mine = Mine(armed: true);
        var e = Enemy(0.3f);
        e.判断_碰撞类型 = kind;
        Run(30);
        Assert.Null(mine.Data_主属性!.判断_当前目标);
        mine.爆炸();
        Assert.Equal(10000, e.抗性_生命值);
        Assert.Equal(0, e.状态_晕厥);
    }

    [Fact]
    public void It_arms_only_after_its_delay_and_emerging()
    {
        var mine = Mine();
        var d = mine.Data_主属性!;
        // Set before the first frame. The steps below add up to just over 3.1 s, shortly past this
        // delay, when emerging must have begun.
        d.攻击_间隔上限 = 3;
        var e = Enemy(0.3f);
        Run(1);
        Assert.Equal("redy", d.动画_当前动画);
        Seconds(1);
        Assert.Equal("stand_redy", d.动画_当前动画); // planted; an enemy at its side does not matter yet
        Seconds(2.1f);
        Assert.Equal("ct", d.动画_当前动画);
        Assert.False(mine.状态_出土状态);
        Assert.Equal(10000, e.抗性_生命值);
        Seconds(1.2f);
        Assert.True(mine.状态_出土状态);
        Seconds(1);
        Assert.False(mine.IsAlive()); // armed, it goes off for the enemy at its side at once
        Assert.Equal(10000 - 110, e.抗性_生命值, 3);
    }

    [Fact]
    public void A_mine_planted_in_the_sandbox_starts_buried_and_arms_on_game_time()
    {
        // The screen has to exist before the mine's first frame, where sandbox mode makes it skip
        // "redy" and start in "stand_redy".
        var ui = new GameObject("UI").AddComponent<Tests.battlefield.测试界面>();
        ui.沙盒 = true;
        try
        {
            var mine = Mine();
            var d = mine.Data_主属性!;
            d.攻击_间隔上限 = 2;
            Run(1);
            Assert.Equal("stand_redy", d.动画_当前动画);
            GM.游戏属性_游戏速度 = 0;
            Seconds(3);
            Assert.Equal("stand_redy", d.动画_当前动画);
            GM.游戏属性_游戏速度 = 2;
            // At double speed 1.1 s count as 2.2, past the limit of 2, while the 3 s at speed 0
            // added nothing.
            Seconds(1.1f);
            Assert.Equal("ct", d.动画_当前动画);
        }
        finally { 战场界面.当前 = null; }
    }

    [Fact]
    public void A_target_that_walks_off_after_the_blow_up_began_does_not_stop_it()
    {
        var mine = Mine(armed: true);
        var e = Enemy(0.6f);
        e.判断_碰撞范围 = 0.3f;
        // Stops at the first frame of the attack, before the blast itself, so that the enemy can
        // still be moved out of both zones.
        for (int i = 0; i < 30 && mine.Data_主属性!.动画_当前动画 != "attack"; i++) Run(1);
        Assert.Equal("attack", mine.Data_主属性!.动画_当前动画);
        e.Transform.Position = new Vector3(6, 0, 0);
        Seconds(1);
        Assert.False(mine.IsAlive());
        Assert.Equal(10000, e.抗性_生命值);
        Assert.Single(W.FindAll<Data_效果动画主属性>());
    }

    [Fact]
    public void Two_calls_for_one_blast_in_one_frame_hit_once()
    {
        var mine = Mine();
        var e = Enemy(0.5f);
        Run(1);
        var caller = new GameObject("caller").AddComponent<每帧调用>();
        // Both calls run inside one Update, and only one frame follows. A second blast would show
        // as 220 damage or a second effect.
        caller.Action = () => { mine.爆炸(); mine.爆炸(); };
        Run(1);
        Assert.Equal(10000 - 110, e.抗性_生命值, 3);
        Assert.Single(W.FindAll<Data_效果动画主属性>());
    }

    [Fact]
    public void A_shipped_walker_steps_up_to_a_shipped_mine_and_is_blown_up()
    {
        var mine = W.Instantiate(W.Assets.Load<GameObject>("Ramsoy")!, new Vector3(-2, 0, 0)).GetComponent<Data_单位主属性>()!;
        mine.判断_行 = 1;
        GM.单位集_添加(1, mine);
        var walker = Copy("Drubb", Vector3.Zero);
        walker.判断_行 = 1;
        GM.单位集_添加(1, walker);
        Run(1);
        // Filled after the first frame so that the mine starts emerging at once and is armed
        // before the walker arrives.
        mine.攻击_间隔 = mine.攻击_间隔上限;
        for (int i = 0; i < 60 * 12 && mine.IsAlive(); i++) W.Tick(Frame);
        Assert.False(mine.IsAlive());
        Run(1);
        Assert.True(walker.抗性_生命值 <= 0, $"walker left with {walker.抗性_生命值}");
        Assert.Equal("death", walker.动画_当前动画);
        Assert.Single(W.FindAll<Data_效果动画主属性>());
        Seconds(1.2f);
        Assert.Empty(W.FindAll<Data_效果动画主属性>()); // the effect removes itself
        Assert.Equal(0, W.ErrorCount);
    }
}

/// <summary>Runs a piece of test code inside a frame.</summary>
public sealed class 每帧调用 : Component
{
    public Action? Action;
    /// <summary>
    /// Runs again in each frame the component lives through, and does nothing while Action is null.
    /// </summary>
    protected override void Update() => Action?.Invoke();
}
