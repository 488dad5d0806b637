using System.Globalization;
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// What the victory panel tells: how long the battle took, how many enemies fell, how many defenders were lost,
/// and the card the victory opened, if any, with its picture, name and description. It lives on the always
/// active canvas, counts the battle's game time, and fills the panel once the spawner shows it.
/// </summary>
public sealed class Data_UI_胜利面板 : Component
{
    [ContentField("The victory panel it fills.")] public GameObject? 面板;
    [ContentField("Text: how long the battle took.")] public UiText? UI_用时;
    [ContentField("Text: enemies defeated.")] public UiText? UI_击败;
    [ContentField("Text: defenders lost.")] public UiText? UI_损失;
    [ContentField("Part of the panel showing the card the victory opened.")] public GameObject? 新卡牌区;
    [ContentField("Picture of the opened card.")] public UiImage? 新卡牌_图像;
    [ContentField("Name of the opened card.")] public UiText? 新卡牌_名字;
    [ContentField("Description of the opened card.")] public UiText? 新卡牌_简介;

    /// <summary>Open levels when the battle began: a victory that raises them opens a card.</summary>
    public int 开局开放关卡数 { get; private set; }
    /// <summary>Seconds of game time since the start button.</summary>
    public float 用时 { get; private set; }
    public int 击败敌人 { get; private set; }
    public int 损失守卫 { get; private set; }
    /// <summary>The card this victory opened, or null.</summary>
    public 卡牌数据? 新卡牌 { get; private set; }
    /// <summary>Every card this victory opened (a level may open two).</summary>
    public List<卡牌数据> 新卡牌列表 { get; private set; } = [];
    private bool _已填写;

    protected override void Start() => 开局开放关卡数 = 卡牌进度.开放关卡数;

    protected override void Update()
    {
        var ui = Manager_UI管理器.GetManager;
        var gm = Manager_游戏管理器.GetManager;
        bool shown = 面板.IsAlive() && 面板.ActiveSelf;
        if (!shown && ui.IsAlive() && ui.状态_开始战斗 && gm.IsAlive()) 用时 += Time.DeltaTime * gm.游戏属性_游戏速度;
        if (shown && !_已填写)
        {
            _已填写 = true;
            填写(gm);
        }
    }

    private void 填写(Manager_游戏管理器? gm)
    {
        if (gm.IsAlive())
            foreach (var u in gm.Obj总单位集)
            {
                // The registry keeps every record; a gone one reads as absent but still knows its side.
                if (u is null || u.IsAlive()) continue;
                if (u.判断_阵营 == 2) 击败敌人++;
                else if (u.判断_阵营 == 1 && u.抗性_生命值 <= 0) 损失守卫++;   // shovelled or upgraded ones are not lost
            }
        var area = 战区.当前(GameObject.World);
        int level = Prefs.GetInt(area.选择键, 0);
        // Cards are earned on the lawn; the later areas start with all of them.
        if (area == 战区.草坪 && level + 1 > 开局开放关卡数)
        {
            var lib = GameObject.World.Assets.Load<卡牌库>(卡牌库.资源名)?.卡牌 ?? [];
            新卡牌列表 = 卡牌进度.关卡卡牌(level + 1).Select(id => lib.FirstOrDefault(c => c.编号 == id)).OfType<卡牌数据>().ToList();
        }
        新卡牌 = 新卡牌列表.FirstOrDefault();

        int seconds = (int)MathF.Round(用时);
        设(UI_用时, "胜利_用时", $"{seconds / 60}:{seconds % 60:00}");
        设(UI_击败, "胜利_击败", 击败敌人);
        设(UI_损失, "胜利_损失", 损失守卫);
        if (新卡牌区.IsAlive()) 新卡牌区.SetActive(新卡牌 != null);
        if (新卡牌 == null) return;
        if (新卡牌_图像.IsAlive()) 新卡牌_图像.Sprite = 新卡牌.图像;
        if (新卡牌_名字.IsAlive()) 新卡牌_名字.Text = string.Join(" + ", 新卡牌列表.Select(c => 卡牌文字(c, "名字")));
        if (新卡牌_简介.IsAlive()) 新卡牌_简介.Text = 卡牌文字(新卡牌, "简介");
        Log.Info($"new card: {string.Join(", ", 新卡牌列表.Select(c => c.编号))}");
    }

