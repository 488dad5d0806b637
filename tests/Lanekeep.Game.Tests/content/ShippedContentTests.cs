using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.content;

public class ShippedContentTests : BattleFixture
{
    [Fact]
    public void Every_shipped_file_loads_without_errors()
    {
        GameContent.宽松精灵 = true;
        var c = GameContent.Load(W);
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
        GameContent.宽松精灵 = true;
        GameContent.Load(W);
        var go = W.Instantiate(W.Assets.Load<GameObject>(template)!);
        var d = go.GetComponent<Data_单位主属性>()!;
        var ai = go.GetComponent<AI_Drubb>()!;
        Assert.Same(d, ai.Data_主属性);
        Assert.NotNull(d.Data_Arm);
        Assert.Same(go, d.Data_Arm!.GameObject.Transform.Parent!.GameObject);
        Assert.Equal(piece, d.抗性_防具);
        Assert.NotEmpty(ai.音效_攻击);
        Run(2);
        Assert.Equal("walk", d.动画_当前动画);
        Assert.StartsWith("walk", d.Data_Arm.Animation.LastAnimationName);
        Assert.Equal(firstArmourImage, d.Data_Arm.GetSlot("防具")!.DisplayIndex);
        Assert.True(go.Transform.Position.X < 0, "walks left");
    }
}
