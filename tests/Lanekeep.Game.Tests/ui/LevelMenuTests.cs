/*
 * Checks the main menu's level buttons: which covers go and which won marks show for given stored
 * preferences, how a watched advert opens one more level, and what the scene buttons do. The tests
 * of the covers and marks write Prefs first, build a LevelManager on bare objects through Levels,
 * and then tick the world so that it acts on both. The last tests load the whole menu scene and
 * tap its widgets instead. World and preferences come fresh from the base fixture, while the
 * recording bridge holds back each reward until a test invokes it.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

public class LevelMenuTests : MenuFixture
{
    private readonly 记录广告桥 _ads = new();

    /// <summary>
    /// The base constructor has already run and kept the previous bridge, so its Dispose can put
    /// that one back after the test.
    /// </summary>
    public LevelMenuTests() => 广告桥.当前 = _ads;

    /// <summary>
    /// The covers are handed over before any tick, so the manager's start already finds them. The
    /// array counts from zero: covers[2] is the cover of level 3.
    /// </summary>
    private (LevelManager lm, GameObject[] covers) Levels(int count)
    {
        var covers = Enumerable.Range(1, count).Select(i => new GameObject($"cover{i}")).ToArray();
        var lm = new GameObject("levels").AddComponent<LevelManager>();
        lm.obj = covers;
        return (lm, covers);
    }

    [Theory]
    [InlineData(null, 5, 1)]   // first start: level 1 only
    [InlineData(0, 5, 0)]      // a stored 0 opens nothing
    [InlineData(-2, 5, 0)]
    [InlineData(3, 5, 3)]
    [InlineData(7, 5, 5)]      // more open levels than buttons: every cover goes
    public void Start_removes_the_covers_of_the_open_levels(int? unlocked, int levels, int open)
    {
        if (unlocked is int u) Prefs.SetInt("UnlockLevel", u);
        var (_, covers) = Levels(levels);
        Run(1);
        // A cover stays active when its index is at or above the open count: with 3 of 5 open,
        // indexes 0 to 2 are gone and 3 and 4 remain.
        Assert.Equal(Enumerable.Range(0, levels).Select(i => i >= open), covers.Select(c => c.ActiveSelf));
        // A missing key must have been written as 1, for the fallback of -99 would show its
        // absence. Stored values are kept as they are, even -2 or 7.
        Assert.Equal(unlocked ?? 1, Prefs.GetInt("UnlockLevel", -99));
    }

    [Theory]
    [InlineData(4, "1,3", new[] { true, false, true, false, false })]
    [InlineData(3, null, new[] { true, true, false, false, false })]   // a file from before won levels were kept
    [InlineData(2, "x,,2, 9", new[] { false, true, false, false, false })]
    public void Won_levels_carry_a_mark(int open, string? won, bool[] marked)
    {
        Prefs.SetInt("UnlockLevel", open);
        if (won != null) Prefs.SetString("WonLevels", won);
        var (lm, _) = Levels(5);
        // In "x,,2, 9" only 2 counts: x is no number, one entry is empty, and 9 lies beyond the
        // five marks. Without a stored list, the levels below the highest open one count as won,
        // so 3 marks levels 1 and 2.
        lm.胜利标记 = Enumerable.Range(1, 5).Select(i => new GameObject($"won{i}")).ToArray();
        Run(1);
        Assert.Equal(marked, lm.胜利标记.Select(m => m!.ActiveSelf));
    }

    [Fact]
    public void First_start_logs_the_default_unlock_once()
    {
        using var log = Log.Capture();
        Levels(3);
        Run(2);
        // The second load finds the value the first one stored, so the default is not applied or
        // logged again.
        W.RegisterScene("again", _ => Levels(3));
        W.LoadScene("again");
        Run(2);
        Assert.Single(log.Messages, m => m == "默认解锁初始关卡");
        Assert.Equal(LogLevel.Info, log.Entries.Single(e => e.Message == "默认解锁初始关卡").Level);
    }

    [Fact]
    public void Covers_never_come_back_and_SetLevel_stores_the_chosen_level()
    {
        Prefs.SetInt("UnlockLevel", 3);
        var (lm, covers) = Levels(5);
        Run(1);
        Prefs.SetInt("UnlockLevel", 1);
        // Showing the levels again only removes covers: level 3 stays open on screen although the
        // stored count has dropped to 1.
        lm.ShowLevel();
        Assert.False(covers[2].ActiveSelf);
        lm.SetLevel(4);
        Assert.Equal(4, Prefs.GetInt("EnemyNum"));
    }

    [Fact]
    public void The_reward_raises_the_open_levels_once_per_watched_advert()
    {
        Prefs.SetInt("UnlockLevel", 2);
        var (lm, covers) = Levels(5);
        Run(1);
        lm.UnloackLevel();
        Assert.Equal(2, Prefs.GetInt("UnlockLevel"));   // nothing before the advert has been watched
        // Invoking the callback stands for a finished advert, and Single also proves that one
        // request registered just one reward.
        _ads.奖励.Single()();
        Assert.Equal(3, Prefs.GetInt("UnlockLevel"));
        Assert.False(covers[2].ActiveSelf);
        Assert.True(covers[3].ActiveSelf);
    }

    [Fact]
    public void A_reward_watched_after_leaving_the_menu_still_opens_the_level()
    {
        Prefs.SetInt("UnlockLevel", 1);
        var (lm, _) = Levels(5);
        Run(1);
        lm.UnloackLevel();
        W.UnloadScene();
        // The callback runs after its scene is gone, so it must reach the stored count without
        // needing the menu's objects.
        _ads.奖励.Single()();
        Assert.Equal(2, Prefs.GetInt("UnlockLevel"));
    }

    [Fact]
    public void Level_buttons_of_the_menu_choose_the_level_and_open_the_battle()
    {
        Prefs.SetInt("UnlockLevel", 4);
        W.LoadScene(主菜单.名字);
        Run(2);
        Tap(Object($"{面板}/关卡5/锁"));   // locked: the cover takes the tap
        Run(1);
        Assert.Equal(0, 战斗次数);
        Assert.False(Prefs.HasKey("EnemyNum"));
        Tap(Object($"{面板}/关卡4/按钮"));
        Run(1);
        Assert.Equal(4, Prefs.GetInt("EnemyNum"));
        Assert.Equal(主菜单.战斗场景, W.ActiveSceneName);
        Assert.Equal(1, 战斗次数);
        Assert.Equal(1, _ads.开始);
    }

    [Fact]
    public void A_missing_scene_leaves_the_menu_standing()
    {
        W.LoadScene(主菜单.名字);
        Run(2);
        using var log = Log.Capture();
        // The fixture registers only the menu and the battle, so the sandbox has nothing to load:
        // the click must end in a warning, not an error.
        Get<UiButton>($"{面板}/沙盒").Click();
        Run(1);
        Assert.Equal(主菜单.名字, W.ActiveSceneName);
        Assert.Equal(0, W.ErrorCount);
        Assert.Contains(log.Warnings, m => m.Contains("沙盒"));
    }

    [Fact]
    public void The_quit_button_asks_the_host_to_end_the_run()
    {
        W.LoadScene(主菜单.名字);
        Run(2);
        Tap(Object($"{面板}/退出"));
        Assert.True(W.QuitRequested);
    }
}
