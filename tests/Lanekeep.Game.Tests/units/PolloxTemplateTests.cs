/*
 * Tests the Pollox plant as it ships, first its internal references and melee box, then a whole
 * fight. The physics layers are set up before the content is loaded, and the melee box fills the
 * plant's target set while frames run. The fight runs on shipped values and real animation events,
 * with nothing fired by hand.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.units;

/// <summary>The shipped punching plant: its template, its rig, and the plant at work in a lane.</summary>
public class PolloxTemplateTests : BattleFixture
{
    public PolloxTemplateTests()
    {
        物理层.应用(W.Physics);
        LoadContent();
    }

    [Fact]
    public void The_template_copies_into_a_wired_unit_whose_melee_box_sees_both_sides()
    {
        var d = Place("Pollox", 0, laned: true);
        var go = d.GameObject;
        var ai = go.GetComponent<AI_Pollox>()!;
        Assert.Same(d, ai.Data_主属性);
        Assert.Equal("Pollox", d.属性_名字);
        Assert.Same(go.Transform.Find("Arm")!.GameObject.GetComponent<Armature>(), d.Data_Arm);
        Assert.All(new[] { ai.音效_攻击, ai.音效_上勾拳 }, Assert.NotEmpty);
        var box = go.Transform.Find("近战碰撞")!.GameObject;
        Assert.Same(d, box.GetComponent<Data_近战碰撞主属性>()!.Data_主属性);
        Assert.Equal((int)单位_阵营.近战碰撞阵营1, box.Layer);

        var ahead = Place("Drubb", 1.5f, laned: true);
        var behind = Place("Drubb", -1.5f, laned: true);
        var far = Place("Drubb", 4f, laned: true);
        // Holds the walkers in place while three frames let the melee box report its contacts.
        GM.游戏属性_游戏速度 = 0;
        Run(3);
        Assert.Contains(ahead, d.判断_当前目标集);
        Assert.Contains(behind, d.判断_当前目标集);
        Assert.DoesNotContain(far, d.判断_当前目标集);
    }

    [Fact]
    public void Planted_in_a_lane_it_punches_walkers_on_both_sides_and_finishes_them()
    {
        var p = Place("Pollox", 0, laned: true);
        var ahead = Place("Drubb", 1.6f, laned: true);
        var behind = Place("Drubb", -1.6f, laned: true);
        behind.移动_前进方向 = 1; // walks at the plant from behind
        bool turned = false;
        // Stops after 3600 frames, one minute, so a plant that can't win fails the checks below
        // and doesn't hang the run.
        for (int i = 0; i < 60 * 60 && (ahead.IsAlive() || behind.IsAlive()); i++)
        {
            Run(1);
            // Sampled after each frame, because the plant can face forward again by the time the
            // fight ends.
            if (p.Transform.LocalScale.X < 0) turned = true;
        }
        Assert.False(ahead.IsAlive());
        Assert.False(behind.IsAlive());
        Assert.True(turned, "it turned round to punch the one behind");
        Assert.True(p.抗性_生命值 > 0);
        Assert.Equal(0, W.ErrorCount);
    }
}
