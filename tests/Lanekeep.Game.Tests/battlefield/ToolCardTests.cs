/*
 * Plays the shipped battle through its own interface: StartWith loads the content, picks the cards
 * and starts the battle, and the test then presses number keys and taps cells. Cards are dealt in
 * the order they are picked, so the second one answers to key 2 and is 战斗卡牌(1). The helpers use
 * Single, so a missing or doubled card, button or cell fails at once.
 */
using System.Numerics;
using Lanekeep.Engine;
using Lanekeep.Game.Tests.ui;

namespace Lanekeep.Game.Tests.battlefield;

/// <summary>The shipped tool cards in the shipped battle, used with keys and taps.</summary>
public class ToolCardTests : BattleUiFixture
{
    private Manager_UI管理器 Manager => Manager_UI管理器.GetManager!;

    private void StartWith(params string[] cards)
    {
        GameContent.宽松精灵 = true;
        Assert.Empty(GameContent.Load(W).Errors);
        // A player who has earned every card.
        if (!Prefs.HasKey("UnlockLevel")) Prefs.SetInt("UnlockLevel", 16);
        W.UnloadScene();
        GameScenes.RegisterAll(W);
        W.LoadScene(战斗.名字);
        Step();
        Cam = W.MainCamera!;
        foreach (var name in cards)
            Tap(CentreOf(Data_UI_卡牌.子卡牌(Manager.UI_选择卡牌框).Single(c => c.属性_单位名字 == name)));
        Tap(CentreOf(Manager.UI_选卡界面!.GameObject.GetComponentsInChildren<UiButton>().Single(b => b.Name == "开始战斗")));
        Manager.属性_阳光 = 1000;
    }

    private Data_地图格子 FieldCell(float x, float y) =>
        W.FindAll<Data_地图格子>().Single(c => c.Transform.Position == new Vector3(x, y, 0));

    [Fact]
    public void The_can_card_waters_a_planted_cell_only_and_restarts_the_rake_card()
    {
        StartWith("Jaskin", "Umbrel", "Trillo");
        var can = Manager.战斗卡牌(1)!;
        var rake = Manager.战斗卡牌(2)!;
        Assert.True(rake.已冷却);
        Assert.True(can.种族_工具 && rake.种族_工具);
        Assert.Equal(类型_卡牌类型.技能, can.属性_卡牌类型);

        var empty = FieldCell(-4.8f, -0.2f);
        Press(Key.D2);
        Tap(ScreenOf(empty.Transform.Position));
        // No can may appear over an empty cell, and the card stays selected. Pressing its key
        // again drops the selection, so the planting below starts afresh.
        Assert.Empty(W.FindAll<AI_Umbrel>());
        Assert.Same(can, Manager.卡牌_选中卡牌);
        Press(Key.D2); // put it back

        var cell = FieldCell(-8f, -0.2f);
        Press(Key.D1);
        Tap(ScreenOf(cell.Transform.Position));
        Seconds(1);
        var jaskin = W.FindAll<Data_单位主属性>().Single(d => d.属性_名字 == "Jaskin");
        Press(Key.D2);
        Tap(ScreenOf(cell.Transform.Position));
        Assert.Single(W.FindAll<AI_Umbrel>());
        // 属性_冷却 goes back to 0 when a card is used; the 0.1 leaves room for the frames since the
        // tap.
        Assert.InRange(can.属性_冷却, 0f, 0.1f);
        Assert.InRange(rake.属性_冷却, 0f, 0.1f); // was charged: the tools share one cool-down
        Seconds(2);
        // The status lasts 30 s from the pour, so about 2 s later more than 27 s must be left.
        Assert.True(jaskin.状态_Umbrel > 27);
        Assert.Single(W.FindAll<Buff_Umbrel效果>());
        Assert.Empty(W.FindAll<AI_Umbrel>());
        Assert.Equal(0, W.ErrorCount);
    }
}
