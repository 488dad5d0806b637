using System.Globalization;
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The almanac, reached from the main menu: every defender card and every enemy of the battles, each with its
/// picture, its idle animation standing live above the page, its name, description and main figures. An enemy
/// not yet met in a battle ("MetEnemies") stays unknown.
/// </summary>
public static class 图鉴
{
    public const string 名字 = "图鉴";

    /// <summary>Where the chosen entry stands in the world, above the description page.</summary>
    public static readonly Vector3 展示位置 = new(5.6f, 0.9f, 0);

    public static void Build(World w)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>().Background = Color.FromHex("#7CC9EC");
        var back = w.Assets.Load<Sprite>("ui/menu_backdrop");
        if (back != null)
        {
            var go = new GameObject("背景");
            go.Transform.LocalScale = new Vector3(2.3f, 2.3f, 1);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = back;
            r.SortingOrder = -30000;
        }

        var canvas = UiBuild.Canvas("图鉴UI").Transform;
        var book = canvas.GameObject.AddComponent<Data_UI_图鉴>();
        book.条目 = 条目(w);
        book.构建(canvas);
    }

    /// <summary>The defenders (every card but the shovel) in card order, then the enemies in the order the levels bring them.</summary>
    public static List<图鉴条目> 条目(World w)
    {
        var list = new List<图鉴条目>();
        foreach (var c in w.Assets.Load<卡牌库>(卡牌库.资源名)?.卡牌 ?? [])
        {
            if (c.类型 == 类型_卡牌类型.铲除) continue;
            list.Add(new 图鉴条目
            {
                编号 = c.编号, 敌人 = false, 文本键 = c.文本键, 图像 = c.图像, 模板 = c.模板,
                生命值 = c.生命值, 攻击力 = c.攻击力, 速度 = "-", 冷却 = c.冷却文本,
                花费 = c.叶绿素花费 > 0 ? $"{c.阳光花费} / {c.叶绿素花费}" : c.阳光花费.ToString(CultureInfo.InvariantCulture),
            });
        }
        var seen = new HashSet<string>();
        foreach (var levelName in w.Assets.Names<关卡数据>().Order(StringComparer.Ordinal).OrderBy(n => n == 战区.草坪.关卡名 ? 0 : 1))
            foreach (var kind in w.Assets.Load<关卡数据>(levelName)!.敌人)
            {
                var tpl = w.Assets.Load<GameObject>(kind.模板);
                var rec = tpl?.GetComponent<Data_单位主属性>();
                string id = rec?.属性_名字 ?? kind.模板;
                if (rec == null || !seen.Add(id)) continue;
                list.Add(new 图鉴条目
                {
                    编号 = id, 敌人 = true, 文本键 = "卡牌_" + id, 图像 = w.Assets.Load<Sprite>("ui/cards/" + id.ToLowerInvariant()), 模板 = tpl,
                    生命值 = 数(rec.抗性_生命值_上限 + rec.抗性_防具_生命值上限), 攻击力 = 数(rec.攻击_伤害),
                    速度 = 数(rec.移动_移动速度, "0.##"), 冷却 = 数(rec.攻击_间隔上限, "0.##") + " s", 花费 = "-",
                });
            }
        return list;
    }

    private static string 数(float v, string format = "0") => v.ToString(format, CultureInfo.InvariantCulture);
}

/// <summary>One page of the almanac.</summary>
public sealed class 图鉴条目
{
    public string 编号 = "";
    public bool 敌人;
    public string 文本键 = "";
    public Sprite? 图像;
    public GameObject? 模板;
    public string 生命值 = "-", 攻击力 = "-", 速度 = "-", 冷却 = "-", 花费 = "-";

    /// <summary>A defender is always known; an enemy once it has been met in a battle.</summary>
    public bool 已知 => !敌人 || Data_UI_新敌人提示.已遇().Contains(编号);

    public string 文字(string part) => 游戏文字.有($"{文本键}_{part}") ? 游戏文字.当前($"{文本键}_{part}") : 编号;
}

/// <summary>The almanac's pages: two tabs of entries on the left, the chosen one on the right.</summary>
public sealed class Data_UI_图鉴 : Component
{
    [ContentField("Every page of the almanac.")]
    public List<图鉴条目> 条目 = new();
    [ContentField("Shows enemies (true) or defenders (false).")]
    public bool 显示敌人;

    public 图鉴条目? 当前 { get; private set; }
    /// <summary>The live figure of the chosen entry, or null (unknown, or no art).</summary>
    public Armature? 展示 { get; private set; }

    private Transform? _格子;
    private UiImage? _图像;
    private UiText? _名字, _简介, _数值, _问号;
    private readonly List<(图鉴条目 entry, UiButton button)> _按钮 = new();
    private UiButton? _守卫页签, _敌人页签;

