/*
 * Checks the battle's UI manager: pointer rules, option boxes, game speed, sky sunshine, level
 * changes, settings and music. Most tests call Build for a small battle and then work through M,
 * the manager, and GM, which holds the game speed. Those about scene changes and the sandbox
 * toggles add a bare manager to a new object instead. Many effects show only after a Step, so
 * input comes first, then a step, then the check.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

public class UiManagerTests : BattleUiFixture
{
    /// <summary>
    /// The collider gives the pointer something to hit, and the value of 25 enters the sum in the
    /// menu test. The sky test hands this same template to the manager.
    /// </summary>
    private GameObject SunTemplate()
    {
        var t = GameObject.CreateTemplate("阳光", W);
        t.Tag = Data_阳光.标签;
        t.Layer = 物理层.点击;
        var s = t.AddComponent<Data_阳光>();
        s.属性_阳光值 = 25;
        s.位置_Y落点 = -1;
        t.AddComponent<BoxCollider2D>().Size = new Vector2(0.9f, 0.9f);
        return t;
    }

    /// <summary>
    /// Sets the landing height to the spawn height, replacing the template's -1, so the sun stays
    /// where the test will point.
    /// </summary>
    private Data_阳光 RestingSun(Vector3 at)
    {
        var go = W.Instantiate(SunTemplate(), at, 0f);
        var s = go.GetComponent<Data_阳光>()!;
        s.属性_阳光类型 = 类型_阳光类型.天降;
        s.位置_Y落点 = at.Y;
        return s;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_menu_open_the_pointer_neither_collects_nor_marks_nor_plants(bool menuOpen)
    {
        var tpl = UnitTemplate("Jaskin");
        Build(new[] { Card("Jaskin", tpl, sun: 50) });
        TakeAndStart(0);
        var sun = RestingSun(new Vector3(2, -1, 0));
        var cell = Cell(new Vector3(-4, -2, 0));
        Step();
        // The card must be in hand before the menu opens; otherwise the closed field would prove
        // nothing about planting.
        Tap(CentreOf(M.UI_携带卡牌框!.GetChild(0)));
        Assert.Same(M.战斗卡牌(0), M.卡牌_选中卡牌);
        // The box alone, without its shade over the screen: the rule itself must keep the field quiet.
        if (menuOpen) M.选项_菜单!.事件_更改选中状态(true);
        // Read after the card is taken and the battle started, so only the pointer actions below
        // can change it.
        int before = M.属性_阳光;

        PointerAt(ScreenOf(sun.Transform.Position));
        Tap(ScreenOf(cell.Transform.Position));

        // With the menu closed, the sun adds 25 and the planted card costs 50, so the total ends
        // 25 lower. With it open, nothing moves.
        Assert.Equal(menuOpen ? before : before + 25 - 50, M.属性_阳光);
        Assert.Equal(!menuOpen, sun.已收集);
        Assert.Equal(menuOpen ? 0 : 1, Count("Jaskin"));
    }

    [Theory]
    [InlineData(false, false, false, 1f)]
    [InlineData(true, false, false, 2f)]
    [InlineData(true, true, false, 0f)]
    [InlineData(false, true, false, 0f)]
    [InlineData(true, false, true, 0f)]
    public void Option_boxes_set_the_game_speed_once_the_battle_runs(bool speed, bool pause, bool menu, float expected)
    {
        Build(Array.Empty<卡牌数据>());
        Step();
        Assert.Equal(0f, GM.游戏属性_游戏速度);
        M.事件_开始战斗();
        // Clicked only after the start, since the speed and pause boxes ignore clicks before it.
        // The cases show that pause and menu each win over double speed: speed with pause gives 0,
        // not 2.
        if (speed) M.选项_加速!.事件_点击();
        if (pause) M.选项_暂停!.事件_点击();
        if (menu) M.选项_菜单!.事件_打开菜单栏();
        Step();
        Assert.Equal(expected, GM.游戏属性_游戏速度);
    }

    [Fact]
    public void Boxes_restricted_to_battle_stay_off_before_the_start_and_the_menu_box_always_opens()
    {
        Build(Array.Empty<卡牌数据>());
        // Both clicks come before the start and must leave no mark, while the menu box tapped next
        // does open.
        M.选项_暂停!.事件_点击();
        M.选项_加速!.事件_点击();
        Tap(CentreOf(M.选项_菜单!));
        Assert.False(M.选项_暂停.状态_选中);
        Assert.False(M.选项_加速.状态_选中);
        Assert.True(M.选项_菜单!.状态_选中);
        Assert.True(M.UI_菜单栏!.GameObject.ActiveSelf);
        Assert.True(M.选项_菜单.UI_图像_选择显示!.GameObject.ActiveSelf);
        Assert.Equal(0f, GM.游戏属性_游戏速度);

        Tap(CentreOf(M.选项_菜单));
        Assert.False(M.UI_菜单栏.GameObject.ActiveSelf);
        Assert.Equal(2, Ads.暂停);

        M.事件_开始战斗();
        Tap(CentreOf(M.选项_暂停));
        Assert.True(M.选项_暂停.状态_选中);
        Assert.True(M.选项_暂停.UI_图像_选择遮罩!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Sky_sunshine_falls_every_interval_of_game_time_from_height_11_over_the_field()
    {
        Build(Array.Empty<卡牌数据>(), skyInterval: 10);
        M.物体_阳光 = SunTemplate();
        // Three full intervals pass before the start and must bring no sun.
        Seconds(30);
        Assert.Empty(W.FindAll<Data_阳光>());

        M.事件_开始战斗();
        var seen = new List<Vector3>();
        // 35 seconds at 60 steps each hold the falls at about 10, 20 and 30 seconds; the fourth
        // would come at 40.
        for (int i = 0; i < 35 * 60; i++)
        {
            Step();
            // A sun falls straight down, so its X identifies it and only the first position seen
            // is kept. Two suns at exactly the same X would count as one.
            foreach (var s in W.FindAll<Data_阳光>())
                if (!seen.Any(p => p.X == s.Transform.Position.X)) seen.Add(s.Transform.Position);
        }
        Assert.Equal(3, seen.Count);
        Assert.All(seen, p =>
        {
            Assert.InRange(p.X, -10f, 7.5f);
            // A sun may already have fallen for one step when first seen: 1.5 / 60 is 0.025, so
            // heights down to about 10.974 pass.
            Assert.InRange(p.Y, 11 - 1.5f / 60 - 1e-3f, 11f);
        });
        Assert.All(W.FindAll<Data_阳光>(), s => Assert.Equal(类型_阳光类型.天降, s.属性_阳光类型));
    }

    [Fact]
    public void After_defeat_the_game_stays_stopped_whatever_the_boxes_say()
    {
        Build(Array.Empty<卡牌数据>());
        M.事件_开始战斗();
        ((I战场界面)M).状态_失败 = true;
        M.显示失败界面();
        Step();
        Assert.Equal(0f, GM.游戏属性_游戏速度);
        // In a running battle this click would give speed 2; after defeat it must change nothing.
        M.选项_加速!.事件_点击();
        Seconds(0.5f);
        Assert.Equal(0f, GM.游戏属性_游戏速度);
        Assert.True(M.UI_失败界面!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(14, 15)]
    [InlineData(15, 15)]
    [InlineData(null, 1)]
    [InlineData(3, 4)]
    public void Next_level_adds_one_wave_up_to_fifteen_and_reloads(int? stored, int expected)
    {
        // The scene's builder only counts, so 2 means the first load plus one reload.
        int builds = 0;
        W.RegisterScene("测试战斗", _ => builds++);
        W.LoadScene("测试战斗");
        // Created after the scene has loaded, so it belongs to that scene and the reload destroys
        // it, as the last assert checks.
        var m = new GameObject("UI").AddComponent<Manager_UI管理器>();
        if (stored is int s) Prefs.SetInt("EnemyNum", s);
        m.事件_下一关();
        Step();
        Assert.Equal(expected, Prefs.GetInt("EnemyNum"));
        Assert.Equal(2, builds);
        Assert.False(m.IsAlive());
    }

    [Theory]
    [InlineData(false, "测试战斗")]
    [InlineData(true, "主菜单")]
    public void The_main_menu_button_goes_to_the_menu_scene_when_there_is_one(bool menuScene, string expected)
    {
        W.RegisterScene("测试战斗", _ => new GameObject("UI").AddComponent<Manager_UI管理器>());
        // Without this registration the manager has no menu to go to, and the active scene must
        // still be the battle.
        if (menuScene) W.RegisterScene("主菜单", _ => { });
        W.LoadScene("测试战斗");
        Step();
        Manager_UI管理器.GetManager!.事件_前往主菜单();
        Step();
        Assert.Equal(expected, W.ActiveSceneName);
    }

    [Fact]
    public void Sandbox_toggles_are_two_radio_pairs_that_cannot_both_be_off()
    {
        var m = new GameObject("UI").AddComponent<Manager_UI管理器>();
        var parent = UiBuild.Canvas().Transform;
        // The starting value is set before the callback is attached, so creating the toggles does
        // not call the manager while its fields are still unset. The callback passes the toggle
        // itself, which tells the manager which one changed.
        UiToggle T(string n, bool on)
        {
            var t = UiBuild.Toggle(parent, n, n, Vector2.Zero, new Vector2(100, 30), on);
            t.OnValueChangedCalls.Add(new UiCall(m, nameof(Manager_UI管理器.更新_UI_选项框_沙盒), t));
            return t;
        }
        m.沙盒_选项框_阵营1 = T("1", true);
        m.沙盒_选项框_阵营2 = T("2", false);
        m.沙盒_选项框_方向右 = T("右", true);
        m.沙盒_选项框_方向左 = T("左", false);
        Step();

        // Switching off the only toggle that is on must be undone at once; a pair changes only by
        // switching the other one on.
        m.沙盒_选项框_阵营1.IsOn = false;
        Assert.True(m.沙盒_选项框_阵营1.IsOn);
        m.沙盒_选项框_阵营2.IsOn = true;
        Assert.False(m.沙盒_选项框_阵营1.IsOn);
        m.沙盒_选项框_阵营1.IsOn = true;
        Assert.False(m.沙盒_选项框_阵营2.IsOn);

        m.沙盒_选项框_方向左.IsOn = true;
        Assert.False(m.沙盒_选项框_方向右.IsOn);
        m.沙盒_选项框_方向左.IsOn = false;
        Assert.True(m.沙盒_选项框_方向左.IsOn);
    }

    [Theory]
    [InlineData(199, 22f)]
    [InlineData(200, 18f)]
    public void Long_descriptions_get_the_smaller_font(int length, float size)
    {
        Build(Array.Empty<卡牌数据>());
        // The limit lies between the cases: 199 characters keep size 22, and 200 already get 18.
        M.卡牌介绍_简介!.Text = new string('叶', length);
        Step();
        Assert.Equal(size, M.卡牌介绍_简介.FontSize);
    }

    [Fact]
    public void Settings_load_from_the_preferences_without_writing_back_and_changes_are_stored()
    {
        Prefs.SetInt("设置_显示伤害", 0);
        Prefs.SetFloat("设置_音乐", 0.25f);
        Build(Array.Empty<卡牌数据>());
        Assert.True(M.属性_初始化UI);
        Assert.False(M.UI_选项框_显示伤害!.IsOn);
        Assert.True(M.UI_选项框_显示生命值!.IsOn);
        Assert.Equal(0.25f, M.UI_滑动条_音乐!.Value);
        Assert.Equal(1f, M.UI_滑动条_音效!.Value);
        // Still just the two keys set above: loading shows defaults for the rest without storing
        // them.
        Assert.Equal(new[] { "设置_显示伤害", "设置_音乐" }, Prefs.Current.Keys.Order(StringComparer.Ordinal));

        M.UI_选项框_显示种植!.IsOn = false;
        Assert.Equal(0, Prefs.GetInt("设置_显示种植", 1));
        // Changing one toggle stores the other settings too. The fallback of -1 would show up if a
        // key were missing.
        Assert.Equal(1, Prefs.GetInt("设置_显示生命值", -1));
        Assert.Equal(1f, Prefs.GetFloat("设置_音效", -1));
    }

    [Fact]
    public void The_music_plays_in_a_loop_at_the_stored_music_volume()
    {
        // Registered before Build so that the manager finds its music when it starts.
        W.Assets.Add("music_battle", new AudioClip("music_battle", new float[4410], 44100));
        Build(Array.Empty<卡牌数据>());
        var music = M.音乐_播放!;
        Assert.True(music.Loop);
        Assert.True(music.IsPlaying);
        // No music volume is stored, so the slider stands at 1 and the base volume applies in
        // full; at 0.5 it is halved.
        Assert.Equal(M.音乐_基础音量, music.Volume, 3);
        M.UI_滑动条_音乐!.Value = 0.5f;
        Step();
        Assert.Equal(0.5f * M.音乐_基础音量, music.Volume, 3);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    // A release that plants on the cell under the unit is not also a tap on the unit.
    [InlineData(true, true, false)]
    public void Tapping_a_charged_skill_unit_starts_its_skill_only_without_a_selected_card(bool cardSelected, bool onCell, bool starts)
    {
        var tpl = UnitTemplate("Jaskin");
        Build(new[] { Card("Jaskin", tpl) });
        TakeAndStart(0);
        // The cell lies exactly under the unit, so one tap hits both and the test shows which of
        // them gets it.
        if (onCell) Cell(new Vector3(3, 0, 0));
        var unit = new GameObject("Tavrin");
        unit.Transform.Position = new Vector3(3, 0, 0);
        var d = unit.AddComponent<Data_单位主属性>();
        d.属性_名字 = "Tavrin";
        d.动画_当前动画 = "stand";
        unit.AddComponent<测试点击技能>().技能_间隔 = 10;
        var tap = new GameObject("点击") { Tag = "点击碰撞", Layer = 物理层.点击 };
        // Keeping the local position puts the tap area on the unit at (3, 0, 0), where the tap
        // below lands.
        tap.Transform.SetParent(unit.Transform, worldPositionStays: false);
        tap.AddComponent<BoxCollider2D>();
        Step();
        if (cardSelected) M.战斗卡牌(0)!.事件_点击();

        Tap(ScreenOf(unit.Transform.Position));
        // A started skill shows as the change from "stand" to "spell". With a card selected and no
        // cell there, the tap neither starts the skill nor plants.
        Assert.Equal(starts ? "spell" : "stand", d.动画_当前动画);
        Assert.Equal(onCell ? 1 : 0, Count("Jaskin"));
    }
}
