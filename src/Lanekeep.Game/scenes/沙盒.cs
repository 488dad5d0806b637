using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The sandbox: the battle field and interface in sandbox mode. The pool holds a free, always-ready card for
/// every unit there is, defenders and enemies alike; the panel at the right picks the side and facing of what
/// is placed and overrides its statistics. No waves come and nothing is lost: it is the place to try every
/// unit against every other.
/// </summary>
public static class 沙盒
{
    public const string 名字 = "沙盒";

    /// <summary>Set to let the spawner play its waves here as well (the sandbox is quiet by default).</summary>
    public static bool 刷怪;

    public static void Build(World w)
    {
        场景工具.相机();
        var gm = new GameObject("GameManager").AddComponent<Manager_游戏管理器>();
        gm.游戏属性_游戏速度 = 0;
        var area = 场地选择.场地;
        场景工具.背景(w, area.背景, area.底色 is { } sky ? Color.FromHex(sky) : null);
        Data_场景光照.创建(w, area.光照, area.下雪);

        var field = 战场布局.创建(w, 刷怪 ? w.Assets.Load<关卡数据>(area.关卡名) : null, 场地选择.网格(), 场地选择.格子图像());
        // An enemy walking off the left edge is simply gone here, not a lost battle.
        w.Destroy(field.失败边界);
        if (!刷怪) w.Destroy(field.刷怪器.GameObject);

        var ui = 战斗UI布局.创建(w, 卡牌(w), 0, 0, 30);
        var m = ui.管理器;
        m.沙盒_沙盒模式 = true;
        foreach (var card in ui.卡牌池)
        {
            // A unit with no card texts of its own goes by its name.
            if (card.Name.StartsWith("卡牌_沙盒_", StringComparison.Ordinal) && !游戏文字.有($"卡牌_{card.属性_单位名字}_名字", w))
                card.卡牌介绍_名字 = card.卡牌介绍_名字_En = card.属性_单位名字 ?? "";
            card.属性_阳光花费 = 0;
            card.属性_叶绿素花费 = 0;
            card.属性_冷却_上限 = 0;
            card.属性_冷却 = 0;
        }
        if (刷怪) field.刷怪器.WinPanl = ui.胜利面板;
        沙盒栏(m);
        new GameObject("沙盒重建").AddComponent<Data_沙盒重建>();
        TimeGame.创建();
    }

    /// <summary>
    /// The battle's pool first (with its removal and skill cards), then a card for every other unit template,
    /// defenders before enemies, by name. A unit without texts of its own still gets a card under its name.
    /// </summary>
    public static List<卡牌数据> 卡牌(World w)
    {
        var list = new List<卡牌数据>(w.Assets.Load<卡牌库>(卡牌库.资源名)?.卡牌 ?? new List<卡牌数据>());
        var covered = new HashSet<GameObject>(list.Where(c => c.模板 != null).Select(c => c.模板!));
        var units = w.Assets.Names<GameObject>()
            .Select(n => (name: n, tpl: w.Assets.Load<GameObject>(n)!))
            .Where(u => u.tpl.GetComponent<Data_单位主属性>() != null && !covered.Contains(u.tpl))
            .OrderBy(u => u.tpl.GetComponent<Data_单位主属性>()!.判断_阵营 == 2 ? 1 : 0)
            .ThenBy(u => u.name, StringComparer.Ordinal)
            .ToList();
        var lib = new 卡牌库();
        var errors = new List<ContentError>();
        foreach (var (name, tpl) in units)
        {
            var record = tpl.GetComponent<Data_单位主属性>()!;
            bool own = 游戏文字.有($"卡牌_{name}_名字", w);
            string picture = "ui/cards/" + name.ToLowerInvariant();
            var card = new System.Text.Json.Nodes.JsonObject
            {
                ["id"] = "沙盒_" + name,
                ["kind"] = "种植",
                ["unit"] = name,
                ["template"] = name,
                ["frame"] = record.判断_阵营 == 2 ? "技能" : "植物",
                ["faction"] = record.判断_阵营 == 2 ? 2 : 1,
                // Walkers have no planting media of their own; in the sandbox they stand on any ground cell.
                ["media"] = new System.Text.Json.Nodes.JsonArray("地面"),
                ["text"] = own ? $"卡牌_{name}" : "卡牌_单位",
            };
            if (w.Assets.Contains<Sprite>(picture)) card["picture"] = picture;
            卡牌数据.读取(w, "sandbox", new System.Text.Json.Nodes.JsonObject { ["cards"] = new System.Text.Json.Nodes.JsonArray(card) }.ToJsonString(), lib, errors);
        }
        foreach (var e in errors) Log.Warning("sandbox: " + e);
        list.AddRange(lib.卡牌);
        return list;
    }

    // ---------------------------------------------------------------- the sandbox bar

    private static readonly Color 淡墨 = new(0.36f, 0.25f, 0.15f, 1);

    /// <summary>Width of the sandbox panel in reference pixels; it stands over the bare ground right of the grid.</summary>
    public const float 栏宽 = 440;

    /// <summary>
    /// The panel at the right: side and facing as two radio pairs, and the six statistic fields. It stands over the
    /// ground where no enemy spawns in the sandbox, so the whole field stays in view beside it.
    /// </summary>
    private static void 沙盒栏(Manager_UI管理器 m)
    {
        // Under the battle canvas, so the choosing screen and the menu cover it.
        var canvas = UiBuild.Canvas("沙盒界面", 5);
        var frame = UiBuild.Image(canvas.Transform, "沙盒栏", Vector2.Zero, Vector2.Zero, UiBuild.DarkWood);
        frame.Rect().Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(栏宽, 740), new Vector2(1, 0));
        frame.CornerRadius = 26;
        Data_UI_避让区.标记(frame, 界面边.右);
        // It belongs to the battle: the choosing screen, which does not cover it all, shows without it.
        canvas.GameObject.AddComponent<Data_UI_战斗中显示>().目标 = frame.GameObject;
        var face = UiBuild.Image(frame.Transform, "面", Vector2.Zero, Vector2.Zero, UiBuild.Parchment);
        face.Rect().Stretch(8, 8, 8, 8);
        face.CornerRadius = 20;
        var f = face.Transform;