    public void 构建(Transform canvas)
    {
        var ink = UiBuild.Ink;
        var title = UiBuild.Text(canvas, "标题", "", 60, Vector2.Zero, Vector2.Zero, UiBuild.Parchment);
        游戏文字.翻译(title, "图鉴_标题");
        title.Outline = 5;
        title.OutlineColor = UiBuild.DarkWood;
        title.Align = TextAlign.Left;
        title.Rect().Place(new Vector2(0, 1), new Vector2(60, -30), new Vector2(600, 80), new Vector2(0, 1));
        var back = 游戏文字.按钮(canvas, "返回", "图鉴_返回", Vector2.Zero, new Vector2(240, 80), () =>
        {
            var w = GameObject.World;
            if (w.HasScene(主菜单.名字)) w.LoadScene(主菜单.名字);
        });
        back.Rect().Place(new Vector2(1, 1), new Vector2(-40, -30), new Vector2(240, 80), new Vector2(1, 1));
        var tabD = _守卫页签 = 游戏文字.按钮(canvas, "守卫", "图鉴_守卫", Vector2.Zero, new Vector2(240, 64), () => 切换(false));
        tabD.Rect().Place(new Vector2(0, 1), new Vector2(60, -124), new Vector2(240, 64), new Vector2(0, 1));
        var tabE = _敌人页签 = 游戏文字.按钮(canvas, "敌人", "图鉴_敌人", Vector2.Zero, new Vector2(240, 64), () => 切换(true));
        tabE.Rect().Place(new Vector2(0, 1), new Vector2(316, -124), new Vector2(240, 64), new Vector2(0, 1));

        var list = UiBuild.Image(canvas, "列表", Vector2.Zero, Vector2.Zero, new Color(0.23f, 0.14f, 0.07f, 0.8f));
        list.CornerRadius = 24;
        list.Rect().Place(new Vector2(0, 1), new Vector2(40, -204), new Vector2(880, 836), new Vector2(0, 1));
        _格子 = list.Transform;

        // The page: the figure stands above it in the world, so the page covers only the lower right.
        var page = UiBuild.Image(canvas, "页", Vector2.Zero, Vector2.Zero, UiBuild.DarkWood);
        page.CornerRadius = 24;
        page.Rect().Place(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(900, 560), new Vector2(1, 0));
        var face = UiBuild.Image(page.Transform, "面", Vector2.Zero, Vector2.Zero, UiBuild.Parchment);
        face.Rect().Stretch(10, 10, 10, 10);
        face.CornerRadius = 18;
        _图像 = UiBuild.Image(face.Transform, "图像", Vector2.Zero, Vector2.Zero, Color.White);
        _图像.PreserveAspect = true;
        _图像.Rect().Place(new Vector2(0, 1), new Vector2(24, -24), new Vector2(130, 150), new Vector2(0, 1));
        _名字 = 文字(face.Transform, "名字", 46, ink, new Vector2(176, -24), new Vector2(680, 60));
        _数值 = 文字(face.Transform, "数值", 26, new Color(0.36f, 0.25f, 0.15f, 1), new Vector2(176, -92), new Vector2(680, 90));
        _数值.Wrap = true;
        _数值.VAlign = 0;
        _简介 = 文字(face.Transform, "简介", 26, ink, new Vector2(24, -196), new Vector2(832, 330));
        _简介.Wrap = true;
        _简介.VAlign = 0;
        _问号 = UiBuild.Text(canvas, "未知", "?", 260, Vector2.Zero, Vector2.Zero, new Color(0.12f, 0.1f, 0.1f, 0.85f));
        _问号.Rect().Place(new Vector2(1, 1), new Vector2(-370, -170), new Vector2(300, 300), new Vector2(0.5f, 1));
        _问号.GameObject.SetActive(false);
        切换(false);
    }

    private static UiText 文字(Transform parent, string name, float size, Color color, Vector2 pos, Vector2 box)
    {
        var t = UiBuild.Text(parent, name, "", size, Vector2.Zero, Vector2.Zero, color);
        t.Align = TextAlign.Left;
        t.AutoShrink = true;
        t.Rect().Place(new Vector2(0, 1), pos, box, new Vector2(0, 1));
        return t;
    }

    /// <summary>The chosen tab looks like the chosen pool filter: dark wood with light lettering.</summary>
    private static void 页签外观(UiButton? tab, bool 选中)
    {
        if (!tab.IsAlive()) return;
        if (tab.TargetGraphic is UiImage image && image.IsAlive())
            image.Color = 选中 ? Data_UI_卡牌筛选框.选中颜色 : Data_UI_卡牌筛选框.普通颜色;
        if (tab.Transform.Find("Label")?.GameObject.GetComponent<UiText>() is { } label && label.IsAlive())
            label.Color = 选中 ? Data_UI_卡牌筛选框.选中文字颜色 : Data_UI_卡牌筛选框.普通文字颜色;
    }

