/*
 * Checks that the chosen cards are stored when a battle starts, return to the slots after a
 * restart, and are forgotten through the clear button. Each test loads the content and sets the
 * preferences before LoadBattle, so that the scene starts from them. From there the tests tap the
 * pool and the buttons with the pointer and read the result back through Slots.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

/// <summary>The loadout remembered across battles, through the shipped battle scene.</summary>
public class LoadoutMemoryTests : BattleUiFixture
{
    /// <summary>
    /// Looked up on each use, so the helpers follow the current manager after a restart.
    /// </summary>
    private Manager_UI管理器 Manager => Manager_UI管理器.GetManager!;

    private void LoadBattle()
    {
        W.UnloadScene();
        GameScenes.RegisterAll(W);
        W.LoadScene(战斗.名字);
        Step();
        Cam = W.MainCamera!;
    }

    /// <summary>
    /// Slots without a unit are left out, so the result holds just the taken cards, in slot order.
    /// </summary>
    private string[] Slots() =>
        Data_UI_卡牌.子卡牌(Manager.UI_携带卡牌框).Where(c => c.属性_单位 != null).Select(c => c.属性_单位名字 ?? "").ToArray();

    private void TapPool(string unit) => Tap(CentreOf(Data_UI_卡牌.子卡牌(Manager.UI_选择卡牌框).Single(c => c.属性_单位名字 == unit)));

    private void TapButton(string name) =>
        Tap(CentreOf(Manager.UI_选卡界面!.GameObject.GetComponentsInChildren<UiButton>().Single(b => b.Name == name)));

    [Fact]
    public void The_loadout_comes_back_after_a_restart_and_a_new_run_and_the_clear_button_forgets_it()
    {
        GameContent.宽松精灵 = true;
        Assert.Empty(GameContent.Load(W).Errors);
        Prefs.SetInt("UnlockLevel", 3);
        LoadBattle();
        Assert.Empty(Slots());
        TapPool("Jaskin");
        TapPool("Holbrast");
        TapPool("Merrowin");
        Assert.False(Prefs.HasKey(Data_UI_携带记忆.键_携带卡牌));   // stored only when the battle starts
        TapButton("开始战斗");
        Step();
        Assert.Equal("Jaskin,Holbrast,Merrowin", Prefs.GetString(Data_UI_携带记忆.键_携带卡牌));

        Manager.事件_重新开始();
        Step(); Step();
        Assert.Equal(new[] { "Jaskin", "Holbrast", "Merrowin" }, Slots());
        Assert.All(Data_UI_卡牌.子卡牌(Manager.UI_选择卡牌框).Where(c => Slots().Contains(c.属性_单位名字)), c => Assert.True(c.状态_选中));

        // Another run reads the file: a card that is no longer open (an edited file) is skipped.
        Prefs.SetInt("UnlockLevel", 1);
        // With one open level Holbrast is no longer earned. It drops out without leaving the rest
        // behind: Merrowin still follows Jaskin.
        Manager.事件_重新开始();
        Step(); Step();
        Assert.Equal(new[] { "Jaskin", "Merrowin" }, Slots());

        TapButton("清空卡槽");
        Assert.Empty(Slots());
        Assert.All(Data_UI_卡牌.子卡牌(Manager.UI_选择卡牌框), c => Assert.False(c.状态_选中));
        // Clearing removes the stored key at once, without waiting for a battle to start, so the
        // next restart has nothing to bring back.
        Assert.False(Prefs.HasKey(Data_UI_携带记忆.键_携带卡牌));
        Manager.事件_重新开始();
        Step(); Step();
        Assert.Empty(Slots());
        Assert.Equal(0, W.ErrorCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" , ,,")]
    [InlineData("Nobody,Jaskin,Jaskin")]   // unknown names and repeats: each card once
    public void A_damaged_memory_fills_what_it_can(string stored)
    {
        GameContent.宽松精灵 = true;
        Assert.Empty(GameContent.Load(W).Errors);
        Prefs.SetString(Data_UI_携带记忆.键_携带卡牌, stored);
        LoadBattle();
        // Blank entries and unknown names fill no slot, so the first two cases end empty and the
        // third holds a single Jaskin.
        Assert.Equal(stored.Contains("Jaskin") ? new[] { "Jaskin" } : [], Slots());
    }
}
