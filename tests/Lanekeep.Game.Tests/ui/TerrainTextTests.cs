using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

public class TerrainTextTests : MenuFixture
{
    [Theory]
    // kind, land, desert, snow, stone, English → text on the card's introduction
    [InlineData(类型_卡牌类型.种植, 1, 2, 0, 2, false, "沙漠、石头")]
    [InlineData(类型_卡牌类型.种植, 2, 1, 1, 1, true, "Land")]
    [InlineData(类型_卡牌类型.种植, 1, 1, 0, 1, false, "—")]   // unfavoured only: thrives nowhere
    [InlineData(类型_卡牌类型.技能, 2, 2, 2, 2, false, "—")]   // a skill is not planted
    public void The_introduction_names_the_terrains_a_card_thrives_on(类型_卡牌类型 kind, int land, int desert, int snow, int stone, bool english, string expected)
    {
        Prefs.SetInt("设置_英语", english ? 1 : 0);
        var card = new GameObject("card").AddComponent<Data_UI_卡牌>();
        card.属性_卡牌类型 = kind;
        (card.地形适性_土地, card.地形适性_沙漠, card.地形适性_雪地, card.地形适性_石头) = (land, desert, snow, stone);
        Assert.Equal(expected, card.适宜地形文字());
    }
}
