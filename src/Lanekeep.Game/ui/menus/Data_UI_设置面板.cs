/*
 * Builds the settings panel and keeps its widgets in step with the stored preferences. 创建 lays out
 * the widgets, hooks their change handlers to the 存… methods and leaves the root hidden. Showing
 * the root triggers OnEnable, where 载入 copies the stored values into the widgets while _载入中 holds
 * the handlers back. After that a player's change goes straight to Prefs or, for the window,
 * through 窗口设置. Language takes its own path: 换语言 stores the choice, marks the world in _重开 and
 * reloads the scene, and 取出重开 hands that mark out once.
 */
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// One settings panel for the main menu and the battle: the four display toggles, both volumes, full screen or a
/// window and its size, and (on the main menu) the language. Every change is stored at once under the keys the
/// game reads ("设置_显示生命值" … "设置_音乐", "设置_全屏", "设置_窗口宽" / "设置_窗口高", "设置_英语").
/// </summary>
public sealed class Data_UI_设置面板 : Component
{
    [ContentField("Toggle for health bars (\"设置_显示生命值\").")] public UiToggle? 显示生命值;
    [ContentField("Toggle for damage numbers (\"设置_显示伤害\").")] public UiToggle? 显示伤害;
    [ContentField("Toggle for cell markers (\"设置_显示种植\").")] public UiToggle? 显示种植;
    [ContentField("Toggle for buff effects (\"设置_显示效果\").")] public UiToggle? 显示效果;
    [ContentField("Toggle for full screen (\"设置_全屏\").")] public UiToggle? 全屏;
    [ContentField("Sound-effect volume slider (\"设置_音效\").")] public UiSlider? 音效;
    [ContentField("Music volume slider (\"设置_音乐\").")] public UiSlider? 音乐;
    [ContentField("The window-size choices and the size each stands for.")] public List<(UiToggle toggle, int w, int h)> 尺寸 = new();
    [ContentField("Music that follows the slider while the panel is open (the menu's own music).")] public AudioSource? 音乐播放;
    [ContentField("Volume of that music at a full slider.", Unit = "share", Min = 0, Max = 1)] public float 音乐基础音量 = 0.6f;
    [ContentField("Run when the panel closes (a battle menu reloads its own widgets).")] public List<Action> 关闭时 = new();
    /// <summary>
    /// True only while 载入 sets the widgets; every 存… method returns without storing then, so a
    /// value read from the preferences is not taken for a player's change.
    /// </summary>
    private bool _载入中;

    protected override void OnEnable() => 载入();

    /// <summary>Sets every widget from the preferences without writing anything back.</summary>
    public void 载入()
    {
        _载入中 = true;
        设(显示生命值, Manager_UI管理器.键_显示生命值);
        设(显示伤害, Manager_UI管理器.键_显示伤害);
        设(显示种植, Manager_UI管理器.键_显示种植);
        设(显示效果, Manager_UI管理器.键_显示效果);
        if (音效.IsAlive()) 音效.Value = Prefs.GetFloat(Manager_UI管理器.键_音效, 1f);
        if (音乐.IsAlive()) 音乐.Value = Prefs.GetFloat(Manager_UI管理器.键_音乐, 1f);
        // The window's actual state wins; the stored preference is used only when there is no
        // window.
        if (全屏.IsAlive()) 全屏.IsOn = GameObject.World.Window?.Fullscreen ?? 窗口设置.全屏;
        var size = 窗口设置.窗口尺寸;
        // A valid stored size outside the offered list, such as 1366 × 768, matches no entry, so
        // every size toggle is set to off.
        foreach (var (t, w, h) in 尺寸)
            if (t.IsAlive()) t.IsOn = w == size.宽 && h == size.高;
        _载入中 = false;

        static void 设(UiToggle? t, string key)
        {
            // A missing key counts as on, and any stored value other than 1 as off.
            if (t.IsAlive()) t.IsOn = Prefs.GetInt(key, 1) == 1;
        }
    }

    private void 存开关(string key, bool on)
    {
        if (!_载入中) Prefs.SetInt(key, on ? 1 : 0);
    }

    private void 存音量(string key, float v)
    {
        if (_载入中) return;
        Prefs.SetFloat(key, v);
        // Only the music slider has a source to adjust while the panel is open. A slider at 0.5
        // with the default base of 0.6 plays at 0.3; the preference keeps the slider's own value,
        // not this product.
        if (key == Manager_UI管理器.键_音乐 && 音乐播放.IsAlive()) 音乐播放.Volume = 音乐基础音量 * Math.Clamp(v, 0, 1);
    }

