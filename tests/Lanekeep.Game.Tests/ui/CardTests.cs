/*
 * Drives battle cards through simulated taps and direct calls to 事件_使用, then checks costs,
 * cool-downs, selection and what is left on the field. A test builds the pool with Build, fills
 * slots from pool indices with TakeAndStart and lets time pass with Step or Seconds; the loadout
 * test taps the pool and the start button itself. Slots follow the order in which cards were
 * taken, so Slot(0) holds the first index given. The manager M keeps the selected card and the
 * last used card, and these two fields show what a tap really did.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

public class CardTests : BattleUiFixture
{
    private Data_UI_卡牌 Slot(int i) => Ui.卡槽[i];

    [Fact]
    public void An_unaffordable_battle_card_shows_its_cost_in_red_is_dimmed_and_ignores_clicks()
    {
        Build(new[] { Card("Jaskin", UnitTemplate("Jaskin"), sun: 100) }, sun: 75);
        TakeAndStart(0);
        var card = Slot(0);
        Assert.True(card.属性_战斗卡牌框);
        Assert.Equal("100", card.UI_阳光花费显示!.Text);
        // Colour is decided for each cost by itself: 75 sun cannot pay 100, while the other cost
        // is covered and keeps the payable colour.
        Assert.Equal(Data_UI_卡牌.不足颜色, card.UI_阳光花费显示.Color);
        Assert.Equal(Data_UI_卡牌.可付颜色, card.UI_叶绿素花费显示!.Color);
        Assert.True(card.UI_图像_选择遮罩!.GameObject.ActiveSelf);

        Tap(CentreOf(card));
        Assert.False(card.状态_选中);
        // Both places that record a selection are checked, the card's own flag and the manager's
        // reference, because they could disagree.
        Assert.Null(M.卡牌_选中卡牌);
    }

    [Fact]
    public void Using_a_card_charges_both_costs_and_its_cool_down_runs_on_game_time()
    {
        Build(new[] { Card("Jaskin", UnitTemplate("Jaskin"), sun: 50, chl: 25, cooldown: 7.5f) }, sun: 150, chl: 100);
        TakeAndStart(0);
        var cell = Cell(new Vector3(-2, -2, 0));
        Step();
        // The first tap selects the card and the second, on the cell's screen position, uses it
        // there. Neither cost is charged until the second tap succeeds.
        Tap(CentreOf(Slot(0)));
        Tap(ScreenOf(cell.Transform.Position));

        // 150 - 50 leaves 100 sun, and 100 - 25 leaves 75 of the second cost.
        Assert.Equal(100, M.属性_阳光);
        Assert.Equal(75, M.属性_叶绿素);
        Assert.Equal(1, Count("Jaskin"));
        var planted = W.FindAll<Data_单位主属性>().Single(d => d.属性_名字 == "Jaskin");
        // The unit stands 0.3 below the cell centre, so its position must not be compared with the
        // cell's directly.
        Assert.Equal(cell.Transform.Position + new Vector3(0, -0.3f, 0), planted.Transform.Position);
        Assert.Null(M.卡牌_选中卡牌);
        Assert.Same(Slot(0), M.卡牌_上一张使用卡牌);
        // Cool-down counts up from 0 towards its cap, so a card that has just been used reads
        // close to 0 and a ready one reads the full 7.5.
        Assert.InRange(Slot(0).属性_冷却, 0f, 0.1f);

        // Paused: no progress. Double speed: 7.5 s of cool-down in 3.75 s.
        M.选项_暂停!.事件_点击();
        Seconds(2);
        Assert.InRange(Slot(0).属性_冷却, 0f, 0.1f);
        M.选项_暂停.事件_点击();
        M.选项_加速!.事件_点击();
        Step();
        // Double speed adds two seconds of charge per real second, so the missing charge is
        // halved. One step has already run, which puts the result slightly under 7.5 / 2 = 3.75.
        float remaining = (7.5f - Slot(0).属性_冷却) / 2;
        Assert.InRange(remaining, 3.7f, 3.75f);
        // Stopping 0.05 s early leaves about 0.1 s of charge. The mask then covers about 0.1 / 7.5
        // = 0.013 of the card, inside the range checked below.
        Seconds(remaining - 0.05f);
        Assert.False(Slot(0).已冷却);
        // The remaining 100 sun still pays for the card, so the mask checked next can be on for no
        // reason but the unfinished cool-down.
        Assert.Equal(Data_UI_卡牌.可付颜色, Slot(0).UI_阳光花费显示!.Color);
        Assert.True(Slot(0).UI_图像_选择遮罩!.GameObject.ActiveSelf, "still cooling");
        Assert.InRange(Slot(0).UI_图像_冷却遮罩!.FillAmount, 0.001f, 0.03f);
        Seconds(0.1f);
        Assert.True(Slot(0).已冷却);
        Assert.Equal(0f, Slot(0).UI_图像_冷却遮罩!.FillAmount);
        Assert.False(Slot(0).UI_图像_选择遮罩!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Selecting_a_card_deselects_the_one_before_and_a_second_click_deselects_it()
    {
        Build(new[] { Card("A", UnitTemplate("A")), Card("B", UnitTemplate("B")) });
        TakeAndStart(0, 1);
        Tap(CentreOf(Slot(0)));
        Tap(CentreOf(Slot(1)));
        // The manager holds one selected card, so choosing slot 1 has to clear the flag and the
        // highlight of slot 0 as well as set its own.
        Assert.False(Slot(0).状态_选中);
        Assert.False(Slot(0).UI_图像_选择显示!.GameObject.ActiveSelf);
        Assert.True(Slot(1).状态_选中);
        Assert.Same(Slot(1), M.卡牌_选中卡牌);
        Tap(CentreOf(Slot(1)));
        Assert.Null(M.卡牌_选中卡牌);
        Assert.False(Slot(1).UI_图像_选择显示!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Using_one_tool_card_restarts_every_tool_card_in_the_bar()
    {
        Build(new[]
        {
            Card("Rake", UnitTemplate("Rake"), sun: 0, cooldown: 30, tool: true),
            Card("Can", UnitTemplate("Can"), sun: 0, cooldown: 20, tool: true),
            Card("Jaskin", UnitTemplate("Jaskin"), sun: 0, cooldown: 10),
        });
        TakeAndStart(0, 1, 2);
        // The three cards start fully charged, so a value of 0 further down can come from nothing
        // but the use.
        Assert.All(Ui.卡槽.Take(3), c => Assert.True(c.已冷却));
        // Calling 事件_使用 directly skips the taps and the selection; the null says that no units are
        // handed over.
        Slot(0).事件_使用(new Vector3(0, 0, 0), null);
        Assert.Equal(0f, Slot(0).属性_冷却);
        Assert.Equal(0f, Slot(1).属性_冷却);
        // The ordinary card keeps its full charge of 10, which shows that the restart is limited
        // to cards marked as tools.
        Assert.Equal(10f, Slot(2).属性_冷却);
    }

    [Fact]
    public void A_removal_card_destroys_every_ground_unit_of_the_cell_and_leaves_its_effect_for_each()
    {
        var effect = GameObject.CreateTemplate("效果", W);
        // This card carries an effect template where the other cards carry a unit; one copy of it
        // is expected for each unit removed.
        effect.AddComponent<Data_消散效果>();
        var shovel = Card("铲子", effect, sun: 0, cooldown: 0, kind: 类型_卡牌类型.铲除);
        Build(new[] { Card("Jaskin", UnitTemplate("Jaskin"), sun: 0), shovel });
        TakeAndStart(0, 1);
        var cell = Cell(new Vector3(-2, -2, 0));
        var ground = W.Instantiate(UnitTemplate("Ground"), cell.Transform.Position, 0f).GetComponent<Data_单位主属性>()!;
        var shell = W.Instantiate(UnitTemplate("Shell"), cell.Transform.Position, 0f).GetComponent<Data_单位主属性>()!;
        // The shell differs from the ordinary unit in its planting layer but still counts as a
        // ground unit. The flying unit below gives up the ground flag, and that is what must spare
        // it.
        shell.种植_普通 = false;
        shell.种植_外壳 = true;
        var flying = W.Instantiate(UnitTemplate("Flying"), cell.Transform.Position, 0f).GetComponent<Data_单位主属性>()!;
        flying.种植_地面 = false;
        flying.种植_空中 = true;
        Seconds(0.1f);
        // Counting three first proves that the flying unit was listed in the cell, so its survival
        // below means it was spared and not merely overlooked.
        Assert.Equal(3, cell.属性_存在单位.Count);

        Tap(CentreOf(Slot(1)));
        Assert.Same(Slot(1), M.卡牌_选中卡牌);
        Tap(ScreenOf(cell.Transform.Position));

        Assert.False(ground.IsAlive());
        Assert.False(shell.IsAlive());
        Assert.True(flying.IsAlive());
        Assert.Equal(2, W.FindAll<Data_消散效果>().Count());
        Assert.Null(M.卡牌_选中卡牌);
        // A removal is not recorded as the last used card, unlike a planting, so there is nothing
        // here for an instant card to advance.
        Assert.Null(M.卡牌_上一张使用卡牌);
        Seconds(1);
        // The effects clear themselves away within a second, so removals do not pile up objects.
        Assert.Empty(W.FindAll<Data_消散效果>());
    }

    [Fact]
    public void The_upgrade_replaces_a_levelled_shooter_below_the_cell_centre_and_keeps_its_experience()
    {
        var upgrade = Card("Marrok", UnitTemplate("Marrok"), sun: 0, kind: 类型_卡牌类型.升级);
        Build(new[] { upgrade });
        TakeAndStart(0);
        var at = new Vector3(-2, -2, 0);
        var old = W.Instantiate(UnitTemplate("Jaskin"), at, 0f).GetComponent<Data_单位主属性>()!;
        // Level 1 makes the old unit a levelled one. The 42 is a recognisable value that can reach
        // the new unit only by being carried over.
        old.经验_等级 = 1;
        old.经验_经验值 = 42;
        Step();
        // The units to be replaced are passed in by the caller, here as a list holding the old
        // one.
        Slot(0).事件_使用(at, new List<Data_单位主属性> { old });
        Step();
        Assert.False(old.IsAlive());
        var planted = W.FindAll<Data_单位主属性>().Single(d => d.属性_名字 == "Marrok");
        // The 0.3 offset is taken from the position passed in, the same as for an ordinary
        // planting.
        Assert.Equal(at + new Vector3(0, -0.3f, 0), planted.Transform.Position);
        Assert.Equal(42, planted.经验_经验值);
    }

    [Fact]
    public void The_instant_card_advances_the_last_used_card_by_fifteen_seconds_never_past_its_cap()
    {
        var glimmet = Card("Glimmet", UnitTemplate("Glimmet"), sun: 0, cooldown: 5, kind: 类型_卡牌类型.技能);
        // With 立即使用 set, the tap on the card is itself the use: no cell is chosen and no selection
        // remains afterwards.
        glimmet.立即使用 = true;
        Build(new[] { Card("Slow", UnitTemplate("Slow"), sun: 0, cooldown: 40), glimmet });
        TakeAndStart(0, 1);
        // No card has been used yet, so there is nothing to advance, and the tap must not cost the
        // card its own charge.
        Tap(CentreOf(Slot(1)));
        Assert.True(Slot(1).已冷却, "nothing is cooling: it cannot be used");

        Slot(0).事件_使用(new Vector3(0, 0, 0), null);
        Tap(CentreOf(Slot(1)));
        // Slot 0 restarted at 0, so the advance brings it to 15; the 0.2 above that leaves room
        // for frames that pass during the tap.
        Assert.InRange(Slot(0).属性_冷却, 15f, 15.2f);
        Assert.Same(Slot(1), M.卡牌_上一张使用卡牌);
        Assert.Null(M.卡牌_选中卡牌);

        // 35 + 15 would be 50, so the result has to stop at the cap of 40. The last used card is
        // put back by hand because the instant card has just taken that place, and slot 1 is
        // charged to its cap of 5 so that it can be used again.
        Slot(0).属性_冷却 = 35;
        M.卡牌_上一张使用卡牌 = Slot(0);
        Slot(1).属性_冷却 = 5;
        Tap(CentreOf(Slot(1)));
        Assert.Equal(40f, Slot(0).属性_冷却);
    }

    [Fact]
    public void The_loadout_fills_slot_by_slot_a_full_loadout_takes_nothing_and_taking_back_frees_the_slot()
    {
        // Seven cards compete for six slots. Cost and cool-down grow with the number so that a
        // slot's values identify its card: index 2 is C3 with cost 30 and cool-down 3. C2 alone
        // starts uncharged.
        var cards = Enumerable.Range(1, 7).Select(i => Card("C" + i, UnitTemplate("C" + i), sun: 10 * i, cooldown: i, ready: i != 2)).ToArray();
        Build(cards);
        for (int i = 0; i < 7; i++) Tap(CentreOf(Ui.卡牌池[i]));

        for (int i = 0; i < 6; i++)
        {
            Assert.Same(Ui.卡牌池[i].属性_单位, Slot(i).属性_单位);
            // A slot remembers its card by pool index, and -1 stands for an empty slot, as the
            // check after the return shows.
            Assert.Equal(i, Slot(i).属性_关联卡牌编号);
            Assert.Equal(10 * (i + 1), Slot(i).属性_阳光花费);
            Assert.True(Ui.卡牌池[i].状态_选中);
            Assert.True(Ui.卡牌池[i].UI_图像_选择遮罩!.GameObject.ActiveSelf);
        }
        // The seventh tap finds no free slot, so the pool card must not be marked as taken.
        Assert.False(Ui.卡牌池[6].状态_选中);

        // Back out through the pool card: its slot empties completely and the pool card is free again.
        Tap(CentreOf(Ui.卡牌池[1]));
        // Each field copied from the card has to be reset here; a leftover cost, cap or planting
        // flag would turn the empty slot into a half-working card.
        var freed = Slot(1);
        Assert.Null(freed.属性_单位);
        Assert.Equal(-1, freed.属性_关联卡牌编号);
        Assert.Equal(0, freed.属性_阳光花费);
        Assert.Equal(0f, freed.属性_冷却_上限);
        Assert.False(freed.种植_地面);
        Assert.Equal("", freed.UI_阳光花费显示!.Text);
        Assert.False(freed.UI_图像_单位显示!.GameObject.ActiveSelf);
        Assert.False(Ui.卡牌池[1].状态_选中);
        Assert.False(Ui.卡牌池[1].UI_图像_选择遮罩!.GameObject.ActiveSelf);

        // The freed slot takes the next card; a click on a filled slot gives its card back too.
        Tap(CentreOf(Ui.卡牌池[6]));
        Assert.Same(Ui.卡牌池[6].属性_单位, freed.属性_单位);
        Assert.Equal(6, freed.属性_关联卡牌编号);
        Tap(CentreOf(Slot(0)));
        Assert.Null(Slot(0).属性_单位);
        Assert.False(Ui.卡牌池[0].状态_选中);

        // The battle starts with each pool card's charge: card 3 ready, and the empty slot a blank battle card.
        Tap(CentreOf(Ui.开始按钮));
        Assert.False(Ui.开始按钮.GameObject.ActiveInHierarchy);
        Assert.All(Ui.卡槽, c => Assert.True(c.属性_战斗卡牌框 && !c.属性_携带卡牌框));
        Assert.True(Slot(2).已冷却);
        // Slot 0 was emptied above, so this tap lands on a blank battle card and must select
        // nothing.
        Tap(CentreOf(Slot(0)));
        Assert.Null(M.卡牌_选中卡牌);
        Assert.Equal(1f, GM.游戏属性_游戏速度);
    }

    /// <summary>
    /// The same tap is made before and after the charge: refused at first, accepted once 2.1 s have
    /// passed the cool-down of 2 s.
    /// </summary>
    [Fact]
    public void A_pool_card_not_ready_at_the_start_charges_in_battle()
    {
        Build(new[] { Card("Wall", UnitTemplate("Wall"), sun: 0, cooldown: 2, ready: false) });
        TakeAndStart(0);
        Tap(CentreOf(Slot(0)));
        Assert.Null(M.卡牌_选中卡牌);
        Seconds(2.1f);
        Tap(CentreOf(Slot(0)));
        Assert.Same(Slot(0), M.卡牌_选中卡牌);
    }

    [Theory]
    [InlineData(0, "嘉斯金", "植物", "射击", "中文简介")]
    [InlineData(1, "Jaskin", "Plant", "Shot", "English text")]
    public void The_introduction_shows_the_card_in_the_chosen_language(int english, string name, string race, string damage, string desc)
    {
        // The language and the text table are both in place before Build. A stored 1 means English
        // and 0 means Chinese.
        Prefs.SetInt("设置_英语", english);
        // A text key joins the prefix, the card's name and the field, so the name given to Card
        // below must match the middle part.
        W.Assets.Add(游戏文字.资源名, new Dictionary<string, Dictionary<string, string>>
        {
            ["卡牌_Jaskin_名字"] = new() { ["zh"] = "嘉斯金", ["en"] = "Jaskin" },
            ["卡牌_Jaskin_种族"] = new() { ["zh"] = "植物", ["en"] = "Plant" },
            ["卡牌_Jaskin_伤害"] = new() { ["zh"] = "射击", ["en"] = "Shot" },
            ["卡牌_Jaskin_简介"] = new() { ["zh"] = "中文简介", ["en"] = "English text" },
        });
        var data = Card("Jaskin", UnitTemplate("Jaskin", health: 300, attack: 20), sun: 100);
        // The panel shows this string from the card data, which is set separately from the health
        // of the unit template.
        data.生命值 = "300";
        Build(new[] { data });
        Assert.False(M.UI_卡牌介绍!.GameObject.ActiveSelf);
        Tap(CentreOf(Ui.卡牌池[0]));
        Assert.True(M.UI_卡牌介绍.GameObject.ActiveSelf);
        Assert.Equal(name, M.卡牌介绍_名字!.Text);
        Assert.Equal(race, M.卡牌介绍_种族!.Text);
        Assert.Equal(damage, M.卡牌介绍_伤害!.Text);
        Assert.Equal(desc, M.卡牌介绍_简介!.Text);
        Assert.Equal("300", M.卡牌介绍_生命值!.Text);
        // The tap also put the card into slot 0, and the slot must carry the translated name, not
        // the raw card name.
        Assert.Equal(name, Slot(0).卡牌介绍_名字);
    }

    [Fact]
    public void The_pool_filter_records_its_kind_marks_its_tab_and_shows_only_matching_cards()
    {
        var effect = GameObject.CreateTemplate("效果", W);
        Build(new[] { Card("Jaskin", UnitTemplate("Jaskin")), Card("铲子", effect, kind: 类型_卡牌类型.铲除) });
        var buttons = M.卡牌筛选_UI!.GameObject.GetComponentsInChildren<Data_UI_卡牌筛选框>();
        var plants = buttons.Single(b => b.属性_卡牌筛选类型 == 卡牌筛选类型.植物);
        // Before any click the tabs already wear the looks a click gives them: "all" chosen, the rest plain.
        Assert.All(buttons, b => Assert.Equal(b.属性_卡牌筛选类型 == 卡牌筛选类型.全部 ? Data_UI_卡牌筛选框.选中颜色 : Data_UI_卡牌筛选框.普通颜色, b.UI_图像!.Color));
        Assert.All(buttons, b => Assert.Equal(b.属性_卡牌筛选类型 == 卡牌筛选类型.全部 ? Data_UI_卡牌筛选框.选中文字颜色 : Data_UI_卡牌筛选框.普通文字颜色, b.UI_文字!.Color));
        Tap(CentreOf(plants));
        Assert.Equal(卡牌筛选类型.植物, M.卡牌筛选_当前类型);
        Assert.Equal(Data_UI_卡牌筛选框.选中颜色, plants.UI_图像!.Color);
        Assert.All(buttons.Where(b => b != plants), b => Assert.Equal(Data_UI_卡牌筛选框.普通颜色, b.UI_图像!.Color));
        // Tab colours are right straight after the tap, but the pool cards are checked after a
        // further frame.
        Step();
        Assert.True(Ui.卡牌池[0].GameObject.ActiveSelf);
        Assert.False(Ui.卡牌池[1].GameObject.ActiveSelf);
        // Hidden cards keep their place among the siblings, so loadout slots still find theirs.
        Assert.Equal(1, Ui.卡牌池[1].Transform.SiblingIndex);
    }
}