    /// <summary>Shows one tab's entries as a grid of pictures and opens its first page.</summary>
    public void 切换(bool 敌人)
    {
        显示敌人 = 敌人;
        if (_格子 == null) return;
        页签外观(_守卫页签, !敌人);
        页签外观(_敌人页签, 敌人);
        foreach (var (_, b) in _按钮) if (b.IsAlive()) GameObject.World.Destroy(b.GameObject);
        _按钮.Clear();
        var entries = 条目.Where(e => e.敌人 == 敌人).ToList();
        var (cols, k) = 网格(entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            bool known = e.已知;
            var cell = UiBuild.Image(_格子, "条目_" + e.编号, Vector2.Zero, Vector2.Zero, UiBuild.Parchment);
            cell.CornerRadius = 16 * k;
            cell.Rect().Place(new Vector2(0, 1), new Vector2(24 + (i % cols) * 168 * k, -24 - (i / cols) * 200 * k), new Vector2(152, 184) * k, new Vector2(0, 1));
            var btn = cell.GameObject.AddComponent<UiButton>();
            btn.TargetGraphic = cell;
            btn.OnClick.Add(() => 打开(e));
            var pic = UiBuild.Image(cell.Transform, "图像", Vector2.Zero, Vector2.Zero, known ? Color.White : new Color(0.1f, 0.08f, 0.06f, 0.9f), e.图像);
            pic.PreserveAspect = true;
            pic.RaycastTarget = false;
            pic.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -10) * k, new Vector2(128, 120) * k, new Vector2(0.5f, 1));
            if (e.图像 == null) pic.Color = Color.Clear;
            var label = UiBuild.Text(cell.Transform, "名字", known ? e.文字("名字") : 游戏文字.当前("图鉴_未知"), 24, Vector2.Zero, Vector2.Zero, UiBuild.Ink);
            label.AutoShrink = true;
            label.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 8) * k, new Vector2(140 * k, 40), new Vector2(0.5f, 0));
            _按钮.Add((e, btn));
        }
        if (entries.Count > 0) 打开(entries[0]);
    }

    /// <summary>
    /// Columns and cell scale for <paramref name="count"/> entries: five full-size columns while they fit the list's
    /// height, else more and smaller ones, so a growing roster never runs out of the list.
    /// </summary>
    public static (int cols, float scale) 网格(int count)
    {
        const float width = 880 - 24 - 8, height = 836 - 24 - 8;
        for (int cols = 5; ; cols++)
        {
            float k = Math.Min(1f, width / (cols * 168));
            int rows = (count + cols - 1) / cols;
            if (rows * 200 * k <= height || k < 0.3f) return (cols, k);
        }
    }

    /// <summary>Opens an entry's page and puts its figure, idling, above it.</summary>
    public void 打开(图鉴条目 e)
    {
        当前 = e;
        if (展示.IsAlive()) GameObject.World.Destroy(展示.GameObject);
        展示 = null;
        bool known = e.已知;
        if (_问号.IsAlive()) _问号.GameObject.SetActive(!known);
        if (_图像.IsAlive())
        {
            _图像.Sprite = e.图像;
            _图像.Color = e.图像 == null ? Color.Clear : known ? Color.White : new Color(0.1f, 0.08f, 0.06f, 0.9f);
        }
        if (_名字.IsAlive()) _名字.Text = known ? e.文字("名字") : 游戏文字.当前("图鉴_未知");
        if (_简介.IsAlive()) _简介.Text = known ? e.文字("简介") : 游戏文字.当前("图鉴_未知说明");
        if (_数值.IsAlive())
            _数值.Text = known
                ? 游戏文字.格式(游戏文字.当前(e.敌人 ? "图鉴_敌人数值" : "图鉴_守卫数值"), e.生命值, e.攻击力, e.速度, e.花费, e.冷却)
                : "";
        if (!known) return;
        var w = GameObject.World;
        var data = ArmatureLibrary.Of(w)?.Get(e.模板?.GetComponent<Armature>()?.Data?.Name ?? e.编号) ?? ArmatureLibrary.Of(w)?.Get(e.编号);
        if (data == null) return;
        var arm = Armature.Create(w, data);
        arm.Transform.Position = 图鉴.展示位置;
        // Enemies walk in from the right; they face the page's reader the way they face the house.
        float s = e.敌人 ? -1.4f : 1.4f;
        arm.Transform.LocalScale = new Vector3(s, 1.4f, 1);
        var idle = arm.GameObject.AddComponent<Data_菜单角色>();
        idle.待机动画 = arm.Animation.HasAnimation("stand0") ? "stand0" : arm.Animation.HasAnimation("walk0") ? "walk0" : "stand0";
        idle.动作动画 = arm.Animation.HasAnimation("attack0") ? ["attack0"] : [];
        展示 = arm;
    }
}
