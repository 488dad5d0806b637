/*
 * Drops the shipped tool templates next to units built in code and checks what comes of it:
 * watering with its effect, damage with a stun, and the row found from the field. The constructor
 * sets the layer matrix and loads the content before each test, because Drop takes its templates
 * from the loaded assets. The tools act during their animation and not on creation, so each test
 * lets time run before it looks.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.battlefield;

/// <summary>The shipped watering can, rake and buff effects, dropped where a card would drop them.</summary>
public class ToolTemplateTests : BattleFixture
{
    public ToolTemplateTests()
    {
        物理层.应用(W.Physics);
        LoadContent();
    }

    /// <summary>
    /// Current health is 200 out of 300, so both a heal and a loss can show. Faction 1 gets a
    /// plant's body set in the ground, faction 2 a taller and narrower one.
    /// </summary>
    private Data_单位主属性 Body(float x, int faction)
    {
        var d = Unit(x, faction, health: 300);
        d.抗性_生命值 = 200;
        d.判断_碰撞范围 = 0.35f;
        d.种植_地面 = faction == 1;
        var col = d.GameObject.AddComponent<BoxCollider2D>();
        col.Size = faction == 1 ? new Vector2(0.7f, 1.1f) : new Vector2(0.6f, 1.9f);
        col.Offset = new Vector2(0, col.Size.Y / 2);
        return d;
    }

    private GameObject Drop(string name, float x) =>
        W.Instantiate(W.Assets.Load<GameObject>(name)!, new Vector3(x, 0, 0), 0f);

    private void Seconds(float s) => Run((int)MathF.Ceiling(s / Frame));

    [Fact]
    public void Shipped_can_waters_the_plant_of_its_own_cell_and_leaves_a_following_effect()
    {
        var plant = Body(0, 1);
        var neighbour = Body(1.6f, 1); // the next cell
        var can = Drop("Umbrel", 0).GetComponent<AI_Umbrel>()!;
        Assert.NotEmpty(can.音效_攻击);
        Seconds(2);
        Assert.False(can.IsAlive());
        Assert.True(plant.状态_Umbrel > 28);
        // The neighbour's edge is 1.6 − 0.35 = 1.25 away, inside the 2 that ToolTests measures for
        // the can, so distance alone would not spare it.
        Assert.Equal(0, neighbour.状态_Umbrel);
        var effect = W.FindAll<Buff_Umbrel效果>().Single();
        Assert.Same(plant, effect.Data_主属性);
        Assert.NotNull(effect.Transform.GetChild(0).GameObject.GetComponentInChildren<SpriteRenderer>());
        // Moving the plant tells an effect that follows from one that merely appeared in the right
        // spot.
        plant.Transform.Position = new Vector3(-3, 1, 0);
        Run(2);
        Assert.Equal(plant.Transform.Position, effect.Transform.Position);
    }

    [Fact]
    public void Shipped_rake_strikes_and_stuns_a_walker_on_its_cell()
    {
        var walker = Body(0.8f, 2);
        var rake = Drop("Trillo", 0).GetComponent<AI_Trillo>()!;
        Assert.NotEmpty(rake.音效_攻击);
        Seconds(1.5f);
        Assert.False(rake.IsAlive());
        // 200 − 150 = 50, so the rake has struck exactly once.
        Assert.Equal(50, walker.抗性_生命值, 3);
        Assert.True(walker.状态_晕厥 > 3);
    }

    [Theory]
    [InlineData("Umbrel")]
    [InlineData("Trillo")]
    public void Shipped_skill_objects_learn_their_row_from_the_strips(string name)
    {
        战场布局.创建(W, null);
        // 行Y[2] is the third row: the array counts from 0, 判断_行 from 1.
        var go = W.Instantiate(W.Assets.Load<GameObject>(name)!, new Vector3(战场布局.列X(4), 战场布局.行Y[2] - 0.3f, 0), 0f);
        var skill = go.GetComponent<Data_技能主属性>()!;
        Run(3);
        Assert.Equal(3, skill.判断_行);
    }

    [Fact]
    public void Green_belt_effect_resource_is_an_effect_with_its_picture_first()
    {
        var tpl = W.Assets.Load<GameObject>(Data_地图列主属性.效果名字)!;
        Assert.NotNull(tpl.GetComponent<Buff_绿化带效果>());
        Assert.NotNull(tpl.Transform.GetChild(0).GameObject.GetComponentInChildren<SpriteRenderer>());
    }
}
