/*
 * Loads the shipped content into a fresh test world and checks it from the player's side: files,
 * enemy copies, terrain scores and area timetables. LoadContent has to come first in a test,
 * because it fills the W.Assets that the lookups by name read. The enemy test goes further,
 * instantiating a template and running frames to see the copy move.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.content;

public class ShippedContentTests : BattleFixture
{
    [Fact]
    public void Every_shipped_file_loads_without_errors()
    {
        var c = LoadContent();
        Assert.Empty(c.Errors);
        foreach (var name in new[] { "Drubb", "Pelgrum", "Voskel", "断肢_胳膊", "断肢_铁桶" })
            Assert.NotNull(W.Assets.Load<GameObject>(name));
    }

    [Theory]
    [InlineData("Drubb", null, -1)]
    [InlineData("Pelgrum", "路障", 0)]
    [InlineData("Voskel", "铁桶", 3)]
    public void Enemy_templates_copy_into_working_units(string template, string? piece, int firstArmourImage)
    {
        LoadContent();
        var go = W.Instantiate(W.Assets.Load<GameObject>(template)!);
        var d = go.GetComponent<Data_单位主属性>()!;
        var ai = go.GetComponent<AI_Drubb>()!;
        Assert.Same(d, ai.Data_主属性);
        Assert.NotNull(d.Data_Arm);
        // The armature's parent must be this very copy; a reference still aimed at the template
        // would animate the wrong object.
        Assert.Same(go, d.Data_Arm!.GameObject.Transform.Parent!.GameObject);
        Assert.Equal(piece, d.抗性_防具);
        Assert.NotEmpty(ai.音效_攻击);
        Run(2);
        Assert.Equal("walk", d.动画_当前动画);
        Assert.StartsWith("walk", d.Data_Arm.Animation.LastAnimationName);
        // The plain enemy expects -1, an empty armour slot, while the other rows expect the image
        // of their piece.
        Assert.Equal(firstArmourImage, d.Data_Arm.GetSlot("防具")!.DisplayIndex);
        Assert.True(go.Transform.Position.X < 0, "walks left");
    }

    [Fact]
    public void Every_terrain_favours_some_planted_cards_and_disfavours_others()
    {
        LoadContent();
        var plants = W.Assets.Load<卡牌库>(卡牌库.资源名)!.卡牌.Where(c => c.类型 == 类型_卡牌类型.种植).ToList();
        Assert.NotEmpty(plants);
        // The four selectors put the same demands on each terrain's score: some planted card at 2
        // (favoured) and some at 0 (disfavoured).
        foreach (var by in new Func<卡牌数据, int>[] { c => c.土地, c => c.沙漠, c => c.雪地, c => c.石头 })
        {
            Assert.Contains(plants, c => by(c) == 2);
            Assert.Contains(plants, c => by(c) == 0);
        }
        // Every planted card takes a side somewhere: none is neutral on all four.
        Assert.All(plants, c => Assert.Contains(2, new[] { c.土地, c.沙漠, c.雪地, c.石头 }));
    }

    [Fact]
    public void Every_area_has_a_full_timetable_of_its_own()
    {
        LoadContent();
        var names = 战区.全部.Select(a => a.关卡名).ToList();
        // Two areas sharing a timetable name would make the distinct count smaller than the full
        // one.
        Assert.Equal(names.Count, names.Distinct().Count());
        foreach (var area in 战区.全部)
        {
            var level = W.Assets.Load<关卡数据>(area.关卡名);
            Assert.True(level != null, $"{area.编号}: no timetable '{area.关卡名}'");
            Assert.Equal(战区.关卡数, level!.波数);
        }
    }
}
