using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The game's texts by key, as content/texts/*.json gives them ({ "key": { "zh": "…", "en": "…" } }), and the
/// builders that put a fixed text into a scene in Chinese with its English kept for <see cref="Data_文字翻译"/>.
/// </summary>
public static class 游戏文字
{
    /// <summary>
    /// The smallest text on the 1920 × 1080 interface (16 pixels in a 1280 × 720 window): text that shrinks to fit
    /// stops here and wraps or is laid out wider instead.
    /// </summary>
    public const float 最小字号 = 24;

    /// <summary>Name of the text table among the world's assets (GameContent registers it).</summary>
    public const string 资源名 = "texts";
    public const string 设置_英语 = "设置_英语";

    /// <summary>English is chosen: the stored "设置_英语" is exactly 1.</summary>
    public static bool 英语 => 英语偏好.值 == 1;

    // Read by texts made every frame: looked up again only after the preferences change.
    private static readonly 缓存偏好 英语偏好 = new(设置_英语, 0);

    private static Dictionary<string, Dictionary<string, string>>? 文字表(World? w) =>
        w?.Assets.Load<Dictionary<string, Dictionary<string, string>>>(资源名);

    /// <summary>The text of <paramref name="key"/> in one language ("zh" or "en"); the key itself when the table lacks it.</summary>
    public static string 取(string key, string 语言, World? w = null)
    {
        var table = 文字表(w ?? World.Current);
        if (table != null && table.TryGetValue(key, out var byLang))
        {
            if (byLang.TryGetValue(语言, out var s)) return s;
            // A text without its English still shows something readable.
            if (byLang.TryGetValue("zh", out var zh)) return zh;
        }
        return 内置.TryGetValue(key, out var builtIn) ? (语言 == "en" ? builtIn.en : builtIn.zh) : key;
    }

    /// <summary>
    /// The few texts that must read properly even when content/texts is missing or damaged: the panel that
    /// says a battle cannot load is shown exactly when content is in trouble.
    /// </summary>
    private static readonly Dictionary<string, (string zh, string en)> 内置 = new()
    {
        ["战斗_无法载入标题"] = ("这一关无法载入", "This level could not be loaded"),
        ["战斗_无法载入说明"] = ("游戏文件缺失或已损坏，这一关不能开始。你的进度没有改变。", "Game files are missing or damaged, so this level cannot start. Your progress is unchanged."),
        ["战斗_主菜单"] = ("主菜单", "Main menu"),
    };

    public static bool 有(string key, World? w = null) => 文字表(w ?? World.Current)?.ContainsKey(key) == true;

    /// <summary>The text of <paramref name="key"/> in the chosen language (for texts made while the game runs).</summary>
    public static string 当前(string key) => 取(key, 英语 ? "en" : "zh");

    /// <summary>
    /// Gives a text widget its Chinese text from the table and a translation that swaps in the English;
    /// <paramref name="args"/> fill the text's {0}, {1} … in both languages.
    /// </summary>
    public static Data_文字翻译 翻译(UiText text, string key, params object[] args)
    {
        text.Text = 格式(取(key, "zh", text.GameObject.World), args);
        var t = text.GameObject.GetComponent<Data_文字翻译>() ?? text.GameObject.AddComponent<Data_文字翻译>();
        t.翻译En = 格式(取(key, "en", text.GameObject.World), args);
        return t;
    }

    /// <summary>string.Format that shows the text as written when its placeholders are wrong (a typo in a text file).</summary>
    public static string 格式(string text, params object[] args)
    {
        if (args.Length == 0) return text;
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args); }
        catch (FormatException) { return text; }
    }

    /// <summary>A fixed text widget: Chinese as built, English when chosen.</summary>
    public static UiText 文本(Transform parent, string name, string key, float fontSize, Vector2 position, Vector2 size, Color? color = null)
    {
        var t = UiBuild.Text(parent, name, "", fontSize, position, size, color);
        翻译(t, key);
        return t;
    }

    /// <summary>A wooden button whose label is a fixed text.</summary>
    public static UiButton 按钮(Transform parent, string name, string key, Vector2 position, Vector2 size, Action? onClick = null)
    {
        var b = UiBuild.Button(parent, name, "", position, size, onClick);
        翻译(b.Transform.Find("Label")!.GameObject.GetComponent<UiText>()!, key);
        return b;
    }

    /// <summary>A check box whose label is a fixed text.</summary>
    public static UiToggle 选项(Transform parent, string name, string key, Vector2 position, Vector2 size, bool isOn, UiToggleGroup? group = null)
    {
        var tg = UiBuild.Toggle(parent, name, "", position, size, isOn, group);
        翻译(tg.Transform.Find("Label")!.GameObject.GetComponent<UiText>()!, key);
        return tg;
    }
}
