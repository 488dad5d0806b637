/*
 * Runs the shipped battle scene from choosing cards to a win or loss, with input given as pointer
 * taps and key presses. LoadBattle loads the content and the scene, and the tests then reach the
 * interface through the static manager, picking cards from the pool and pressing the start button
 * before they use the bar. The game stands at speed 0 on the choosing screen and goes to 1 when
 * the battle starts. Results are read from the manager, the field cells and the world's error
 * count.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

/// <summary>The shipped battle scene driven with the pointer and keys as a player would.</summary>
public class BattleSceneTests : BattleUiFixture
{
    /// <summary>
    /// The unlock level is written only when absent, so a test can store its own progress
    /// beforehand. Cam is taken again after the load because ScreenOf and the tests project through
    /// it, and the fixture's first camera was made before this scene.
    /// </summary>
    private void LoadBattle()
    {
        var content = LoadContent();
        Assert.Empty(content.Errors);
        // A player who has earned every card.
        if (!Prefs.HasKey("UnlockLevel")) Prefs.SetInt("UnlockLevel", 16);
        W.UnloadScene();
        GameScenes.RegisterAll(W);
        W.LoadScene(战斗.名字);
        Step();
        Cam = W.MainCamera!;
    }

    /// <summary>
    /// Read from the static on each use, since a reload brings a new battle. The fixture's M would
    /// fail here: it goes through Ui, which only Build sets.
    /// </summary>
    private Manager_UI管理器 Manager => Manager_UI管理器.GetManager!;

    private Data_UI_卡牌 Pool(string unit) =>
        Data_UI_卡牌.子卡牌(Manager.UI_选择卡牌框).Single(c => c.属性_单位名字 == unit);

    [Fact]
    public void The_battle_opens_stopped_on_the_choosing_screen_with_the_pool_cards()
    {
        LoadBattle();
        Assert.Equal("战斗", W.ActiveSceneName);
        Assert.Equal(0f, Manager_游戏管理器.GetManager!.游戏属性_游戏速度);
        Assert.True(Manager.UI_选卡界面!.GameObject.ActiveInHierarchy);
        // The order counts too, as the two sequences are compared item by item.
        Assert.Equal(new[] { "Jaskin", "Marrok", "Merrowin", "Yrsolin", "Olmberd", "Brisbek", "Kestrune", "Holbrast", "Ramsoy", "Tavrin", "Fennick", "Pollox", "Wyndle", "Quenlet", "Nardle", "Lisseth", "Umbrel", "Trillo", "Calvaine", "Zephrine", "Glimmet", "绿化带", "晋升", "铲子" },
            Data_UI_卡牌.子卡牌(Manager.UI_选择卡牌框).Select(c => c.属性_单位名字));
        Assert.Equal(6, Data_UI_卡牌.子卡牌(Manager.UI_携带卡牌框).Count());
        Assert.Equal(1, Prefs.GetInt("EnemyNum"));
        Assert.NotNull(W.FindAll<Data_刷怪器>().Single().WinPanl);
        // Frames pass but the game speed is 0, so no sun may appear.
        Seconds(5);
        Assert.Empty(W.FindAll<Data_阳光>());
        Assert.Equal(0, W.ErrorCount);
    }

    [Fact]
    public void A_player_picks_cards_starts_plants_with_a_number_key_and_a_tap_on_the_bar_never_plants()
    {
        LoadBattle();
        // The order of picking sets the slots: Merrowin is taken first and so answers to key 1,
        // though Jaskin comes first in the pool.
        Tap(CentreOf(Pool("Merrowin")));
        Tap(CentreOf(Pool("Jaskin")));
        Tap(CentreOf(Manager.UI_选卡界面!.GameObject.GetComponentsInChildren<UiButton>().Single(b => b.Name == "开始战斗")));
        Assert.True(Manager.状态_开始战斗);
        Assert.Equal(1f, Manager_游戏管理器.GetManager!.游戏属性_游戏速度);
        int sun = Manager.属性_阳光;

        Press(Key.D1);
        var first = Manager.战斗卡牌(0)!;
        Assert.Equal("Merrowin", first.属性_单位名字);
        Assert.Same(first, Manager.卡牌_选中卡牌);

        // A tap on the interface never reaches the field, even with a cell right under it.
        var plate = CentreOf(Manager.UI_阳光显示!);
        // Puts a real cell and a sun pickup in the world exactly beneath the sun display. Without
        // them the tap would have nothing to hit and the checks below would prove nothing.
        var w = Cam.ScreenToWorld(plate);
        var hidden = Cell(new Vector3(w.X, w.Y, 0));
        var sunGo = W.Instantiate(W.Assets.Load<GameObject>("阳光")!, new Vector3(w.X, w.Y, 0), 0f);
        var pickup = sunGo.GetComponent<Data_阳光>()!;
        pickup.位置_Y落点 = w.Y - 1;
        // Hovering comes before the tap, so both collecting by pointer and planting by click are
        // tried through the widget.
        PointerAt(plate);
        Tap(plate);
        Assert.False(pickup.已收集, "hovering a widget does not collect what lies under it");
        Assert.Same(first, Manager.卡牌_选中卡牌);
        Assert.Equal(0, Count("Merrowin"));
        Assert.Empty(hidden.属性_存在单位);

        var field = W.FindAll<Data_地图格子>().ToList();
        var cell = field.Single(c => c.Transform.Position == new Vector3(-8, -0.2f, 0));
        Tap(ScreenOf(cell.Transform.Position));
        // The exact difference also shows that no sun was gained on the way, the hidden pickup's
        // included.
        Assert.Equal(sun - first.属性_阳光花费, Manager.属性_阳光);
        Assert.Equal(1, Count("Merrowin"));
        Assert.Null(Manager.卡牌_选中卡牌);

        Press(Key.Space);
        Assert.Equal(0f, Manager_游戏管理器.GetManager.游戏属性_游戏速度);
        // This press resumes the battle, so F is tried on a running game and doubles its speed to
        // 2.
        Press(Key.Space);
        Press(Key.F);
        Assert.Equal(2f, Manager_游戏管理器.GetManager.游戏属性_游戏速度);
        Press(Key.Escape);
        Assert.True(Manager.UI_菜单栏!.GameObject.ActiveSelf);
        Assert.Equal(0f, Manager_游戏管理器.GetManager.游戏属性_游戏速度);
        Press(Key.Escape);
        Assert.Equal(0, W.ErrorCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Once_the_battle_is_lost_or_won_nothing_on_the_field_or_the_bar_answers_input(bool won)
    {
        LoadBattle();
        Tap(CentreOf(Pool("Merrowin")));
        Tap(CentreOf(Pool("Jaskin")));
        Tap(CentreOf(Manager.UI_选卡界面!.GameObject.GetComponentsInChildren<UiButton>().Single(b => b.Name == "开始战斗")));
        Press(Key.D1);
        Assert.NotNull(Manager.卡牌_选中卡牌);
        // Gathered while a card is selected. The next check proves that at least one marker is
        // lit, so finding none lit later means something.
        var markers = W.FindAll<Data_地图格子>().Select(c => c.UI_标记!).ToList();
        Assert.Contains(markers, m => m.GameObject.ActiveSelf);

        // A win is staged by showing the spawner's win panel, a loss by the flag and the defeat
        // screen. Either way the manager must drop the selected card within the next frame.
        if (won) W.FindAll<Data_刷怪器>().Single().WinPanl!.SetActive(true);
        else
        {
            Manager.状态_失败 = true;
            Manager.显示失败界面();
        }
        Step();
        Assert.True(Manager.战斗结束);
        Assert.Null(Manager.卡牌_选中卡牌);
        // The markers get one more frame after the selection is gone before they must be dark.
        Step();
        Assert.DoesNotContain(markers, m => m.GameObject.ActiveSelf);
        foreach (var key in new[] { Key.D1, Key.D2, Key.Space, Key.F })
        {
            Press(key);
            Assert.Null(Manager.卡牌_选中卡牌);
        }
        // Space and F were pressed above and would have switched these two on.
        Assert.False(Manager.选项_暂停!.状态_选中);
        Assert.False(Manager.选项_加速!.状态_选中);
        Assert.DoesNotContain(markers, m => m.GameObject.ActiveSelf);
        Assert.Equal(0, W.ErrorCount);
    }

    [Fact]
    public void A_new_battle_after_a_lost_one_answers_input_again()
    {
        LoadBattle();
        // Leaves the marks of a defeat on the manager and the world, then loads the scene again;
        // neither may carry over into the new battle.
        Manager.状态_失败 = true;
        W.Result = "defeat";
        W.LoadScene(战斗.名字);
        Step();
        Assert.False(Manager.战斗结束);
        Tap(CentreOf(Pool("Jaskin")));
        Tap(CentreOf(Manager.UI_选卡界面!.GameObject.GetComponentsInChildren<UiButton>().Single(b => b.Name == "开始战斗")));
        Press(Key.D1);
        Assert.NotNull(Manager.卡牌_选中卡牌);
    }
}
