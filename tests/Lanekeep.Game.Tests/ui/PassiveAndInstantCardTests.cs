/*
 * Plays the shipped battle with the pointer to check the paged card pool, the passive cards, the
 * card that shortens another's cool-down, and a note in a card's description. Open loads content
 * and preferences before the scene, since the pool depends on the earned levels. StartWith builds
 * on it: Take turns pages until a card shows and taps it, then the battle starts with ample
 * sunlight. The tests then look at the cards in the battle bar, which sit in the order they were
 * taken.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

/// <summary>
/// The shipped passive cards, the instant card and the pool's pages in the shipped battle, used with the mouse
/// as a player would.
/// </summary>
public class PassiveAndInstantCardTests : BattleUiFixture
{
    private Manager_UI管理器 Manager => Manager_UI管理器.GetManager!;

    private Data_UI_卡牌网格 Grid => Manager.UI_选择卡牌框!.GameObject.GetComponent<Data_UI_卡牌网格>()!;

    private void Open(string scene = "战斗")
    {
        GameContent.宽松精灵 = true;
        Assert.Empty(GameContent.Load(W).Errors);
        // A player who has earned every card and been through the first battle's hints.
        Prefs.SetInt("UnlockLevel", 16);
        Prefs.SetInt(Data_UI_教学.键_完成, 1);
        // The old scene goes first, and the screen size is set before the new one is built. The
        // camera is fetched after the first step, so that it belongs to the scene now showing.
        W.UnloadScene();
        W.ScreenSize = new Vector2(1280, 720);
        GameScenes.RegisterAll(W);
        W.LoadScene(scene);
        Step();
        Cam = W.MainCamera!;
    }

    private Data_UI_卡牌 Pool(string unit) =>
        Data_UI_卡牌.子卡牌(Manager.UI_选择卡牌框).Single(c => c.属性_单位名字 == unit);

    private UiButton Button(string name) =>
        Manager.UI_选卡界面!.GameObject.GetComponentsInChildren<UiButton>().Single(b => b.Name == name);

    /// <summary>Turns the pool's pages with the buttons until the card shows, then takes it.</summary>
    private void Take(string unit)
    {
        var card = Pool(unit);
        // The direction is worked out anew for each turn: from page 0 to a card on page 2 it taps
        // the next button twice. The limit of four turns keeps a card that never shows from
        // looping forever.
        for (int i = 0; i < 4 && !card.GameObject.ActiveInHierarchy; i++)
            Tap(CentreOf(Button(Grid.所在页(card) > Grid.当前页 ? "下一页" : "上一页")));
        Tap(CentreOf(card));
    }

    private void StartWith(params string[] cards)
    {
        Open();
        foreach (var name in cards) Take(name);
        Tap(CentreOf(Button("开始战斗")));
        // Raised after the start so that no card is held back by its cost.
        Manager.属性_阳光 = 1000;
    }

    [Fact]
    public void Every_earned_card_is_on_a_page_of_the_pool_and_each_page_reads_at_full_size()
    {
        Open();
        var pool = Data_UI_卡牌.子卡牌(Manager.UI_选择卡牌框).ToList();
        Assert.True(Grid.页数 > 1);
        Assert.True(Button("下一页").GameObject.ActiveInHierarchy);
        var seen = new HashSet<Data_UI_卡牌>();
        for (int page = 0; page < Grid.页数; page++)
        {
            Assert.Equal(page, Grid.当前页);
            var shown = pool.Where(c => c.GameObject.ActiveInHierarchy).ToList();
            Assert.NotEmpty(shown);
            Assert.All(shown, c => Assert.True(c.Rect().Scale.X >= 0.95f));
            // A set, so a card seen on two pages counts once and the total below matches only if
            // no card is missing from the pages.
            seen.UnionWith(shown);
            if (page < Grid.页数 - 1) Tap(CentreOf(Button("下一页")));
        }
        Assert.Equal(pool.Count, seen.Count);
        Tap(CentreOf(Button("上一页")));
        // The loop ends on the last page, index 页数 - 1, so one step back is 页数 - 2.
        Assert.Equal(Grid.页数 - 2, Grid.当前页);
    }

    [Theory]
    [InlineData("绿化带")]
    [InlineData("晋升")]
    public void A_passive_card_is_owned_from_the_start_and_wears_its_seal_in_the_battle_bar(string passive)
    {
        StartWith("Jaskin", passive);
        var card = Manager.战斗卡牌(1)!;
        Assert.Equal(passive, card.属性_单位名字);
        // Both flags are compared in each case, so a card that switched on the other passive as
        // well would fail.
        Assert.Equal(passive == "绿化带", Manager.被动技能_绿化带);
        Assert.Equal(passive == "晋升", Manager.被动技能_晋升);
        Step();
        Assert.True(card.UI_图像_被动显示!.GameObject.ActiveInHierarchy);
        Assert.False(Manager.战斗卡牌(0)!.UI_图像_被动显示!.GameObject.ActiveInHierarchy);
        Assert.Equal("-", card.UI_阳光花费显示!.Text);
        // A passive card is already in effect, so a tap must not select it for placing.
        Tap(CentreOf(card));
        Assert.Null(Manager.卡牌_选中卡牌);
    }

    [Fact]
    public void The_sundial_moves_the_last_cards_cool_down_forward_and_shows_the_jump_on_that_card()
    {
        StartWith("Jaskin", "Glimmet");
        var jaskin = Manager.战斗卡牌(0)!;
        var glimmet = Manager.战斗卡牌(1)!;
        // A long limit leaves room for the whole jump of 15 seconds, so the card is still cooling
        // when it is measured.
        jaskin.属性_冷却_上限 = 40;
        Tap(CentreOf(glimmet));
        Assert.True(glimmet.已冷却, "nothing cools down yet: it does nothing");

        // Used directly instead of by a tap on the lawn, just to set its cool-down going.
        jaskin.事件_使用(new Vector3(-8, -0.2f, 0), null);
        Tap(CentreOf(glimmet));
        // The cool-down counts up from zero towards its limit, so a jump of 15 gives 15 plus the
        // few frames that the tap itself takes, for which the range leaves 0.2.
        Assert.InRange(jaskin.属性_冷却, 15f, 15.2f);
        Assert.True(jaskin.UI_图像_推进闪光!.GameObject.ActiveInHierarchy);
        Assert.Equal("+15s", jaskin.UI_推进文字!.Text);
        Assert.False(glimmet.UI_图像_推进闪光!.GameObject.ActiveInHierarchy);
        Seconds(1);
        Assert.False(jaskin.UI_图像_推进闪光.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("战斗", true)]
    [InlineData("战斗_沙丘", false)]
    public void The_green_belt_says_so_on_a_lawn_too_short_for_a_column_of_six(string scene, bool note)
    {
        Open(scene);
        var belt = Pool("绿化带");
        string zh = 游戏文字.取("卡牌_绿化带_五行提示", "zh", W);
        // The note must close the description on the short lawn and be absent from its end on the
        // dunes.
        Assert.Equal(note, belt.卡牌介绍_简介.EndsWith(zh, StringComparison.Ordinal));
    }
}
