/*
 * Checks the sword bamboo as the content delivers it, where TavrinFixture builds one in code. The
 * first class places the template in a battle world and looks at its wiring, its rig data, the
 * spark's lifetime and a whole fight run frame by frame. The second works through the battle
 * interface: a card click and a cell tap plant the unit, and later taps land on the unit itself.
 * Content has to be loaded before anything is placed or fetched by name.
 */
using System.Numerics;
using Lanekeep.Engine;
using Lanekeep.Game.Tests.ui;

namespace Lanekeep.Game.Tests.units;

/// <summary>The shipped sword bamboo: its template, rig and block spark, in a lane and under the player's taps.</summary>
public class TavrinTemplateTests : BattleFixture
{
    public TavrinTemplateTests()
    {
        物理层.应用(W.Physics);
        LoadContent();
    }

    [Fact]
    public void The_template_copies_into_a_wired_unit_with_its_tap_area_melee_box_and_spark()
    {
        var d = Place("Tavrin", -6, laned: true);
        var go = d.GameObject;
        var ai = go.GetComponent<AI_Tavrin>()!;
        Assert.Same(d, ai.Data_主属性);
        Assert.Equal("Tavrin", d.属性_名字);
        Assert.Same(go.Transform.Find("Arm")!.GameObject.GetComponent<Armature>(), d.Data_Arm);
        Assert.Same(W.Assets.Load<GameObject>("效果_格挡"), ai.物体_格挡);
        Assert.All(new[] { ai.音效_攻击, ai.音效_格挡, ai.音效_挥剑 }, Assert.NotEmpty);
        Assert.True(ai.技能_间隔上限 > 0);
        var tap = go.Transform.Find("点击碰撞")!.GameObject;
        Assert.Equal(Manager_UI管理器.点击碰撞标签, tap.Tag);
        Assert.NotNull(tap.GetComponent<BoxCollider2D>());
        var box = go.Transform.Find("近战碰撞")!.GameObject;
        Assert.Same(d, box.GetComponent<Data_近战碰撞主属性>()!.Data_主属性);
        Assert.Equal((int)单位_阵营.近战碰撞阵营1, box.Layer);

        // The melee box tells the record who stands within the sword's reach, and nobody farther.
        var walker = Place("Drubb", -5, laned: true);
        var far = Place("Drubb", -3, laned: true);
        // Standing still, the walkers keep their distances of 1 and 3 from the unit while the
        // melee box gathers whom it touches.
        GM.游戏属性_游戏速度 = 0;
        Run(3);
        Assert.Contains(walker, d.判断_当前目标集);
        Assert.DoesNotContain(far, d.判断_当前目标集);
    }

    /// <summary>The glow is the code's to show: hidden at rest, and no move switches it.</summary>
    [Fact]
    public void The_rigs_glow_is_left_to_the_code()
    {
        var data = W.Assets.Load<ArmatureData>("Tavrin")!;
        // Index -1 means that no display is shown, so the slot stays dark until something picks a
        // display.
        Assert.Equal(-1, data.Slots[data.SlotIndex("光芒")].DisplayIndex);
        Assert.DoesNotContain(data.Animations, a => a.SlotTracks.Any(s => data.Slots[s.Slot].Name == "光芒" && s.Display.Length > 0));
    }

    [Fact]
    public void The_block_spark_plays_and_removes_itself()
    {
        var fx = W.Instantiate(W.Assets.Load<GameObject>("效果_格挡")!, Vector3.Zero, 0f);
        Run(2);
        Assert.True(fx.IsAlive());
        Run(30);
        Assert.False(fx.IsAlive());
    }

    [Fact]
    public void Planted_in_a_lane_it_cuts_down_a_walker_without_letting_a_bite_through()
    {
        var t = Place("Tavrin", -6, laned: true);
        var walker = Place("Drubb", -3, laned: true);
        int sparks = 0;
        // At most 3600 frames, so a fight that does not end fails the check below instead of
        // hanging the run.
        for (int i = 0; i < 60 * 60 && walker.IsAlive(); i++)
        {
            Run(1);
            // Sparks remove themselves, so the highest count seen is kept; counting after the loop
            // could find none left.
            sparks = Math.Max(sparks, W.FindAll<Data_效果动画主属性>().Count());
        }
        Assert.False(walker.IsAlive());
        // Health still at 400 means that no bite got past the guard in the whole fight.
        Assert.Equal(400, t.抗性_生命值);
        Assert.True(sparks > 0, "it blocked at least one bite");
        Assert.True(walker.Transform.Position.X > -5.5f || !walker.IsAlive());
        Assert.Equal(0, W.ErrorCount);
    }
}

/// <summary>The player's tap on a planted sword bamboo, through the battle interface.</summary>
public class TavrinTapTests : BattleUiFixture
{
    [Fact]
    public void A_tap_starts_the_charged_skill_but_not_with_a_card_selected_nor_uncharged()
    {
        LoadContent();
        var tavrin = W.Assets.Load<GameObject>("Tavrin")!;
        Build(new[] { Card("Tavrin", tavrin, sun: 125), Card("Jaskin", W.Assets.Load<GameObject>("Jaskin")!, sun: 100) }, sun: 500);
        TakeAndStart(0, 1);
        var cell = Cell(new Vector3(0, 0, 0));
        Step();
        // The click selects card 0 and the tap on the cell plants it; the check a second later
        // shows that planting did not also start the skill.
        M.战斗卡牌(0)!.事件_点击();
        Tap(ScreenOf(cell.Transform.Position));
        var d = W.FindAll<Data_单位主属性>().Single(u => u.属性_名字 == "Tavrin");
        var ai = d.GetComponent<AI_Tavrin>()!;
        Seconds(1);
        Assert.NotEqual("spell", d.动画_当前动画);
        // Above the cell but on the unit's tap area.
        var onUnit = ScreenOf(d.Transform.Position + new Vector3(0, 1.25f, 0));

        Tap(onUnit);
        Assert.Equal("stand", d.动画_当前动画);

        // With the charge filled by hand, the selected card is what keeps the next tap from
        // starting the skill.
        ai.技能_间隔 = ai.技能_间隔上限;
        M.战斗卡牌(1)!.事件_点击();
        Assert.True(M.卡牌_选中卡牌.IsAlive());
        Tap(onUnit);
        Assert.Equal("stand", d.动画_当前动画);
        Assert.Equal(0, Count("Jaskin"));

        // Clicking the same card again drops the selection, so the very same tap now starts the
        // skill.
        M.战斗卡牌(1)!.事件_点击();
        Tap(onUnit);
        Assert.Equal("spell", d.动画_当前动画);
        Assert.Equal("spell0", d.Data_Arm!.Animation.LastAnimationName);
    }
}