    private void 存全屏(bool on)
    {
        // 设全屏 stores the choice and also acts on the window, so letting it run during loading
        // could switch or resize the window just by opening the panel.
        if (!_载入中) 窗口设置.设全屏(GameObject.World, on);
    }

    private void 存尺寸(bool on, int w, int h)
    {
        // Picking a size also switches the previous toggle off; that "off" report is ignored so
        // only the newly chosen size is stored and applied.
        if (_载入中 || !on) return;
        窗口设置.设尺寸(GameObject.World, w, h);
    }

    private static void 换语言(int en)
    {
        var w = World.Current;
        // A missing key counts as 0, Chinese. Pressing the button of the language already in use
        // therefore does not reload the scene.
        if (w == null || Prefs.GetInt(游戏文字.设置_英语, 0) == en) return;
        // Must be stored before the reload, because the new scene's texts read this preference to
        // pick their language.
        Prefs.SetInt(游戏文字.设置_英语, en);
        // Every text of the scene is built anew in the chosen language; the player is still in the panel.
        _重开.AddOrUpdate(w, true);
        w.LoadScene(w.ActiveSceneName);
    }

    /// <summary>
    /// Only the presence of a key matters, not its value. The keys are held weakly, so a mark
    /// nobody collects does not keep its world in memory.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, object> _重开 = new();

    /// <summary>True once after a language change rebuilt <paramref name="w"/>'s scene: its new panel opens again.</summary>
    public static bool 取出重开(World w) => _重开.Remove(w);

