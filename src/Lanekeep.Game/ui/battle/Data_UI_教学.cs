using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The first battle teaches: on level 1 of the lawn, the first time (or again when asked for from the main menu),
/// a line at the bottom says what to do next and an arrow points at the place: take the producer and the shooter,
/// start, pick the producer, plant it, collect sunshine by moving over it, and plant a shooter in the row of the
/// first enemy. Each hint waits for the action; the skip button ends it. Nothing of the battle's rules changes.
/// </summary>
public sealed class Data_UI_教学 : Component
{
    public const string 键_完成 = "TutorialDone";
    public const string 键_重玩 = "TutorialReplay";
    public const string 生产者 = "Merrowin", 射手 = "Jaskin";

    public enum 步骤 { 选生产者, 选射手, 开始, 选卡, 种植, 收集, 射手, 完成, 结束 }

    [ContentField("The hint line.")]
    public UiText? UI_文字;
    [ContentField("The arrow that points at the place of the hint.")]
    public UiImage? UI_箭头;
    [ContentField("The arrow pointing down, over a place.")]
    public Sprite? 箭头向下;
    [ContentField("The arrow pointing up, under a place near the top edge.")]
    public Sprite? 箭头向上;
    [ContentField("The hint panel at the bottom of the battle.")]
    public GameObject? 面板;
    [ContentField("The battle canvas the arrow is placed on.")]
    public UiRect? 画布;

    public 步骤 当前步骤 { get; private set; } = 步骤.选生产者;
    /// <summary>Where the arrow points now, in window pixels, or null.</summary>
    public Vector2? 指向 { get; private set; }
    private int _上次阳光 = -1;
    private float _完成计时;
    private string? _上次提示;
    private Vector2? _上次指向;

    /// <summary>The lawn's level 1, not yet taught (or asked for again), with a person at the controls.</summary>
    public static bool 应开始(World w, 战区 area) =>
        area == 战区.草坪 && Prefs.GetInt(area.选择键, 0) == 1 && !LaunchOptions.Of(w).Autoplay &&
        (Prefs.GetInt(键_完成, 0) != 1 || Prefs.GetInt(键_重玩, 0) == 1);

    /// <summary>The main menu's tutorial button: level 1 once more, taught.</summary>
    public static void 请求重玩()
    {
        Prefs.SetInt(键_重玩, 1);
        Prefs.SetInt(LevelManager.键_选择关卡, 1);
    }

    public void 事件_跳过() => 结束();

    private void 结束()
    {
        当前步骤 = 步骤.结束;
        Prefs.SetInt(键_完成, 1);
        Prefs.DeleteKey(键_重玩);
        if (面板.IsAlive()) 面板.SetActive(false);
        if (UI_箭头.IsAlive()) UI_箭头.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        var m = Manager_UI管理器.GetManager;
        if (当前步骤 == 步骤.结束 || !m.IsAlive()) return;
        // A lost battle is no time for lessons; the next try teaches again.
        // This battle's own outcome: the world's result outlives the scene in a window run.
        bool won = GameObject.World.FindAll<Data_刷怪器>().FirstOrDefault() is { 未胜利: false };
        if (m.状态_失败 || won)
        {
            if (面板.IsAlive()) 面板.SetActive(false);
            if (UI_箭头.IsAlive()) UI_箭头.GameObject.SetActive(false);
            if (won) 结束();
            return;
        }
        前进(m);
        string key = 当前步骤 switch
        {
            步骤.选生产者 => "教学_选生产者",
            步骤.选射手 => "教学_选射手",
            步骤.开始 => "教学_开始",
            步骤.选卡 => "教学_选卡",
            步骤.种植 => "教学_种植",
            步骤.收集 => 指向 == null ? "教学_等待阳光" : "教学_收集",
            步骤.射手 => 指向 == null ? "教学_等待敌人" : "教学_射手",
            _ => "教学_完成",
        };
        if (UI_文字.IsAlive()) UI_文字.Text = 游戏文字.当前(key);
        if (key != _上次提示 || (指向 is { } p && (_上次指向 is not { } q || Vector2.Distance(p, q) > 24)))
        {
            _上次提示 = key;
            _上次指向 = 指向;
            Log.Debug($"tutorial: {key} at {(指向 is { } at ? $"{at.X:0},{at.Y:0}" : "-")}");
        }
        放箭头();
        if (当前步骤 == 步骤.完成 && (_完成计时 += Time.UnscaledDeltaTime) > 6f) 结束();
    }

