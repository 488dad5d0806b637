/*
 * Checks the shipped gunner template rather than the fixture's hand-built one. One test inspects
 * the references and animations of a fresh copy, the other plants a gunner on the lawn and lets it
 * fight undisturbed. Physics layers are applied before the content is loaded and any unit exists.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.projectiles;

/// <summary>The shipped gunner and its shell, copied from their templates and put on the lawn.</summary>
public class GunnerTemplateTests : BattleFixture
{
    public GunnerTemplateTests()
    {
        物理层.应用(W.Physics);
        Assert.DoesNotContain(LoadContent().Errors, e => e.Contains("Kestrune") || e.Contains("HuskSeed"));
    }

    [Fact]
    public void Copied_gunner_is_wired_to_itself_and_to_its_shell_with_every_animation()
    {
        var go = W.Instantiate(W.Assets.Load<GameObject>("Kestrune")!, new Vector3(-6, 0, 0), 0f);
        var ai = go.GetComponent<AI_Kestrune>()!;
        var d = go.GetComponent<Data_单位主属性>()!;
        // References inside the copy must lead to the copy's own parts, whereas the shell must
        // stay the shared template from which shots are made.
        Assert.Same(d, ai.Data_主属性);
        Assert.Same(go.Transform.Find("Arm")!.GameObject.GetComponent<Armature>(), d.Data_Arm);
        Assert.Same(W.Assets.Load<GameObject>("Kestrune子弹"), ai.物体_子弹);
        Assert.NotEmpty(ai.音效_攻击);
        foreach (var anim in new[] { "redy0", "stand0", "stand_r0", "attack0", "attack1", "hit0", "hit1", "bhit0", "yj0", "death0" })
            Assert.True(d.Data_Arm!.Animation.HasAnimation(anim), anim);

        var shell = W.Instantiate(ai.物体_子弹!, Vector3.Zero, 0f);
        var rec = shell.GetComponent<Data_子弹主属性>()!;
        var bai = shell.GetComponent<BAI_Kestrune子弹>()!;
        Assert.Same(rec, bai.Data_主属性);
        Assert.NotEmpty(bai.音效_攻击);
        foreach (var anim in new[] { "zd_stand", "zd_death" }) Assert.True(rec.Data_Arm!.Animation.HasAnimation(anim), anim);
    }

    [Fact]
    public void Planted_on_the_lawn_the_gunner_shoots_past_a_walker_into_the_roadblock_behind_it()
    {
        var field = 战场布局.创建(W, null);
        var cell = field.获取格子(3, 1);
        var gunner = Plant("Kestrune", cell);
        var walker = Copy("Drubb", new Vector3(3, 战场布局.行Y[2], 0));
        var cone = Copy("Pelgrum", new Vector3(7, 战场布局.行Y[2], 0));
        Run(5);
        Assert.Equal(3, gunner.判断_行);
        Assert.Equal("redy", gunner.动画_当前动画);

        // After 300 frames the armour piece has decided the target: the cone behind is struck
        // although the walker is nearer, and the walker keeps full health.
        Run(60 * 5);
        Assert.Same(cone, gunner.判断_当前目标);
        Assert.True(cone.抗性_防具_生命值 < cone.抗性_防具_生命值上限, "the roadblock was struck");
        Assert.Equal(walker.抗性_生命值_上限, walker.抗性_生命值);
        Assert.Equal(0, W.ErrorCount);
    }
}