    /// <summary>
    /// Builds the panel (hidden) over <paramref name="canvas"/>; <paramref name="languages"/> adds the language row,
    /// which rebuilds the scene and so belongs to the main menu only.
    /// </summary>
    public static Data_UI_设置面板 创建(Transform canvas, bool languages)
    {
        var ink = UiBuild.Ink;
        var soft = new Color(0.36f, 0.25f, 0.15f, 1);
        var screen = UiBuild.Node(canvas, "设置").Stretch();
        UiBuild.Shade(screen.Transform, "遮挡", new Color(0.05f, 0.04f, 0.02f, 0.6f));
        var (frame, face) = UiBuild.Panel(screen.Transform, "面板", "面", Vector2.Zero, new Vector2(1040, languages ? 820 : 780));
        var f = face.Transform;
        // The component sits on the root that gets shown and hidden, so each showing reloads the
        // widgets. It is added before them because their handlers capture it.
        var p = screen.GameObject.AddComponent<Data_UI_设置面板>();

        文字(f, "标题", "设置_标题", 52, ink, new Vector2(0, -24), new Vector2(800, 66), TextAlign.Center, new Vector2(0.5f, 1));
        文字(f, "显示", "战斗_菜单_显示", 30, soft, new Vector2(60, -104), new Vector2(600, 38));
        p.显示生命值 = 开关(f, "显示生命值", "战斗_菜单_生命值条", new Vector2(60, -150), v => p.存开关(Manager_UI管理器.键_显示生命值, v));
        p.显示伤害 = 开关(f, "显示伤害", "战斗_菜单_伤害数字", new Vector2(540, -150), v => p.存开关(Manager_UI管理器.键_显示伤害, v));
        p.显示种植 = 开关(f, "显示种植", "战斗_菜单_种植标记", new Vector2(60, -206), v => p.存开关(Manager_UI管理器.键_显示种植, v));
        p.显示效果 = 开关(f, "显示效果", "战斗_菜单_增益效果", new Vector2(540, -206), v => p.存开关(Manager_UI管理器.键_显示效果, v));

        文字(f, "声音", "战斗_菜单_声音", 30, soft, new Vector2(60, -280), new Vector2(600, 38));
        p.音效 = 滑条(f, "音效", "战斗_菜单_音效", new Vector2(60, -328), v => p.存音量(Manager_UI管理器.键_音效, v));
        p.音乐 = 滑条(f, "音乐", "战斗_菜单_音乐", new Vector2(60, -388), v => p.存音量(Manager_UI管理器.键_音乐, v));

        文字(f, "窗口", "设置_窗口", 30, soft, new Vector2(60, -462), new Vector2(600, 38));
        p.全屏 = 开关(f, "全屏", "设置_全屏", new Vector2(60, -508), p.存全屏);
        // Shared by the size toggles so that one choice replaces another.
        var group = UiBuild.Node(f, "尺寸组", Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<UiToggleGroup>();
        for (int i = 0; i < 窗口设置.尺寸.Length; i++)
        {
            // Declared inside the loop, so each handler below captures its own width and height.
            var (w, h) = 窗口设置.尺寸[i];
            var t = UiBuild.Toggle(f, $"尺寸_{w}x{h}", string.Create(CultureInfo.InvariantCulture, $"{w}×{h}"), Vector2.Zero, new Vector2(210, 44), false, group);
            // Columns start at x = 60, 285, 510 and 735, the last ending at 945 of the panel's
            // 1040. A fifth size would end at 1170 and need another row.
            t.Rect().Place(new Vector2(0, 1), new Vector2(60 + i * 225, -564), new Vector2(210, 44), new Vector2(0, 1));
            t.OnValueChanged.Add(on => p.存尺寸(on, w, h));
            p.尺寸.Add((t, w, h));
        }

        if (languages)
        {
            文字(f, "语言", "菜单_语言", 30, soft, new Vector2(60, -638), new Vector2(600, 38));
            bool en = 游戏文字.英语;
            var zh = 游戏文字.按钮(f, "简体中文", "菜单_简体中文", Vector2.Zero, new Vector2(220, 60), () => 换语言(0));
            zh.Rect().Place(new Vector2(0, 1), new Vector2(60, -680), new Vector2(220, 60), new Vector2(0, 1));
            var english = 游戏文字.按钮(f, "English", "菜单_English", Vector2.Zero, new Vector2(220, 60), () => 换语言(1));
            english.Rect().Place(new Vector2(0, 1), new Vector2(300, -680), new Vector2(220, 60), new Vector2(0, 1));
            // The highlight is set once here and needs no update, since changing the language
            // rebuilds the panel.
            if ((en ? english : zh).TargetGraphic is UiImage chosen) chosen.Color = UiBuild.Leaf;
        }

        // Hides the panel first, then runs the closing actions in list order. The list is read at
        // the click, so actions added after 创建 returns are run too.
        var close = 游戏文字.按钮(f, "关闭", "设置_关闭", Vector2.Zero, new Vector2(240, 80), () =>
        {
            screen.GameObject.SetActive(false);
            foreach (var a in p.关闭时) a();
        });
        close.Rect().Place(new Vector2(1, 0), new Vector2(-40, 36), new Vector2(240, 80), new Vector2(1, 0));
        if (close.TargetGraphic is UiImage ci) ci.Color = UiBuild.Leaf;
        // Hidden only after everything is wired, so the first showing finds all widgets in place
        // and replaces their starting values with the stored ones.
        screen.GameObject.SetActive(false);
        return p;

        static void 文字(Transform parent, string name, string key, float size, Color color, Vector2 pos, Vector2 box,
            TextAlign align = TextAlign.Left, Vector2? anchor = null)
        {
            // Created empty and without a size: 翻译 supplies the wording in both languages, and
            // Place the position and box.
            var t = UiBuild.Text(parent, name, "", size, Vector2.Zero, Vector2.Zero, color);
            游戏文字.翻译(t, key);
            t.Align = align;
            t.AutoShrink = true;
            t.Rect().Place(anchor ?? new Vector2(0, 1), pos, box, anchor ?? new Vector2(0, 1));
        }

        static UiToggle 开关(Transform parent, string name, string key, Vector2 pos, Action<bool> changed)
        {
            var t = 游戏文字.选项(parent, name, key, Vector2.Zero, new Vector2(420, 44), true);
            t.Rect().Place(new Vector2(0, 1), pos, new Vector2(420, 44), new Vector2(0, 1));
            // Added after the toggle is created as on, so that starting value never reaches the
            // handler.
            t.OnValueChanged.Add(changed);
            return t;
        }

        static UiSlider 滑条(Transform parent, string name, string key, Vector2 pos, Action<float> changed)
        {
            var label = UiBuild.Text(parent, name + "_标签", "", 30, Vector2.Zero, Vector2.Zero, UiBuild.Ink);
            游戏文字.翻译(label, key);
            label.Align = TextAlign.Left;
            label.AutoShrink = true;
            label.Rect().Place(new Vector2(0, 1), pos, new Vector2(200, 44), new Vector2(0, 1));
            var s = UiBuild.Slider(parent, name, Vector2.Zero, new Vector2(520, 22));
            // The bar is 22 high beside a 44 high label, so moving it down by 11 centres it. For a
            // row at (60, -328) it lands at (300, -339).
            s.Rect().Place(new Vector2(0, 1), pos + new Vector2(240, -11), new Vector2(520, 22), new Vector2(0, 1));
            if (s.HandleRect?.GetComponent<UiImage>() is { } handle) handle.Color = UiBuild.Wood;
            s.OnValueChanged.Add(changed);
            return s;
        }
    }
}