    /// <summary>Moves on past every step whose action is done, and finds the place of the current one.</summary>
    private void 前进(Manager_UI管理器 m)
    {
        指向 = null;
        var slots = Data_UI_卡牌.子卡牌(m.UI_携带卡牌框).ToList();
        bool 已带(string n) => slots.Any(c => c.属性_单位名字 == n && c.属性_单位 != null);
        var units = 单位().ToList();
        bool 有生产者 = units.Any(u => u.判断_阵营 == 1 && u.属性_名字 == 生产者);
        int sun = m.属性_阳光;
        bool collected = _上次阳光 >= 0 && sun > _上次阳光;
        _上次阳光 = sun;

        if (当前步骤 == 步骤.选生产者 && 已带(生产者)) 当前步骤 = 步骤.选射手;
        if (当前步骤 == 步骤.选射手 && 已带(射手)) 当前步骤 = 步骤.开始;
        if (当前步骤 <= 步骤.开始 && m.状态_开始战斗) 当前步骤 = 步骤.选卡;
        if (当前步骤 == 步骤.选卡 && (有生产者 || 选中(m) == 生产者)) 当前步骤 = 步骤.种植;
        if (当前步骤 == 步骤.种植 && !有生产者 && 选中(m) != 生产者) 当前步骤 = 步骤.选卡;
        if (当前步骤 == 步骤.种植 && 有生产者) 当前步骤 = 步骤.收集;
        if (当前步骤 == 步骤.收集 && collected) 当前步骤 = 步骤.射手;

        var cam = GameObject.World.MainCamera;
        switch (当前步骤)
        {
            case 步骤.选生产者: 指向 = 卡牌位置(m.UI_选择卡牌框, 生产者); break;
            case 步骤.选射手: 指向 = 卡牌位置(m.UI_选择卡牌框, 射手); break;
            case 步骤.开始:
                if (m.UI_选卡界面?.GameObject.GetComponentsInChildren<UiButton>().FirstOrDefault(b => b.Name == "开始战斗") is { } start)
                    指向 = 上沿(start);
                break;
            case 步骤.选卡: 指向 = 卡牌位置(m.UI_携带卡牌框, 生产者); break;
            case 步骤.种植:
                if (cam != null && 空格子(null) is { } cell) 指向 = cam.WorldToScreen(new Vector2(cell.X, cell.Y));
                break;
            case 步骤.收集:
                if (cam != null && GameObject.World.FindAllWithTag(Data_阳光.标签).FirstOrDefault() is { } pickup)
                    指向 = cam.WorldToScreen(new Vector2(pickup.Transform.Position.X, pickup.Transform.Position.Y + 0.4f));
                break;
            case 步骤.射手:
                var enemy = units.Where(u => u.判断_阵营 == 2).OrderBy(u => u.Transform.Position.X).FirstOrDefault();
                if (enemy == null || cam == null) break;
                float rowY = 行中心(enemy.Transform.Position.Y);
                if (units.Any(u => u.判断_阵营 == 1 && u.属性_名字 == 射手 && MathF.Abs(行中心(u.Transform.Position.Y) - rowY) < 0.01f))
                {
                    当前步骤 = 步骤.完成;
                    break;
                }
                if (选中(m) != 射手) 指向 = 卡牌位置(m.UI_携带卡牌框, 射手);
                else if (空格子(rowY) is { } target) 指向 = cam.WorldToScreen(new Vector2(target.X, target.Y));
                break;
        }
    }

    private static string? 选中(Manager_UI管理器 m) => m.卡牌_选中卡牌.IsAlive() ? m.卡牌_选中卡牌.属性_单位名字 : null;

    private static IEnumerable<Data_单位主属性> 单位()
    {
        var gm = Manager_游戏管理器.GetManager;
        if (gm == null) yield break;
        foreach (var u in gm.Obj总单位集) if (u.IsAlive()) yield return u;
    }

    /// <summary>The y of the row of cells nearest to a height on the field.</summary>
    private float 行中心(float y)
    {
        float best = y, d = float.MaxValue;
        foreach (var c in GameObject.World.FindAll<Data_地图格子>())
        {
            float e = MathF.Abs(c.Transform.Position.Y - y - 0.3f);
            if (e < d) { d = e; best = c.Transform.Position.Y; }
        }
        return best;
    }

    /// <summary>A free cell near the house: in the given row, or in the middle row.</summary>
    private Vector3? 空格子(float? rowY)
    {
        var cells = GameObject.World.FindAll<Data_地图格子>().ToList();
        if (cells.Count == 0) return null;
        float y = rowY ?? cells.Select(c => c.Transform.Position.Y).Distinct().Order().ElementAt(cells.Select(c => c.Transform.Position.Y).Distinct().Count() / 2);
        var free = cells.Where(c => MathF.Abs(c.Transform.Position.Y - y) < 0.01f && !c.状态_存在普通单位 && !c.属性_存在单位.Any(u => u.IsAlive()))
            .OrderBy(c => c.Transform.Position.X).ToList();
        // The second column leaves the first for producers.
        var cell = free.Count > 1 && rowY != null ? free[1] : free.FirstOrDefault();
        return cell?.Transform.Position;
    }

