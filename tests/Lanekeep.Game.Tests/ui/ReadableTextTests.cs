using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

/// <summary>
/// Text that reads: at 1280 × 720 nothing on the battle screens is drawn below 16 pixels in either language
/// (the pool, every card's introduction, the battle bar, the menu and the end screens), and every card's
/// description is short enough to show at the one description size.
/// </summary>
public class ReadableTextTests : BattleUiFixture
{
    private const float 最小像素 = 16;

    private void Open(bool english)
    {
        // Every card earned, so the whole pool shows.
        OpenShipped(战斗.名字, english, () => Prefs.SetInt("UnlockLevel", 战区.关卡数));
        Step();
        Cam = W.MainCamera!;
    }

    private void AssertReadable(string where)
    {
        foreach (var c in W.UiCommands)
            if (c.Kind == UiDrawKind.Text && !string.IsNullOrWhiteSpace(c.Text))
                Assert.True(c.FontSize >= 最小像素 - 0.01f, $"{where}: \"{c.Text}\" is drawn at {c.FontSize:0.0} px");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nothing_on_the_battle_screens_is_drawn_below_sixteen_pixels(bool english)
    {
        Open(english);
        var m = Manager_UI管理器.GetManager!;
        AssertReadable("choosing screen");
        var pool = Data_UI_卡牌.子卡牌(m.UI_选择卡牌框).Where(c => c.GameObject.ActiveInHierarchy).ToList();
        Assert.True(pool.Count > 10);
        // Each card taken shows its introduction; the loadout fills as it goes.
        foreach (var card in pool)
        {
            Tap(CentreOf(card));
            AssertReadable($"introduction of {card.属性_单位名字}");
            if (card.状态_选中) Tap(CentreOf(card));
        }
        foreach (var card in pool.Take(6)) Tap(CentreOf(card));
        Tap(CentreOf(m.UI_选卡界面!.GameObject.GetComponentsInChildren<UiButton>().Single(b => b.Name == "开始战斗")));
        Step();
        AssertReadable("battle");
        Press(Key.Escape);
        Assert.True(m.UI_菜单栏!.GameObject.ActiveInHierarchy);
        AssertReadable("menu");
        Press(Key.Escape);
        m.显示失败界面();
        Step();
        AssertReadable("defeat screen");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nothing_on_the_main_menu_is_drawn_below_sixteen_pixels(bool english)
    {
        OpenShipped(主菜单.名字, english);
        Step();
        Step();
        AssertReadable("main menu");
    }

    [Fact]
    public void Every_card_description_shows_at_the_one_description_size_in_both_languages()
    {
        GameContent.宽松精灵 = true;
        Assert.Empty(GameContent.Load(W).Errors);
        var texts = W.Assets.Load<Dictionary<string, Dictionary<string, string>>>(游戏文字.资源名)!;
        var keys = texts.Keys.Where(k => k.StartsWith("卡牌_", StringComparison.Ordinal) && k.EndsWith("_简介", StringComparison.Ordinal)).ToList();
        Assert.True(keys.Count > 20);
        foreach (var key in keys)
            foreach (var lang in new[] { "zh", "en" })
            {
                string text = 游戏文字.取(key, lang, W);
                Assert.True(text.Length < Manager_UI管理器.简介长文本, $"{key} ({lang}) has {text.Length} characters");
            }
    }
}
