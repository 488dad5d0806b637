/*
 * Plays the first battle's lessons on the shipped content. LoadBattle opens the battle scene,
 * after which a test moves the lesson on by tapping where its arrow points or pressing its skip
 * button, and checks 当前步骤 after each move. Completion is kept in Prefs under 键_完成, which decides
 * whether a restarted battle teaches again. The last test needs no battle and works on the stored
 * list of met enemies alone.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

/// <summary>The first battle's lessons, followed with the pointer as a new player would, and the met enemies.</summary>
public class TutorialTests : BattleUiFixture
{
    private Manager_UI管理器 Manager => Manager_UI管理器.GetManager!;
    /// <summary>
    /// Searched again at each read, because a restart replaces the scene's objects. Null means that
    /// the battle has no lesson; two at once would throw.
    /// </summary>
    private Data_UI_教学? Lesson => W.FindAll<Data_UI_教学>().SingleOrDefault();

    /// <summary>
    /// Prefs that should shape the battle must be set before this call. Cam can only be taken once
    /// the scene has loaded, and the taps depend on it.
    /// </summary>
    private void LoadBattle()
    {
        GameContent.宽松精灵 = true;
        Assert.Empty(GameContent.Load(W).Errors);
        W.UnloadScene();
        GameScenes.RegisterAll(W);
        W.LoadScene(战斗.名字);
        Step();
        Cam = W.MainCamera!;
        Step();
    }

    /// <summary>Clicks where the arrow points, as a player follows it.</summary>
    private void TapArrow()
    {
        Assert.NotNull(Lesson!.指向);
        Tap(Lesson.指向!.Value);
    }

    /// <summary>
    /// Tests the condition before each step, so one that already holds costs no game time; 30
    /// seconds allow at most 1800 steps. The condition runs once more in the assert, so it must
    /// have no side effects.
    /// </summary>
    private void Until(Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60 && !done(); i++) Step();
        Assert.True(done());
    }

    [Fact]
    public void The_open_menu_covers_the_hint_so_its_skip_button_takes_no_tap()
    {
        LoadBattle();
        var skip = W.FindAll<UiButton>().Single(b => b.Name == "跳过");
        Manager.选项_菜单!.事件_打开菜单栏();
        Step();
        Assert.True(Manager.菜单已打开);
        // The same point is tapped twice, with the menu open and then closed, so only the menu can
        // explain the different outcome.
        Tap(CentreOf(skip));
        Assert.Equal(Data_UI_教学.步骤.选生产者, Lesson!.当前步骤);
        Manager.选项_菜单.事件_打开菜单栏();
        Step();
        Tap(CentreOf(skip));
        Assert.Equal(Data_UI_教学.步骤.结束, Lesson.当前步骤);
    }

    [Fact]
    public void A_new_player_follows_every_hint_to_the_end_and_it_is_not_taught_again()
    {
        LoadBattle();
        Assert.Equal(Data_UI_教学.步骤.选生产者, Lesson!.当前步骤);
        TapArrow();
        Assert.Equal(Data_UI_教学.步骤.选射手, Lesson.当前步骤);
        TapArrow();
        Assert.Equal(Data_UI_教学.步骤.开始, Lesson.当前步骤);
        TapArrow();
        Assert.True(Manager.状态_开始战斗);
        Assert.Equal(Data_UI_教学.步骤.选卡, Lesson.当前步骤);
        TapArrow();
        Assert.Equal(Data_UI_教学.步骤.种植, Lesson.当前步骤);
        TapArrow();
        Step();
        Assert.Equal(Data_UI_教学.步骤.收集, Lesson.当前步骤);
        // Sunshine is collected by moving over it: no press at all.
        Until(() => Lesson.指向 != null, 30);
        // At most 120 moves. While the arrow has no target the pointer goes to the default point,
        // and the loop tries again.
        for (int i = 0; i < 120 && Lesson.当前步骤 == Data_UI_教学.步骤.收集; i++) PointerAt(Lesson.指向 ?? default);
        Assert.Equal(Data_UI_教学.步骤.射手, Lesson.当前步骤);
        Until(() => Lesson.指向 != null, 90);
        TapArrow();   // the shooter's card
        Step();
        TapArrow();   // a cell in the enemy's row
        Step();
        Assert.Equal(Data_UI_教学.步骤.完成, Lesson.当前步骤);
        Seconds(7);
        Assert.Equal(Data_UI_教学.步骤.结束, Lesson.当前步骤);
        Assert.Equal(1, Prefs.GetInt(Data_UI_教学.键_完成));
        Assert.Contains("Drubb", Data_UI_新敌人提示.已遇());

        Manager.事件_重新开始();
        // With completion stored, the restarted battle has no lesson object at all.
        Step(); Step();
        Assert.Null(Lesson);
        Assert.Equal(0, W.ErrorCount);
    }

    [Fact]
    public void Skipping_ends_the_lessons_and_the_menu_can_ask_for_them_again()
    {
        LoadBattle();
        Tap(CentreOf(Lesson!.面板!.GetComponentsInChildren<UiButton>().Single(b => b.Name == "跳过")));
        Assert.Equal(Data_UI_教学.步骤.结束, Lesson.当前步骤);
        Assert.False(Lesson.面板.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(Data_UI_教学.键_完成));

        // A wave count other than 1 makes the reset visible: the replay must bring 3 back to 1.
        // The request has to come before the restart that acts on it.
        Prefs.SetInt("EnemyNum", 3);
        W.Result = "victory";   // an earlier battle of this run was won: the lessons still run
        Data_UI_教学.请求重玩();
        Manager.事件_重新开始();
        Step(); Step();
        Assert.Equal(1, Prefs.GetInt("EnemyNum"));
        Seconds(1);
        Assert.Equal(Data_UI_教学.步骤.选生产者, Lesson!.当前步骤);
        Assert.True(Lesson.面板!.ActiveSelf);
    }

    [Fact]
    public void A_remembered_loadout_skips_the_card_taking_hints()
    {
        // Stored before the battle loads, so the lesson starts at 开始, past both card-picking
        // steps.
        Prefs.SetString(Data_UI_携带记忆.键_携带卡牌, "Merrowin,Jaskin");
        LoadBattle();
        Assert.Equal(Data_UI_教学.步骤.开始, Lesson!.当前步骤);
    }

    [Theory]
    [InlineData("", "Drubb", true, "Drubb")]
    [InlineData("Drubb", "Drubb", false, "Drubb")]
    [InlineData("Voskel, ,Drubb", "Pelgrum", true, "Drubb,Pelgrum,Voskel")]
    public void Met_enemies_are_kept_in_order_and_each_is_new_once(string stored, string seen, bool isNew, string after)
    {
        // In the third case the blank entry is dropped, Pelgrum is added and the names come back
        // sorted: Drubb, Pelgrum, Voskel. In the second the name is already stored, so 记录 returns
        // false and the list stays as it was.
        Prefs.SetString(Data_UI_新敌人提示.键_已遇敌人, stored);
        Assert.Equal(isNew, Data_UI_新敌人提示.记录(seen));
        Assert.Equal(after.Split(','), Data_UI_新敌人提示.已遇());
    }
}
