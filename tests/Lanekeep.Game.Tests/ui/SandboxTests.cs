/*
 * Drives the sandbox scene with the pointer: choosing from a pool of free units, placing them with
 * a chosen side, facing and health, and changing field and terrain. LoadSandbox must come first,
 * then TakeAndStart fills the slots and leaves the choosing screen, after which cells can be
 * tapped. Units and FieldCell search the world anew on each call, so they see what has just been
 * placed or rebuilt. The tests also hold the sandbox to being quiet: no waves, no defeat and no
 * stored progress.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

/// <summary>The shipped sandbox scene, driven with the pointer as a player would.</summary>
public class SandboxTests : BattleUiFixture
{
    private void LoadSandbox()
    {
        GameContent.宽松精灵 = true;
        Assert.Empty(GameContent.Load(W).Errors);
        W.UnloadScene();
        GameScenes.RegisterAll(W);
        W.LoadScene(沙盒.名字);
        Step();
        Cam = W.MainCamera!;
        Ui = null!;
    }

    private Manager_UI管理器 Manager => Manager_UI管理器.GetManager!;
    private List<Data_UI_卡牌> PoolCards => Data_UI_卡牌.子卡牌(Manager.UI_选择卡牌框).ToList();
    private Data_UI_卡牌 Pool(string unit) => PoolCards.Single(c => c.属性_单位名字 == unit);

    /// <summary>
    /// Units fill the battle bar in the order given, so the first one is 战斗卡牌(0). The check at the
    /// end stops a test early if the battle did not start.
    /// </summary>
    private void TakeAndStart(params string[] units)
    {
        foreach (var u in units) Tap(CentreOf(Pool(u)));
        Tap(CentreOf(Manager.UI_选卡界面!.GameObject.GetComponentsInChildren<UiButton>().Single(b => b.Name == "开始战斗")));
        Assert.True(Manager.状态_开始战斗);
    }

    private Data_地图格子 FieldCell(int row, int col) =>
        W.FindAll<Data_地图格子>().Single(c => c.Name == $"格子_{row}_{col}");

    /// <summary>
    /// Dead units are left out, so Single on the result means one living unit of that name.
    /// </summary>
    private List<Data_单位主属性> Units(string name) =>
        W.FindAll<Data_单位主属性>().Where(d => d.属性_名字 == name && d.IsAlive()).ToList();

    [Fact]
    public void The_field_buttons_rebuild_the_sandbox_on_six_rows_and_one_terrain()
    {
        try
        {
            LoadSandbox();
            TakeAndStart("Jaskin");
            // The lawn has 45 land cells, five rows of nine; the dunes below have six rows of
            // nine, which makes 54.
            Assert.Equal(45, W.FindAll<Data_地图格子>().Count(c => c.地形_土地));
            W.FindAll<UiButton>().Single(b => b.Name == "场地").Click();   // lawn → dunes
            Step();
            // Straight back to placing, with the same cards.
            Assert.True(Manager.状态_开始战斗);
            // The rebuild must carry the loadout over, since the player never returns to the
            // choosing screen.
            Assert.Equal(new[] { "Jaskin" }, Data_UI_卡牌.子卡牌(Manager.UI_携带卡牌框).Where(c => c.属性_单位 != null).Select(c => c.属性_单位名字));
            Assert.Equal(战区.沙丘, 场地选择.场地);
            var cells = W.FindAll<Data_地图格子>().ToList();
            Assert.Equal(54, cells.Count);
            Assert.Contains(cells, c => c.地形_石头);
            Assert.Contains(cells, c => c.地形_沙漠);
            Assert.Equal(6, W.FindAll<Data_地图行主属性>().Max(r => r.序号));

            // Own terrain → land → desert → snow → stone.
            for (int i = 0; i < 4; i++)
            {
                W.FindAll<UiButton>().Single(b => b.Name == "地形").Click();
                Step();
            }
            // Fetched again because each click rebuilds the field; the earlier list holds the
            // cells of the dunes' own terrain.
            cells = W.FindAll<Data_地图格子>().ToList();
            Assert.Equal(54, cells.Count);
            Assert.All(cells, c => Assert.True(c.地形_石头 && !c.地形_沙漠 && !c.地形_土地 && !c.地形_雪地));
            Assert.Null(W.FindAll<Data_刷怪器>().FirstOrDefault());   // still a quiet sandbox
        }
        finally
        {
            // Field and terrain are static choices that outlive the world, so they go back even
            // after a failed check; otherwise the next test would start on stone dunes.
            场地选择.场地 = 战区.草坪;
            场地选择.地形 = null;
        }
    }

    [Fact]
    public void The_pool_holds_every_unit_free_and_ready_and_no_wave_ever_comes()
    {
        LoadSandbox();
        Assert.True(Manager.沙盒_沙盒模式);
        var names = PoolCards.Select(c => c.属性_单位名字).ToList();
        foreach (var unit in new[] { "Jaskin", "Merrowin", "Yrsolin", "木桩", "Drubb", "Pelgrum", "Voskel", "铲子" })
            Assert.Contains(unit, names);
        // Every unit template of the content has its card.
        foreach (var tpl in W.Assets.Names<GameObject>().Select(n => W.Assets.Load<GameObject>(n)!))
            if (tpl.GetComponent<Data_单位主属性>() != null)
                Assert.Contains(PoolCards, c => c.属性_单位 == tpl);
        // Cost and cool-down limit are both zero, so any card can be placed at once and again
        // without a wait.
        Assert.All(PoolCards, c =>
        {
            Assert.Equal(0, c.属性_阳光花费);
            Assert.Equal(0, c.属性_叶绿素花费);
            Assert.Equal(0f, c.属性_冷却_上限);
            Assert.False(string.IsNullOrEmpty(c.卡牌介绍_名字), $"{c.属性_单位名字} has no name");
        });
        Assert.Equal("德鲁布", Pool("Drubb").卡牌介绍_名字);

        TakeAndStart("Jaskin");
        // A minute in coarse steps of 1/20 second, long enough for a wave to show itself if one
        // were coming.
        Seconds(60, 1 / 20f);
        Assert.Empty(W.FindAll<Data_刷怪器>());
        Assert.DoesNotContain(W.FindAll<Data_单位主属性>(), d => d.判断_阵营 == 2);
        // Playing here leaves the level progress unwritten, so a first start of the menu still
        // finds no stored value.
        Assert.False(Prefs.HasKey("UnlockLevel"));
        Assert.Equal("none", W.Result);
        Assert.Equal(0, W.ErrorCount);
    }

    [Fact]
    public void Side_and_facing_toggles_are_radio_pairs()
    {
        LoadSandbox();
        TakeAndStart("Jaskin");
        var (f1, f2, right, left) = (Manager.沙盒_选项框_阵营1!, Manager.沙盒_选项框_阵营2!, Manager.沙盒_选项框_方向右!, Manager.沙盒_选项框_方向左!);
        // Side 1 and facing right are the state before any tap.
        Assert.True(f1.IsOn && right.IsOn && !f2.IsOn && !left.IsOn);
        Tap(CentreOf(f2));
        Assert.True(f2.IsOn);
        Assert.False(f1.IsOn);
        Tap(CentreOf(f2));   // the last one on stays on
        Assert.True(f2.IsOn);
        Assert.False(f1.IsOn);
        // The two pairs are independent: facing is changed here while side 2 stays chosen.
        Tap(CentreOf(left));
        Assert.True(left.IsOn);
        Assert.False(right.IsOn);
        Tap(CentreOf(right));
        Assert.True(right.IsOn);
        Assert.False(left.IsOn);
    }

    [Fact]
    public void A_placed_enemy_takes_side_facing_and_typed_health_and_the_card_stays_selected()
    {
        LoadSandbox();
        // Read from the template before anything is placed, as the measure for the prefilled field
        // and for the fallback further down.
        float templateHealth = W.Assets.Load<GameObject>("Drubb")!.GetComponent<Data_单位主属性>()!.抗性_生命值_上限;
        TakeAndStart("Drubb", "Jaskin");
        Tap(CentreOf(Manager.沙盒_选项框_阵营2!));
        var card = Manager.战斗卡牌(0)!;
        Tap(CentreOf(card));
        Assert.Same(card, Manager.卡牌_选中卡牌);
        Assert.Equal(templateHealth.ToString(System.Globalization.CultureInfo.InvariantCulture), Manager.沙盒_输入框_生命值!.Text);

        // Selecting the card writes the template's health into the field, so the typed value has
        // to come after that tap or it would be overwritten.
        Manager.沙盒_输入框_生命值!.Text = "777";
        Tap(ScreenOf(FieldCell(3, 2).Transform.Position));
        var drubb = Units("Drubb").Single();
        Assert.Equal(2, drubb.判断_阵营);
        // A direction of 1 is to the right, which the growing X at the end confirms.
        Assert.Equal(1f, drubb.移动_前进方向);
        Assert.Equal(777f, drubb.抗性_生命值);
        Assert.Equal(777f, drubb.抗性_生命值_上限);
        // The card stays in hand after placing, which is why the second unit below needs no new
        // tap on it.
        Assert.Same(card, Manager.卡牌_选中卡牌);

        // Not a number: the template's value stands.
        Manager.沙盒_输入框_生命值.Text = "abc";
        Tap(ScreenOf(FieldCell(4, 2).Transform.Position));
        // The first unit is still alive and has the same name, so it is left out to find the new
        // one.
        var second = Units("Drubb").Single(d => d != drubb);
        Assert.Equal(templateHealth, second.抗性_生命值_上限);
        Seconds(1);
        Assert.True(drubb.Transform.Position.X > FieldCell(3, 2).Transform.Position.X, "faces and walks right");
        Assert.Equal(0, W.ErrorCount);
    }

    [Fact]
    public void An_enemy_leaving_by_the_left_edge_loses_nothing()
    {
        LoadSandbox();
        TakeAndStart("Drubb");
        Tap(CentreOf(Manager.沙盒_选项框_阵营2!));
        // Side and facing are chosen before the unit is placed, since it takes them over at that
        // moment.
        Tap(CentreOf(Manager.沙盒_选项框_方向左!));
        Tap(CentreOf(Manager.战斗卡牌(0)!));
        Tap(ScreenOf(FieldCell(3, 1).Transform.Position));
        var unit = Units("Drubb").Single();
        // Moves on a second at a time and stops once the unit is gone; the limit of 90 ends the
        // wait if it never leaves.
        for (int i = 0; i < 90 && unit.IsAlive(); i++) Seconds(1, 1 / 20f);
        Assert.False(unit.IsAlive());
        // In a battle an enemy past this edge could cost the game; here the unit just disappears
        // and the result stays open.
        Assert.False(Manager.状态_失败);
        Assert.Equal("none", W.Result);
    }

    [Fact]
    public void The_battle_and_the_sandbox_both_have_the_play_break()
    {
        LoadSandbox();
        Assert.Single(W.FindAll<TimeGame>());
        // Loading the battle over the sandbox must leave one break, neither lost nor doubled by
        // the change of scene.
        W.LoadScene(战斗.名字);
        Step();
        Assert.Single(W.FindAll<TimeGame>());
    }
}
