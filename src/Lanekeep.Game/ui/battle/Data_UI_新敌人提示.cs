using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// Remembers which enemy kinds the player has met in a battle ("MetEnemies", for the almanac) and, past the
/// first level, says in one line who the newcomer is when a kind shows up for the first time.
/// </summary>
public sealed class Data_UI_新敌人提示 : Component
{
    public const string 键_已遇敌人 = "MetEnemies";
    public const float 显示时长 = 7f;

    [ContentField("The one-line hint.")] public UiText? UI_文字;
    [ContentField("The hint's backing, shown with it.")] public GameObject? 面板;
    [ContentField("Whether this battle names newcomers (not on the first level, which teaches instead).")] public bool 显示提示 = true;

    private int _已看;
    private float _剩余;

    /// <summary>The enemy kinds met so far, by unit name.</summary>
    public static SortedSet<string> 已遇() =>
        new(Prefs.GetString(键_已遇敌人, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), StringComparer.Ordinal);

    /// <summary>Marks a kind as met; true when it is new.</summary>
    public static bool 记录(string name)
    {
        var met = 已遇();
        if (!met.Add(name)) return false;
        Prefs.SetString(键_已遇敌人, string.Join(",", met));
        return true;
    }

    protected override void Update()
    {
        var gm = Manager_游戏管理器.GetManager;
        if (gm.IsAlive())
        {
            // The registry only grows: each record is looked at once.
            var all = gm.Obj总单位集;
            for (; _已看 < all.Count; _已看++)
            {
                var u = all[_已看];
                if (!u.IsAlive() || u.判断_阵营 != 2 || string.IsNullOrEmpty(u.属性_名字)) continue;
                if (记录(u.属性_名字) && 显示提示) 显示(u.属性_名字);
            }
        }
        if (_剩余 > 0 && (_剩余 -= Time.UnscaledDeltaTime) <= 0 && 面板.IsAlive()) 面板.SetActive(false);
    }

    private void 显示(string name)
    {
        if (!UI_文字.IsAlive()) return;
        string key = $"卡牌_{name}_";
        string 名字 = 游戏文字.有(key + "名字") ? 游戏文字.当前(key + "名字") : name;
        string 简介 = 游戏文字.有(key + "简介") ? 第一句(游戏文字.当前(key + "简介")) : "";
        UI_文字.Text = 游戏文字.格式(游戏文字.当前("提示_新敌人"), 名字, 简介);
        if (面板.IsAlive()) 面板.SetActive(true);
        _剩余 = 显示时长;
    }

    /// <summary>The first sentence of a description, so the hint stays one line.</summary>
    public static string 第一句(string text)
    {
        int end = text.IndexOfAny(['。', '！', '.', '!']);
        return end < 0 ? text : text[..(end + 1)];
    }

    /// <summary>Builds the hint line at the top of the field, hidden until a newcomer comes.</summary>
    public static Data_UI_新敌人提示 创建(Transform canvas, bool 显示提示)
    {
        var frame = UiBuild.Image(canvas, "新敌人", Vector2.Zero, Vector2.Zero, new Color(0.23f, 0.14f, 0.07f, 0.85f));
        frame.CornerRadius = 18;
        frame.RaycastTarget = false;
        frame.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -214), new Vector2(1200, 60), new Vector2(0.5f, 1));
        var text = UiBuild.Text(frame.Transform, "文字", "", 28, Vector2.Zero, Vector2.Zero, UiBuild.Parchment);
        text.Rect().Stretch(20, 4, 20, 4);
        text.AutoShrink = true;
        frame.GameObject.SetActive(false);
        var below = canvas.Find("选卡界面");
        if (below != null) frame.Transform.SetSiblingIndex(below.SiblingIndex);
        var c = canvas.GameObject.AddComponent<Data_UI_新敌人提示>();
        c.UI_文字 = text;
        c.面板 = frame.GameObject;
        c.显示提示 = 显示提示;
        return c;
    }
}
