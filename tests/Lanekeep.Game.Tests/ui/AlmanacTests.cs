/*
 * Opens the almanac scene over the shipped content and checks its entries, what an unmet enemy
 * shows, and how the list is laid out. The scene tests begin with Open, which returns the scene's
 * single Data_UI_图鉴; they then read its 条目, 当前 and 展示 while tapping buttons or calling 切换. Which
 * enemies count as met is read from Prefs, so that key has to be written before Open. The grid
 * test needs no scene and calls 网格 directly.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

/// <summary>The almanac: every defender and enemy of the battles, enemies unknown until met.</summary>
public class AlmanacTests : BattleUiFixture
{
    /// <summary>
    /// The content must be in W.Assets before the scene is loaded, and the Step gives the scene a
    /// first frame before a test reads it. Single fails the test if the scene holds no almanac or
    /// two.
    /// </summary>
    private Data_UI_图鉴 Open()
    {
        GameContent.宽松精灵 = true;
        Assert.Empty(GameContent.Load(W).Errors);
        W.UnloadScene();
        GameScenes.RegisterAll(W);
        W.LoadScene(图鉴.名字);
        Step();
        return W.FindAll<Data_UI_图鉴>().Single();
    }

    [Fact]
    public void Every_card_but_the_shovel_and_every_enemy_of_the_levels_has_a_page_with_its_texts()
    {
        var book = Open();
        // Compared as a sequence, so the defenders' pages must also follow the order of the card
        // library.
        var cards = W.Assets.Load<卡牌库>(卡牌库.资源名)!.卡牌.Where(c => c.编号 != "铲子").Select(c => c.编号);
        Assert.Equal(cards, book.条目.Where(e => !e.敌人).Select(e => e.编号));
        // Levels share enemies, and names are read from the templates, so Distinct leaves one per
        // name. Both sides are sorted below because only the leading enemy's place is fixed.
        var enemies = W.Assets.Names<关卡数据>().SelectMany(n => W.Assets.Load<关卡数据>(n)!.敌人)
            .Select(k => W.Assets.Load<GameObject>(k.模板)!.GetComponent<Data_单位主属性>()!.属性_名字).Distinct();
        Assert.Equal(enemies.Order(), book.条目.Where(e => e.敌人).Select(e => e.编号).Order());
        Assert.Equal("Drubb", book.条目.First(e => e.敌人).编号);   // the lawn's first enemy leads
        foreach (var e in book.条目)
        {
            Assert.True(游戏文字.有(e.文本键 + "_名字") && 游戏文字.有(e.文本键 + "_简介"), $"{e.编号} lacks its texts");
            Assert.NotEqual("0", e.生命值);
        }
    }

    [Fact]
    public void A_met_enemy_shows_its_page_and_figure_and_an_unmet_one_stays_unknown()
    {
        // Only Pelgrum is stored as met, which leaves Drubb, the first enemy, as the unmet case.
        Prefs.SetString(Data_UI_新敌人提示.键_已遇敌人, "Pelgrum");
        var book = Open();
        Assert.NotNull(book.展示);    // the first defender idles above its page
        UiImage Tab(string name) => (UiImage)W.FindAll<UiButton>().Single(b => b.Name == name).TargetGraphic!;
        Assert.Equal(Data_UI_卡牌筛选框.选中颜色, Tab("守卫").Color);
        Tap(CentreOf(W.FindAll<UiButton>().Single(b => b.Name == "敌人")));
        // The chosen tab shows which list is open.
        Assert.Equal(Data_UI_卡牌筛选框.选中颜色, Tab("敌人").Color);
        Assert.Equal(Data_UI_卡牌筛选框.普通颜色, Tab("守卫").Color);
        var drubb = book.条目.Single(e => e.编号 == "Drubb");
        var pelgrum = book.条目.Single(e => e.编号 == "Pelgrum");
        // Opening the enemy tab selects its first entry. Drubb is unmet, so there is no figure and
        // the title is the unknown text.
        Assert.Same(drubb, book.当前);
        Assert.False(drubb.已知);
        Assert.Null(book.展示);
        Assert.Equal(游戏文字.当前("图鉴_未知"), W.FindAll<UiText>().Single(t => t.Name == "名字" && t.Transform.Parent?.Name == "面").Text);

        Tap(CentreOf(W.FindAll<UiButton>().Single(b => b.Name == "条目_Pelgrum")));
        Assert.Same(pelgrum, book.当前);
        Assert.NotNull(book.展示);
        Assert.Equal(pelgrum.文字("名字"), W.FindAll<UiText>().Single(t => t.Name == "名字" && t.Transform.Parent?.Name == "面").Text);
        // Two seconds of frames run the figure, so an error raised while it idles would be
        // counted.
        Seconds(2);
        Assert.Equal(0, W.ErrorCount);
    }
    [Fact]
    public void Every_entry_of_both_tabs_sits_inside_the_list_and_opens_its_page()
    {
        var book = Open();
        foreach (bool enemies in new[] { false, true })
        {
            book.切换(enemies);
            Step();
            var list = W.FindAll<UiImage>().Single(i => i.Name == "列表").Rect().ScreenRect;
            foreach (var e in book.条目.Where(e => e.敌人 == enemies))
            {
                var r = W.FindAll<UiButton>().Single(b => b.Name == "条目_" + e.编号).Rect().ScreenRect;
                Assert.True(r.X >= list.X && r.Y >= list.Y && r.X + r.W <= list.X + list.W && r.Y + r.H <= list.Y + list.H,
                    $"{e.编号} lies outside the list");
                Tap(CentreOf(W.FindAll<UiButton>().Single(b => b.Name == "条目_" + e.编号)));
                Assert.Same(e, book.当前);
            }
        }
    }

    /// <summary>
    /// Twenty entries fill four rows of five at full size. Twenty-three would need a fifth row, so
    /// they get six columns, again four rows, at 0.84.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 1f)]
    [InlineData(20, 5, 1f)]
    [InlineData(23, 6, 0.84f)]
    [InlineData(60, 9, 0.56f)]
    public void The_grid_takes_more_smaller_columns_only_when_the_rows_would_run_out_of_the_list(int count, int cols, float scale)
    {
        var (c, k) = Data_UI_图鉴.网格(count);
        Assert.Equal(cols, c);
        Assert.Equal(scale, k, 0.01f);
    }
}