    private static Vector2? 卡牌位置(Transform? parent, string unit) =>
        Data_UI_卡牌.子卡牌(parent).FirstOrDefault(c => c.属性_单位名字 == unit) is { } card && card.GameObject.ActiveInHierarchy
            ? 上沿(card) : null;

    private static Vector2 上沿(Component widget)
    {
        var r = widget.Rect().ScreenRect;
        return new Vector2(r.X + r.W / 2, r.Y + r.H * 0.15f);
    }

    /// <summary>The arrow's tip on the place, bobbing so it catches the eye.</summary>
    private void 放箭头()
    {
        if (!UI_箭头.IsAlive() || !画布.IsAlive()) return;
        bool on = 指向 != null;
        if (UI_箭头.GameObject.ActiveSelf != on) UI_箭头.GameObject.SetActive(on);
        if (!on) return;
        var root = 画布.ScreenRect;
        var size = 画布.LaidOutSize;
        if (root.W <= 0 || root.H <= 0) return;
        var p = 指向!.Value;
        float bob = 12f * MathF.Abs(MathF.Sin(Time.UnscaledNow * 4f));
        var at = new Vector2((p.X - root.X) * size.X / root.W, -(p.Y - root.Y) * size.Y / root.H);
        // Near the top edge the arrow hangs below the place and points up, so it is never cut off.
        bool below = -at.Y < 120;
        if (below && 箭头向上 != null) UI_箭头.Sprite = 箭头向上;
        else if (箭头向下 != null) UI_箭头.Sprite = 箭头向下;
        UI_箭头.Rect().Place(new Vector2(0, 1), at + new Vector2(0, below ? -bob - 150 : bob), new Vector2(64, 80), new Vector2(0.5f, below ? 1 : 0));
    }

    /// <summary>Builds the hint panel (against the bottom edge, so the field stays clear of it) and the arrow.</summary>
    public static Data_UI_教学 创建(Canvas canvas)
    {
        var root = canvas.Transform;
        var frame = UiBuild.Image(root, "教学", Vector2.Zero, Vector2.Zero, new Color(0.23f, 0.14f, 0.07f, 0.92f));
        frame.CornerRadius = 22;
        // Bottom left: the choosing screen's clear and start buttons stay uncovered at the bottom right.
        frame.Rect().Place(new Vector2(0, 0), new Vector2(40, 12), new Vector2(1000, 92), new Vector2(0, 0));
        Data_UI_避让区.标记(frame, 界面边.下);
        var text = UiBuild.Text(frame.Transform, "文字", "", 30, Vector2.Zero, Vector2.Zero, UiBuild.Parchment);
        text.Align = TextAlign.Left;
        text.Wrap = true;
        text.AutoShrink = true;
        text.Rect().Stretch(28, 8, 250, 8);
        var t = frame.GameObject.AddComponent<Data_UI_教学>();
        var skip = 游戏文字.按钮(frame.Transform, "跳过", "教学_跳过", Vector2.Zero, new Vector2(210, 64), t.事件_跳过);
        skip.Rect().Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(210, 64), new Vector2(1, 0.5f));

        var sprite = canvas.GameObject.World.Assets.Load<Sprite>("ui/hint_arrow");
        var arrow = UiBuild.Image(root, "教学箭头", Vector2.Zero, new Vector2(64, 80), sprite != null ? Color.White : new Color(1, 0.82f, 0.25f, 1), sprite);
        arrow.RaycastTarget = false;
        arrow.PreserveAspect = true;
        arrow.GameObject.SetActive(false);
        // Over the choosing screen it points into, under the menu and the end screens that cover the battle.
        if (root.Find("选卡界面") is { } choosing)
        {
            frame.Transform.SetSiblingIndex(choosing.SiblingIndex + 1);
            arrow.Transform.SetSiblingIndex(frame.Transform.SiblingIndex + 1);
        }

        t.UI_文字 = text;
        t.UI_箭头 = arrow;
        t.箭头向下 = sprite;
        t.箭头向上 = canvas.GameObject.World.Assets.Load<Sprite>("ui/hint_arrow_up");
        t.面板 = frame.GameObject;
        t.画布 = canvas.Rect();
        return t;
    }
}
