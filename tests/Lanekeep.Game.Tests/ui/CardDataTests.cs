/*
 * Feeds card definitions as JSON text to 卡牌数据.读取 and checks the cards and errors that come out.
 * Read gives each call a new library and error list, while unit templates are looked up in the
 * world's assets, so UnitTemplate has to be called before Read. A good card takes what it leaves
 * out from its unit; a faulty one is reported by file and path and left out, and the rest are
 * still read.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

public class CardDataTests : BattleUiFixture
{
    private (卡牌库 lib, List<ContentError> errors) Read(string json)
    {
        var lib = new 卡牌库();
        var errors = new List<ContentError>();
        卡牌数据.读取(W, "test.json", json, lib, errors);
        return (lib, errors);
    }

    [Fact]
    public void A_card_takes_its_placement_and_numbers_from_its_unit_unless_it_says_otherwise()
    {
        var tpl = UnitTemplate("Jaskin", health: 300, attack: 20);
        tpl.GetComponent<Data_单位主属性>()!.攻击_破甲比例 = 0.1f;
        var (lib, errors) = Read("""
            { "cards": [
              { "id": "Jaskin", "kind": "种植", "template": "Jaskin", "sunshine": 100, "cooldown": 7.5, "text": "card.jaskin" },
              { "id": "Sky", "unit": "Jaskin", "kind": "种植", "template": "Jaskin", "media": ["空中"], "layer": "外壳",
                "terrain": { "雪地": 2 }, "ready": false, "cooldown": 3, "stats": { "health": "∞" }, "text": "card.sky" } ] }
            """);
        Assert.Empty(errors);
        var a = lib.卡牌[0];
        // The first card names no media or layer, so it gets ground and normal from the template's
        // planting flags.
        Assert.True(a.地面 && a.普通 && !a.空中);
        Assert.Equal((1, 1, 1, 1), (a.土地, a.沙漠, a.雪地, a.石头));
        // The figures are display text: the ratio 0.1 becomes 10%, and 1.5s is the attack interval
        // set by UnitTemplate.
        Assert.Equal(("300", "20", "10%", "7.5s", "1.5s"), (a.生命值, a.攻击力, a.破甲, a.冷却文本, a.攻速));
        var b = lib.卡牌[1];
        Assert.Equal("Jaskin", b.单位名字);
        // Stated media and layer replace the unit's own and do not add to them.
        Assert.True(b.空中 && !b.地面 && b.外壳 && !b.普通);
        Assert.Equal(2, b.雪地);
        Assert.Equal("∞", b.生命值);

        var card = new GameObject("卡").AddComponent<Data_UI_卡牌>();
        b.应用(card);
        Assert.True(card.属性_选择卡牌框);
        // A card that is not ready starts at 0 of its 3 seconds, while a ready one starts with the
        // cooldown already full at 7.5.
        Assert.Equal(0f, card.属性_冷却);
        Assert.Equal(3f, card.属性_冷却_上限);
        a.应用(card);
        Assert.Equal(7.5f, card.属性_冷却);
    }

    /// <summary>
    /// Each row has one fault, and the path must lead to the very key at fault, even when that key
    /// is missing. A terrain value of 3 is refused, where the test above accepts 2.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": "X", "kind": "种植", "template": "Nope", "text": "t" }""", "$.cards[0].template", "unknown template 'Nope'")]
    [InlineData("""{ "id": "X", "kind": "种", "template": "Jaskin", "text": "t" }""", "$.cards[0].kind", "expected one of")]
    [InlineData("""{ "id": "X", "kind": "种植", "template": "Jaskin", "text": "t", "sunshne": 5 }""", "$.cards[0].sunshne", "unknown key")]
    [InlineData("""{ "id": "X", "kind": "种植", "template": "Jaskin", "text": "t", "cooldown": -1 }""", "$.cards[0].cooldown", "at least 0")]
    [InlineData("""{ "id": "X", "kind": "种植", "template": "Jaskin", "text": "t", "terrain": { "土地": 3 } }""", "$.cards[0].terrain.土地", "favoured")]
    [InlineData("""{ "id": "X", "kind": "种植", "template": "Jaskin" }""", "$.cards[0].text", "texts")]
    public void A_faulty_card_is_left_out_with_its_file_and_path(string card, string path, string message)
    {
        UnitTemplate("Jaskin");
        // The sound card after the faulty one shows that reading goes on. With two dollar signs
        // only the doubled braces are filled in, so the JSON's single ones stay as they are.
        var (lib, errors) = Read($$"""{ "cards": [ {{card}}, { "id": "Ok", "kind": "种植", "template": "Jaskin", "text": "ok" } ] }""");
        var e = Assert.Single(errors);
        Assert.Equal("test.json", e.File);
        Assert.Equal(path, e.Path);
        Assert.Contains(message, e.Message);
        Assert.Equal("Ok", Assert.Single(lib.卡牌).编号);
    }

    [Fact]
    public void A_second_card_with_the_same_id_is_refused()
    {
        UnitTemplate("Jaskin");
        var (lib, errors) = Read("""{ "cards": [ { "id": "A", "kind": "种植", "template": "Jaskin", "text": "t" }, { "id": "A", "kind": "铲除", "template": "Jaskin", "text": "t" } ] }""");
        // The first card keeps the id: the error points to index 1, and the card left is the
        // planting one.
        Assert.Equal("$.cards[1].id", Assert.Single(errors).Path);
        Assert.Equal(类型_卡牌类型.种植, Assert.Single(lib.卡牌).类型);
    }
}
