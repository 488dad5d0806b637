/*
 * Drives the main menu's settings panel with simulated taps, then checks what reaches Prefs and
 * the window. OpenPanel installs the recording window, loads the menu and taps its settings
 * button; values a test wants shown must be in Prefs before that call. The overlap test builds the
 * panel itself in both variants, and the last test reads the window settings with no scene at all.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

/// <summary>The main menu's settings panel: every setting stored at once, the window asked through its seam.</summary>
public class SettingsPanelTests : MenuFixture
{
    /// <summary>
    /// Logs each call as text in call order, so a test can compare the whole sequence and catch an
    /// extra or misplaced call.
    /// </summary>
    private sealed class 假窗口 : IWindowControl
    {
        public bool Fullscreen { get; private set; }
        public List<string> Calls { get; } = new();
        public void SetFullscreen(bool on) { Fullscreen = on; Calls.Add($"full {on}"); }
        public void SetSize(int width, int height) => Calls.Add($"size {width}x{height}");
    }

    private readonly 假窗口 _window = new();

    /// <summary>
    /// The window is installed before the scene loads, so that calls made during loading are
    /// recorded too. Single fails if the menu holds no panel or more than one.
    /// </summary>
    private Data_UI_设置面板 OpenPanel()
    {
        W.Window = _window;
        W.LoadScene(主菜单.名字);
        Run(2);
        Tap(Object("主界面UI/设置按钮"));
        Run(1);
        var panel = W.FindAll<Data_UI_设置面板>().Single();
        Assert.True(panel.GameObject.ActiveInHierarchy);
        return panel;
    }

    [Fact]
    public void Opening_the_panel_shows_the_stored_settings_and_writes_nothing()
    {
        Prefs.SetInt("设置_显示伤害", 0);
        Prefs.SetFloat("设置_音乐", 0.25f);
        Prefs.SetInt("设置_窗口宽", 1600);
        Prefs.SetInt("设置_窗口高", 900);
        // Saving first means that IsDirty below can only be set by what opening the panel writes.
        Prefs.Save();
        var panel = OpenPanel();
        Assert.True(panel.显示生命值!.IsOn);
        Assert.False(panel.显示伤害!.IsOn);
        Assert.Equal(0.25f, panel.音乐!.Value);
        // Listing all the sizes that are on also proves that exactly one is.
        Assert.Equal(new[] { "1600x900" }, panel.尺寸.Where(s => s.toggle.IsOn).Select(s => $"{s.w}x{s.h}"));
        Assert.False(Prefs.Current.IsDirty);
        Assert.Empty(_window.Calls);
    }

    [Fact]
    public void Each_change_is_stored_and_the_window_follows()
    {
        var panel = OpenPanel();
        Tap(panel.显示种植!.GameObject);
        // The fallback of 1 differs from the expected 0, so a key that was never written fails
        // here.
        Assert.Equal(0, Prefs.GetInt("设置_显示种植", 1));
        panel.音效!.Value = 0.4f;
        Assert.Equal(0.4f, Prefs.GetFloat("设置_音效"));
        Tap(panel.尺寸.Single(s => s.w == 1920).toggle.GameObject);
        Assert.Equal((1920, 1080), (Prefs.GetInt("设置_窗口宽"), Prefs.GetInt("设置_窗口高")));
        Tap(panel.全屏!.GameObject);
        Assert.Equal(1, Prefs.GetInt("设置_全屏"));
        Tap(panel.全屏.GameObject);
        // Three taps give four calls: leaving fullscreen also sends the stored size again.
        Assert.Equal(new[] { "size 1920x1080", "full True", "full False", "size 1920x1080" }, _window.Calls);

        // The next start puts the stored window back.
        var next = new 假窗口();
        W.Window = next;
        窗口设置.应用(W);
        Assert.Equal(new[] { "size 1920x1080", "full False" }, next.Calls);
    }

    [Theory]
    [InlineData(true)]    // the main menu's, with the language row
    [InlineData(false)]   // the battle's
    public void No_two_controls_of_the_panel_overlap(bool languages)
    {
        W.LoadScene(主菜单.名字);
        Run(2);
        var panel = Data_UI_设置面板.创建(Object("主界面UI").Transform, languages);
        panel.GameObject.SetActive(true);
        Run(1);
        var rects = panel.GameObject.GetComponentsInChildren<UiSelectable>()
            .Where(c => c is UiButton or UiToggle).Select(c => (c.Name, r: c.Rect().ScreenRect)).ToList();
        // Guards against an empty pass: with no controls found, the loops below would check
        // nothing.
        Assert.True(rects.Count >= 10);
        // The ordinal name order takes a pair of differently named controls once and never a
        // control with itself. Strict comparisons let edges touch: a control ending at X 10 does
        // not overlap one starting at X 10.
        foreach (var a in rects)
            foreach (var b in rects)
                if (string.CompareOrdinal(a.Name, b.Name) < 0)
                    Assert.False(a.r.X < b.r.X + b.r.W && b.r.X < a.r.X + a.r.W && a.r.Y < b.r.Y + b.r.H && b.r.Y < a.r.Y + a.r.H,
                        $"{a.Name} overlaps {b.Name}");
    }

    [Fact]
    public void The_language_buttons_store_the_language_and_rebuild_the_menu()
    {
        OpenPanel();
        Tap(Object("主界面UI/设置/面板/面/English"));
        Run(1);
        Assert.Equal(1, Prefs.GetInt("设置_英语"));
        Assert.Equal("Settings", Object("主界面UI/设置按钮/Label").GetComponent<UiText>()!.Text);
        // The rebuilt menu keeps the panel open, now in English; leaving the menu and coming back finds it closed.
        Assert.True(W.FindAll<Data_UI_设置面板>().Single().GameObject.ActiveInHierarchy);
        Assert.Equal("Settings", Object("主界面UI/设置/面板/面/标题").GetComponent<UiText>()!.Text);
        W.LoadScene(主菜单.名字);
        Run(1);
        Assert.False(W.FindAll<Data_UI_设置面板>().Single().GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 50)]
    [InlineData(99999, 720)]
    public void A_silly_stored_size_falls_back_to_the_first_offered(int w, int h)
    {
        Prefs.SetInt("设置_窗口宽", w);
        Prefs.SetInt("设置_窗口高", h);
        Assert.Equal(窗口设置.尺寸[0], 窗口设置.窗口尺寸);
    }
}