        m.沙盒_选项框_阵营1 = 开关对(f, m, "沙盒_阵营", "阵营1", "沙盒_阵营1", "阵营2", "沙盒_阵营2", 0, out var faction2);
        m.沙盒_选项框_阵营2 = faction2;
        m.沙盒_选项框_方向右 = 开关对(f, m, "沙盒_方向", "方向右", "沙盒_方向右", "方向左", "沙盒_方向左", 1, out var left);
        m.沙盒_选项框_方向左 = left;

        string[] keys = { "沙盒_生命值", "沙盒_防御", "沙盒_防具生命值", "沙盒_防具防御", "沙盒_攻击力", "沙盒_经验值" };
        var fields = new UiInputField[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            float x = 20 + i % 2 * 196, y = -236 - i / 2 * 122;
            var label = 游戏文字.文本(f, keys[i] + "_标签", keys[i], 26, Vector2.Zero, Vector2.Zero, 淡墨);
            label.Rect().Place(new Vector2(0, 1), new Vector2(x, y), new Vector2(188, 38), new Vector2(0, 1));
            label.Align = TextAlign.Left;
            label.AutoShrink = true;
            var field = UiBuild.InputField(f, keys[i], "", Vector2.Zero, new Vector2(188, 60), InputContentType.Decimal);
            field.Rect().Place(new Vector2(0, 1), new Vector2(x, y - 42), new Vector2(188, 60), new Vector2(0, 1));
            field.CharacterLimit = 9;
            if (field.Placeholder is UiText ph) 游戏文字.翻译(ph, "沙盒_留空");
            fields[i] = field;
        }
        m.沙盒_输入框_生命值 = fields[0];
        m.沙盒_输入框_防御 = fields[1];
        m.沙盒_输入框_防具生命值 = fields[2];
        m.沙盒_输入框_防具防御 = fields[3];
        m.沙盒_输入框_攻击力 = fields[4];
        m.沙盒_输入框_经验值 = fields[5];
        场地按钮(f);
    }

    /// <summary>
    /// The field: which area's grid (five or six rows) and which terrain. A change builds the sandbox anew on
    /// the chosen field; the loadout is kept by the choosing screen as for any battle.
    /// </summary>
    private static void 场地按钮(Transform f)
    {
        const float y = -604;
        var label = 游戏文字.文本(f, "沙盒_场地_标签", "沙盒_场地", 26, Vector2.Zero, Vector2.Zero, 淡墨);
        label.Rect().Place(new Vector2(0, 1), new Vector2(20, y), new Vector2(384, 38), new Vector2(0, 1));
        label.Align = TextAlign.Left;
        label.AutoShrink = true;
        var area = UiBuild.Button(f, "场地", 游戏文字.当前(场地选择.场地.文字键), Vector2.Zero, new Vector2(188, 60));
        area.Rect().Place(new Vector2(0, 1), new Vector2(20, y - 42), new Vector2(188, 60), new Vector2(0, 1));
        area.OnClick.Add(() => { 场地选择.下一场地(); 重建(); });
        var terrain = UiBuild.Button(f, "地形", 场地选择.地形 is { } t ? 游戏文字.当前("地形_" + t) : 游戏文字.当前("沙盒_原有地形"),
            Vector2.Zero, new Vector2(188, 60));
        terrain.Rect().Place(new Vector2(0, 1), new Vector2(216, y - 42), new Vector2(188, 60), new Vector2(0, 1));
        terrain.OnClick.Add(() => { 场地选择.下一地形(); 重建(); });
    }

    private static void 重建()
    {
        if (World.Current is { } w) Data_沙盒重建.重建(w);
    }

    /// <summary>A label over a row of two toggles, the first on; each change goes to the manager's radio-pair rule.</summary>
    private static UiToggle 开关对(Transform parent, Manager_UI管理器 m, string labelKey, string nameA, string keyA, string nameB, string keyB,
        int row, out UiToggle b)
    {
        float y = -16 - row * 104;
        var label = 游戏文字.文本(parent, labelKey, labelKey, 28, Vector2.Zero, Vector2.Zero, 淡墨);
        label.Rect().Place(new Vector2(0, 1), new Vector2(20, y), new Vector2(380, 40), new Vector2(0, 1));
        label.Align = TextAlign.Left;
        label.AutoShrink = true;
        var a = 游戏文字.选项(parent, nameA, keyA, Vector2.Zero, new Vector2(188, 50), true);
        a.Rect().Place(new Vector2(0, 1), new Vector2(20, y - 44), new Vector2(188, 50), new Vector2(0, 1));
        b = 游戏文字.选项(parent, nameB, keyB, Vector2.Zero, new Vector2(188, 50), false);
        b.Rect().Place(new Vector2(0, 1), new Vector2(216, y - 44), new Vector2(188, 50), new Vector2(0, 1));
        a.OnValueChangedCalls.Add(new UiCall(m, nameof(Manager_UI管理器.更新_UI_选项框_沙盒), a));
        b.OnValueChangedCalls.Add(new UiCall(m, nameof(Manager_UI管理器.更新_UI_选项框_沙盒), b));
        return a;
    }
}