    /// <summary>A card's text in the chosen language.</summary>
    public static string 卡牌文字(卡牌数据 card, string part)
    {
        var key = $"{card.文本键}_{part}";
        return 游戏文字.有(key) ? 游戏文字.当前(key) : card.编号;
    }

    private static void 设(UiText? t, string key, object value)
    {
        if (t.IsAlive()) t.Text = 游戏文字.格式(游戏文字.当前(key), Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
    }

    /// <summary>Adds the figures and the new-card box to the victory panel's face; the component goes on <paramref name="canvas"/>.</summary>
    public static Data_UI_胜利面板 创建(Transform canvas, GameObject panel, Transform face)
    {
        var ink = UiBuild.Ink;
        var c = canvas.GameObject.AddComponent<Data_UI_胜利面板>();
        c.面板 = panel;
        var figures = UiBuild.Node(face, "成绩");
        figures.Place(new Vector2(0, 1), new Vector2(60, -230), new Vector2(420, 170), new Vector2(0, 1));
        c.UI_用时 = 行(figures.Transform, "用时", 0);
        c.UI_击败 = 行(figures.Transform, "击败", 1);
        c.UI_损失 = 行(figures.Transform, "损失", 2);

        var box = UiBuild.Image(face, "新卡牌", Vector2.Zero, Vector2.Zero, new Color(1f, 0.93f, 0.62f, 1));
        box.CornerRadius = 18;
        box.Rect().Place(new Vector2(1, 1), new Vector2(-50, -220), new Vector2(500, 250), new Vector2(1, 1));
        c.新卡牌区 = box.GameObject;
        var head = UiBuild.Text(box.Transform, "标题", "", 30, Vector2.Zero, Vector2.Zero, new Color(0.55f, 0.3f, 0.05f, 1));
        游戏文字.翻译(head, "胜利_新卡牌");
        head.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(470, 40), new Vector2(0.5f, 1));
        var pic = UiBuild.Image(box.Transform, "图像", Vector2.Zero, Vector2.Zero, Color.White);
        pic.PreserveAspect = true;
        pic.Rect().Place(new Vector2(0, 1), new Vector2(18, -56), new Vector2(150, 170), new Vector2(0, 1));
        c.新卡牌_图像 = pic;
        var name = UiBuild.Text(box.Transform, "名字", "", 34, Vector2.Zero, Vector2.Zero, ink);
        name.Align = TextAlign.Left;
        name.AutoShrink = true;
        name.Rect().Place(new Vector2(0, 1), new Vector2(186, -56), new Vector2(296, 44), new Vector2(0, 1));
        c.新卡牌_名字 = name;
        var desc = UiBuild.Text(box.Transform, "简介", "", 21, Vector2.Zero, Vector2.Zero, new Color(0.36f, 0.25f, 0.15f, 1));
        desc.Align = TextAlign.Left;
        desc.Wrap = true;
        desc.VAlign = 0;
        desc.AutoShrink = true;
        desc.Rect().Place(new Vector2(0, 1), new Vector2(186, -104), new Vector2(296, 132), new Vector2(0, 1));
        c.新卡牌_简介 = desc;
        box.GameObject.SetActive(false);
        return c;

        UiText 行(Transform parent, string n, int i)
        {
            var t = UiBuild.Text(parent, n, "", 32, Vector2.Zero, Vector2.Zero, ink);
            t.Align = TextAlign.Left;
            t.AutoShrink = true;
            t.Rect().Place(new Vector2(0, 1), new Vector2(0, -i * 56), new Vector2(420, 48), new Vector2(0, 1));
            return t;
        }
    }
}
