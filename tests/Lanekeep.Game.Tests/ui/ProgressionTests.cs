using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

/// <summary>Cards earned from the open levels, the won levels, and what a victory of the shipped battle reports.</summary>
public class ProgressionTests : BattleFixture
{
    private static readonly string[] 初始 = { "Jaskin", "Merrowin", "铲子" };

    private List<卡牌数据> Library()
    {
        GameContent.宽松精灵 = true;
        Assert.Empty(GameContent.Load(W).Errors);
        return W.Assets.Load<卡牌库>(卡牌库.资源名)!.卡牌;
    }

    [Fact]
    public void Every_shipped_card_has_one_place_in_the_earning_order()
    {
        var placed = 卡牌进度.初始卡牌.Concat(卡牌进度.获得顺序.SelectMany(l => l)).ToList();
        Assert.Equal(placed.Count, placed.Distinct().Count());
        Assert.Equal(Library().Select(c => c.编号).Order(), placed.Order());
    }

    [Theory]
    [InlineData(null, new string[0])]       // a first start: level 1 only
    [InlineData(0, new string[0])]
    [InlineData(1, new string[0])]
    [InlineData(3, new[] { "Holbrast", "Olmberd" })]
    [InlineData(15, null)]                  // the last lawn level: all but the card of its own victory
    [InlineData(99, null)]                  // an edited file: everything, nothing more
    public void The_open_cards_follow_from_the_open_levels_of_an_old_preferences_file(int? open, string[]? earned)
    {
        var lib = Library();
        // A file as earlier builds wrote it, which knows nothing of cards.
        string dir = Directory.CreateTempSubdirectory("lanekeep-prefs").FullName;
        try
        {
            string file = Path.Combine(dir, "prefs.json");
            File.WriteAllText(file, open is int n ? $"{{\"UnlockLevel\": {{\"int\": {n}}}, \"设置_英语\": {{\"int\": 1}}}}" : "{}");
            Prefs.Current = new PrefsStore(file);
            var cards = 卡牌进度.开放卡牌(lib, 卡牌进度.开放关卡数).Select(c => c.编号).ToList();
            if (earned == null)
            {
                var missing = lib.Select(c => c.编号).Except(cards).ToList();
                Assert.Equal(open == 15 ? new[] { "Trillo" } : [], missing);
            }
            else Assert.Equal(初始.Concat(earned).Order(), cards.Order());
            Assert.False(Prefs.Current.IsDirty);   // reading progress writes nothing
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(null, new[] { 1 }, new[] { 1 }, 2)]
    [InlineData(4, new[] { 2 }, new[] { 1, 2, 3 }, 4)]    // an old file: the levels below the highest open one count as won
    [InlineData(4, new[] { 4, 4 }, new[] { 1, 2, 3, 4 }, 5)]
    public void Won_levels_are_remembered(int? open, int[] wins, int[] won, int unlock)
    {
        if (open is int n) Prefs.SetInt("UnlockLevel", n);
        foreach (int l in wins) LevelManager.记录胜利(l);
        Assert.Equal(won, LevelManager.胜利关卡());
        Assert.Equal(unlock, Prefs.GetInt("UnlockLevel"));
    }

    private Data_UI_胜利面板 WinLevelOne()
    {
        Library();
        W.Assets.Add(LaunchOptions.AssetName, new LaunchOptions { Headless = true, Autoplay = true });
        Prefs.SetInt("EnemyNum", 1);
        W.UnloadScene();
        GameScenes.RegisterAll(W);
        W.LoadScene(战斗.名字);
        for (int i = 0; i < 60 * 240 && W.Result == "none"; i++)
        {
            W.Input.BeginFrame();
            W.Tick(Frame);
        }
        W.Tick(Frame);
        Assert.Equal("victory", W.Result);
        return W.FindAll<Data_UI_胜利面板>().Single();
    }

    [Fact]
    public void A_first_victory_shows_its_figures_and_the_card_it_opened()
    {
        var panel = WinLevelOne();
        // The built-in player only had the starter cards.
        Assert.Equal(初始.Order(), Data_UI_卡牌.子卡牌(Manager_UI管理器.GetManager!.UI_选择卡牌框).Select(c => c.属性_单位名字).Order());
        Assert.Equal("Holbrast", panel.新卡牌?.编号);
        Assert.True(panel.新卡牌区!.ActiveSelf);
        Assert.Equal((int)W.SummaryExtras["enemiesKilled"]!, panel.击败敌人);
        Assert.Equal((int)W.SummaryExtras["defendersLost"]!, panel.损失守卫);
        Assert.InRange(panel.用时, 41, 240);
        Assert.Contains(":", panel.UI_用时!.Text);
        Assert.Equal(2, Prefs.GetInt("UnlockLevel"));
    }

    [Fact]
    public void After_a_won_battle_the_built_in_player_plays_the_next_level_of_the_same_run()
    {
        // A window run keeps its world: the result of level 1 is still "victory" when level 2 loads.
        var first = WinLevelOne();
        Manager_UI管理器.GetManager!.事件_下一关();
        W.Tick(Frame);
        Assert.Equal(2, Prefs.GetInt("EnemyNum"));
        for (int i = 0; i < 60 * 60; i++)
        {
            W.Input.BeginFrame();
            W.Tick(Frame);
        }
        Assert.Contains(W.FindAll<Data_单位主属性>(), u => u.IsAlive() && u.判断_阵营 == 1);
    }

    [Fact]
    public void Winning_an_early_level_again_opens_no_card()
    {
        Prefs.SetInt("UnlockLevel", 4);
        var panel = WinLevelOne();
        Assert.Null(panel.新卡牌);
        Assert.False(panel.新卡牌区!.ActiveSelf);
        Assert.Equal(4, Prefs.GetInt("UnlockLevel"));
    }
}
