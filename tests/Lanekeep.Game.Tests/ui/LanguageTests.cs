/*
 * Checks that the language stored under 设置_英语 reaches the toggles, the texts and the next session.
 * ManagerScene supplies a small scene with two toggles, and _builds counts how often it is built,
 * which reveals a reload. Other tests load the real main menu or the game content. Preferences
 * outlive NewWorld, and that is how a restart is played through.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

public class LanguageTests : MenuFixture
{
    private int _builds;

    public LanguageTests() => 广告桥.当前 = new 记录广告桥();

    /// <summary>The manager with two toggles both on, bound by fixed arguments, as the scene data could have them.</summary>
    private Manager_主界面UI管理器 ManagerScene()
    {
        _builds++;
        var canvas = UiBuild.Canvas().Transform;
        var m = new GameObject("menu").AddComponent<Manager_主界面UI管理器>();
        m.UI_选项框_语言_简体中文 = UiBuild.Toggle(canvas, "zh", "简体中文", new(-200, 0), new(200, 50), true);
        m.UI_选项框_语言_English = UiBuild.Toggle(canvas, "en", "English", new(200, 0), new(200, 50), true);
        // The argument is fixed, so the handler gets the same number when a toggle goes off as
        // when it goes on.
        m.UI_选项框_语言_简体中文.OnValueChangedCalls.Add(new UiCall(m, nameof(m.事件_语言切换), 0));
        m.UI_选项框_语言_English.OnValueChangedCalls.Add(new UiCall(m, nameof(m.事件_语言切换), 1));
        return m;
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]   // anything but 1 is Chinese
    public void Setting_the_toggles_at_start_writes_nothing(int? stored, bool english)
    {
        if (stored is int s) Prefs.SetInt("设置_英语", s);
        // Saving clears the dirty flag, so a write made while the scene starts will show up below.
        Prefs.Save();
        W.RegisterScene("m", _ => ManagerScene());
        W.LoadScene("m");
        var m = W.FindAll<Manager_主界面UI管理器>().Single();
        Run(3);
        Assert.False(Prefs.Current.IsDirty);
        // With nothing stored, the key must still be missing afterwards; writing the default
        // language would also count as a change.
        Assert.Equal(stored.HasValue, Prefs.HasKey("设置_英语"));
        // Both toggles start on, so one has to be corrected. A second build would mean that this
        // correction was taken for a switch by the player.
        Assert.Equal(1, _builds);
        Assert.False(m.状态_语言设定);
        Assert.Equal(english, m.UI_选项框_语言_English!.IsOn);
        Assert.Equal(!english, m.UI_选项框_语言_简体中文!.IsOn);
    }

    [Fact]
    public void A_later_switch_stores_the_language_and_builds_the_scene_anew()
    {
        W.RegisterScene("m", _ => ManagerScene());
        W.LoadScene("m");
        // These frames let the start-up correction finish, so that the next change counts as a
        // real switch.
        Run(2);
        W.FindAll<Manager_主界面UI管理器>().Single().UI_选项框_语言_English!.IsOn = true;
        Run(1);
        Assert.Equal(1, Prefs.GetInt("设置_英语"));
        // The first build comes from LoadScene, the second from the switch.
        Assert.Equal(2, _builds);
    }

    [Theory]
    [InlineData(0, "菜单")]
    [InlineData(1, "Menu")]
    [InlineData(3, "菜单")]
    public void A_translated_text_shows_the_chosen_language(int stored, string shown)
    {
        Prefs.SetInt("设置_英语", stored);
        var t = UiBuild.Text(UiBuild.Canvas().Transform, "t", "菜单", 30, default, new(200, 50));
        // The text already on the label serves as the Chinese version, so English is the one that
        // has to be supplied.
        t.GameObject.AddComponent<Data_文字翻译>().翻译En = "Menu";
        Run(1);
        Assert.Equal(shown, t.Text);
    }

    private List<UiText> MenuTexts() => W.FindAll<UiText>().Where(t => t.Text.Length > 0).ToList();

    [Fact]
    public void Switching_the_menu_to_English_and_back_survives_a_restart()
    {
        W.LoadScene(主菜单.名字);
        Run(2);
        // The texts are copied as strings, because the objects that show them are replaced by the
        // switch and the restart.
        var chinese = MenuTexts().Select(t => t.Text).ToList();
        Assert.Contains("选择关卡", chinese);

        Tap(Object("主界面UI/语言/English"));
        Run(1);
        Assert.Equal(1, Prefs.GetInt("设置_英语"));
        Assert.Contains("Choose a level", MenuTexts().Select(t => t.Text));
        Assert.True(Get<UiToggle>("主界面UI/语言/English").IsOn);

        NewWorld();   // the game closed and opened again: only the preferences remain
        W.LoadScene(主菜单.名字);
        Run(2);
        Assert.Contains("Choose a level", MenuTexts().Select(t => t.Text));
        Assert.True(Get<UiToggle>("主界面UI/语言/English").IsOn);
        Assert.False(Get<UiToggle>("主界面UI/语言/简体中文").IsOn);

        Tap(Object("主界面UI/语言/简体中文"));
        Run(1);
        Assert.Equal(0, Prefs.GetInt("设置_英语"));
        // Sorting makes the comparison independent of the order in which the rebuilt objects are
        // found.
        Assert.Equal(chinese.Order(), MenuTexts().Select(t => t.Text).Order());
    }

    [Fact]
    public void Every_fixed_menu_text_comes_from_the_text_files_in_both_languages()
    {
        W.LoadScene(主菜单.名字);
        Run(2);
        var fixedTexts = W.FindAll<Data_文字翻译>().ToList();
        // Without a minimum count the loop below would pass on a menu in which no translated text
        // was found.
        Assert.True(fixedTexts.Count >= 10);
        foreach (var t in fixedTexts)
        {
            var text = t.GetComponent<UiText>()!.Text;
            // A key missing from the table comes back unchanged, so a text that still starts with
            // a key prefix has no entry.
            Assert.False(text.StartsWith("菜单_") || text.StartsWith("休息_"), $"text key shown raw: {text}");
            Assert.False(string.IsNullOrWhiteSpace(t.翻译En), $"no English for '{text}'");
        }
        // Every visible text of the menu is translated, except the level numbers and the panels' dynamic texts.
        foreach (var t in MenuTexts().Where(t => t.IsActiveAndEnabled))
            Assert.True(t.GetComponent<Data_文字翻译>() != null || int.TryParse(t.Text, out _), $"'{t.Text}' is not translated");
    }

    [Fact]
    public void Game_content_registers_the_text_table_for_the_scenes()
    {
        GameContent.宽松精灵 = true;
        var c = GameContent.Load(W);
        Assert.Empty(c.Errors);
        // The placeholder is still there: the lookup returns the pattern, and filling in the
        // seconds is left to the caller.
        Assert.Equal("Bonus level: unlocking in {0} s", 游戏文字.取("广告_奖励倒计时", "en", W));
        Assert.Equal("no_such_key", 游戏文字.取("no_such_key", "en", W));
    }
}
