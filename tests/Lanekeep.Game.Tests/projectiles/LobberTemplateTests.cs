/*
 * Checks the lobbers as the loaded content defines them, rather than as a fixture builds them. The
 * constructor applies the collision layers and loads the content; the tests then copy templates
 * into the world. One test follows the references inside a copied lobber and its shell, and the
 * other plants a lobber and lets it fight until the walker in its row is dead.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.projectiles;

/// <summary>The shipped lobbers and their shells, copied from their templates and put on the lawn.</summary>
public class LobberTemplateTests : BattleFixture
{
    public LobberTemplateTests()
    {
        物理层.应用(W.Physics);
        Assert.DoesNotContain(LoadContent().Errors, e => e.Contains("Olmberd") || e.Contains("Brisbek") || e.Contains("LeafBud") || e.Contains("HeavyFruit"));
    }

    [Theory]
    [InlineData("Olmberd", "Olmberd子弹")]
    [InlineData("Brisbek", "Brisbek子弹")]
    public void Copied_lobber_is_wired_to_itself_and_to_its_shell(string name, string shellName)
    {
        var go = W.Instantiate(W.Assets.Load<GameObject>(name)!, new Vector3(-6, 0, 0), 0f);
        var ai = go.GetComponent<投掷行为>()!;
        var d = go.GetComponent<Data_单位主属性>()!;
        // Record and arm must belong to the copy, while the shell must be the very template in the
        // assets, since it is copied again for a throw.
        Assert.Same(d, ai.Data_主属性);
        Assert.Same(go.Transform.Find("Arm")!.GameObject.GetComponent<Armature>(), d.Data_Arm);
        Assert.Same(W.Assets.Load<GameObject>(shellName), ai.物体_子弹);
        Assert.NotEmpty(ai.音效_攻击);
        Assert.Equal((int)单位_阵营.单位阵营1, go.Layer);
        Assert.NotNull(go.GetComponentInChildren<Data_生命值条>());

        var shell = W.Instantiate(ai.物体_子弹!, Vector3.Zero, 0f);
        var rec = shell.GetComponent<Data_子弹主属性>()!;
        // The Brisbek shell's behaviour derives from the Olmberd one, so this lookup finds either;
        // the type check below tells them apart.
        var bai = shell.GetComponent<BAI_Olmberd子弹>()!;
        Assert.Same(rec, bai.Data_主属性);
        Assert.NotNull(rec.Data_Arm);
        Assert.NotEmpty(bai.音效_攻击);
        Assert.Equal(name == "Brisbek", bai is BAI_Brisbek子弹);
        foreach (var anim in new[] { "zd_stand", "zd_death" }) Assert.True(rec.Data_Arm!.Animation.HasAnimation(anim), anim);
    }

    [Theory]
    [InlineData("Olmberd")]
    [InlineData("Brisbek")]
    public void Planted_on_the_lawn_the_lobber_pelts_a_walker_in_its_row_and_leaves_the_next_row_alone(string name)
    {
        var field = 战场布局.创建(W, null);
        var cell = field.获取格子(3, 1);
        var lobber = Plant(name, cell);
        var walker = Copy("Drubb", new Vector3(5, 战场布局.行Y[2], 0));
        // The row heights are indexed from 0, so this walker is in row 1, two rows from the lobber
        // in row 3. That also keeps it out of a Brisbek splash, which reaches only the
        // neighbouring rows.
        var other = Copy("Drubb", new Vector3(8, 战场布局.行Y[0], 0));
        Run(5);
        Assert.Equal(3, lobber.判断_行);
        Assert.Equal("redy", lobber.动画_当前动画);

        // Planting, the first throw, about a second and a half of flight: the walker is struck within four seconds.
        Run(60 * 4);
        Assert.True(walker.抗性_生命值 < walker.抗性_生命值_上限, "the walker was struck");
        Assert.Equal(other.抗性_生命值_上限, other.抗性_生命值);

        // Allows up to 40 more seconds but stops at the death, so later ticks cannot touch a
        // walker that is gone.
        for (int i = 0; i < 60 * 40 && walker.IsAlive(); i++) Run(1);
        Assert.False(walker.IsAlive());
        Assert.Equal(0, W.ErrorCount);
    }
}
