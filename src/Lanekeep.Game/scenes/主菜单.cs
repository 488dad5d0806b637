using System.Numerics;
using System.Reflection;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The title screen the game starts in: the logo over a sunny lawn with a few defenders, the level board with its
/// lock covers, the bonus level, the sandbox and quit buttons, the language toggles and the version.
/// </summary>
public static class 主菜单
{
    public const string 名字 = "主菜单";
    public const string 战斗场景 = "战斗";
    public const string 沙盒场景 = "沙盒";
    public const int 关卡数 = 15;

    public static void Build(World w)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>().Background = Color.FromHex("#7CC9EC");

        背景(w);
        // On the open lawn between the buttons at the left and the level panel, not behind either.
        角色(w, "Jaskin", new Vector2(-4.7f, -2.9f), 1.3f, "attack0", "attack1");
        角色(w, "Merrowin", new Vector2(-2.3f, -4.5f), 1.3f, "spell0");
        角色(w, "Drubb", new Vector2(0.4f, -2.3f), -1f, "attack0");
        var music = 音乐(w);

        var 管理 = new GameObject("主界面");
        var mgr = 管理.AddComponent<Manager_主界面UI管理器>();

        var canvas = UiBuild.Canvas("主界面UI").Transform;
        标题(w, canvas);
        关卡面板(canvas, mgr, 管理);
        语言(canvas, mgr);
        版本(canvas);
        设置(canvas, music);
        教学(canvas, mgr);

        TimeGame.创建();
    }

    private static void 背景(World w)
    {
        var sprite = w.Assets.Load<Sprite>("ui/menu_backdrop");
        if (sprite == null) return;
        var go = new GameObject("背景");
        // The art is drawn small and scaled up: it still fills a 21:9 window.
        go.Transform.LocalScale = new Vector3(2.3f, 2.3f, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = -30000;
    }

    /// <summary>A unit's armature standing on the lawn, idling and now and then showing off. Skipped when its art is missing.</summary>
    private static void 角色(World w, string armature, Vector2 at, float scale, params string[] actions)
    {
        var data = ArmatureLibrary.Of(w)?.Get(armature);
        if (data == null) return;
        var arm = Armature.Create(w, data);
        arm.Transform.Position = new Vector3(at, 0);
        arm.Transform.LocalScale = new Vector3(scale, MathF.Abs(scale), 1);
        arm.SortingOrder = (int)(-100 * at.Y);
        var c = arm.GameObject.AddComponent<Data_菜单角色>();
        c.动作动画 = actions;
    }

    private static AudioSource? 音乐(World w)
    {
        var clip = w.Assets.Load<AudioClip>("music_menu");
        if (clip == null) return null;
        var src = new GameObject("音乐").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Loop = true;
        // The battle's music slider is the player's wish for music everywhere.
        src.Volume = 0.6f * Math.Clamp(Prefs.GetFloat("设置_音乐", 1f), 0f, 1f);
        src.PlayOnAwake = true;
        return src;
    }

    /// <summary>The first battle's lessons once more: level 1 of the lawn, taught.</summary>
    private static void 教学(Transform canvas, Manager_主界面UI管理器 mgr)
    {
        var btn = 游戏文字.按钮(canvas, "教学按钮", "菜单_教学", new Vector2(-812, -226), new Vector2(216, 80), Data_UI_教学.请求重玩);
        btn.OnClick.Add(点击音效);
        btn.Bind(mgr, nameof(Manager_主界面UI管理器.事件_场景切换), 战斗场景);
        var book = 游戏文字.按钮(canvas, "图鉴按钮", "菜单_图鉴", new Vector2(-588, -226), new Vector2(216, 80));
        book.OnClick.Add(点击音效);
        book.Bind(mgr, nameof(Manager_主界面UI管理器.事件_场景切换), 图鉴.名字);
        var settings = canvas.Find("设置");
        if (settings != null)
        {
            btn.Transform.SetSiblingIndex(settings.SiblingIndex);
            book.Transform.SetSiblingIndex(settings.SiblingIndex);
        }
    }

    /// <summary>The settings button above the language box, and the panel it opens.</summary>
    private static void 设置(Transform canvas, AudioSource? music)
    {
        var panel = Data_UI_设置面板.创建(canvas, languages: true);
        panel.音乐播放 = music;
        var open = 游戏文字.按钮(canvas, "设置按钮", "设置_打开", new Vector2(-700, -318), new Vector2(440, 80),
            () => panel.GameObject.SetActive(true));
        open.OnClick.Add(点击音效);
        // Drawn under the panel it opens.
        open.Transform.SetSiblingIndex(panel.Transform.SiblingIndex);
        if (Data_UI_设置面板.取出重开(canvas.GameObject.World)) panel.GameObject.SetActive(true);
    }

    private static void 标题(World w, Transform canvas)
    {
        var logo = UiBuild.Image(canvas, "标志", new Vector2(-470, 270), new Vector2(900, 440), Color.White, w.Assets.Load<Sprite>("ui/logo"));
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;
        if (logo.Sprite == null) logo.Color = Color.Clear;
        var tag = 游戏文字.文本(canvas, "标语", "菜单_标语", 40, new Vector2(-470, 20), new Vector2(860, 60), UiBuild.Parchment);
        tag.Outline = 3;
        tag.OutlineColor = UiBuild.DarkWood;
    }

    private static void 关卡面板(Transform canvas, Manager_主界面UI管理器 mgr, GameObject 管理)
    {
        var frame = UiBuild.Image(canvas, "关卡面板", new Vector2(470, 0), new Vector2(820, 900), UiBuild.DarkWood);
        frame.CornerRadius = 36;
        var board = UiBuild.Image(frame.Transform, "木板", Vector2.Zero, Vector2.Zero, UiBuild.Parchment);
        board.Rect().Stretch(12, 12, 12, 12);
        board.CornerRadius = 28;
        var b = board.Transform;
        var title = 游戏文字.文本(b, "标题", "菜单_选择关卡", 44, new Vector2(0, 395), new Vector2(700, 60), UiBuild.DarkWood);
        title.AutoShrink = true;

        var areas = 管理.AddComponent<Data_战区选择>();
        for (int a = 0; a < 战区.全部.Count; a++)
        {
            var area = 战区.全部[a];
            var levels = 管理.AddComponent<LevelManager>();
            levels.开放键 = area.开放键;
            levels.选择键 = area.选择键;
            levels.默认开放 = area == 战区.草坪;
            // The lawn's buttons sit on the board itself, as they always have; each other area has a group.
            var group = area == 战区.草坪 ? b : UiBuild.Node(b, area.编号, Vector2.Zero, Vector2.Zero).Stretch().Transform;
            var buttons = 关卡按钮(group, mgr, levels, area);
            var tab = 战区标签(b, area, a);
            tab.OnClick.Add(点击音效);
            int index = a;
            tab.OnClick.Add(() => areas.选择(index));
            areas.战区.Add(new Data_战区选择.条目 { 战区 = area, 按钮 = buttons, 标签 = tab, 关卡 = levels });
        }

        // A closed area shows its board under a note saying how it opens.
        var note = UiBuild.Image(b, "未开放", new Vector2(0, 65), new Vector2(720, 150), new Color(0.23f, 0.14f, 0.07f, 0.9f));
        note.CornerRadius = 24;
        // Filled in by the area chooser in the chosen language: it names the area to win first.
        var noteText = UiBuild.Text(note.Transform, "说明", "", 34, Vector2.Zero, Vector2.Zero, UiBuild.Parchment);
        noteText.Rect().Stretch(24, 12, 24, 12);
        noteText.Wrap = true;
        noteText.AutoShrink = true;
        areas.未开放 = note.GameObject;
        areas.未开放说明 = noteText;

        var bonus = 游戏文字.按钮(b, "额外关卡", "菜单_额外关卡", new Vector2(0, -200), new Vector2(600, 84));
        bonus.GetComponent<UiImage>()!.Color = Color.FromHex("#8CCB5A");
        bonus.OnClick.Add(点击音效);
        bonus.OnClick.Add(() => areas.当前关卡?.UnloackLevel());
        areas.额外关卡 = bonus;
        var hint = 游戏文字.文本(b, "额外关卡说明", "菜单_额外关卡说明", 26, new Vector2(0, -262), new Vector2(640, 40), new Color(0.23f, 0.14f, 0.07f, 0.75f));
        hint.AutoShrink = true;

        var sandbox = 游戏文字.按钮(b, "沙盒", "菜单_沙盒", new Vector2(-160, -350), new Vector2(290, 84));
        sandbox.OnClick.Add(点击音效);
        sandbox.Bind(mgr, nameof(Manager_主界面UI管理器.事件_场景切换), 沙盒场景);
        var quit = 游戏文字.按钮(b, "退出", "菜单_退出", new Vector2(160, -350), new Vector2(290, 84));
        quit.OnClick.Add(点击音效);
        quit.Bind(mgr, nameof(Manager_主界面UI管理器.事件_退出游戏));
    }

    /// <summary>The tab of one area above the level buttons; a closed area's tab carries a lock.</summary>
    private static UiButton 战区标签(Transform board, 战区 area, int index)
    {
        var tab = 游戏文字.按钮(board, "战区_" + area.编号, area.文字键, new Vector2(-250 + 250 * index, 322), new Vector2(236, 66));
        var label = tab.Transform.Find("Label")!.GameObject.GetComponent<UiText>()!;
        label.Color = UiBuild.Parchment;
        label.Outline = 2;
        label.OutlineColor = UiBuild.DarkWood;
        if (!area.已开放)
        {
            var lockSprite = board.GameObject.World.Assets.Load<Sprite>("ui/lock");
            var icon = UiBuild.Image(tab.Transform, "锁图标", new Vector2(-92, 0), new Vector2(30, 36), lockSprite != null ? Color.White : Color.Clear, lockSprite);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            label.Rect().Stretch(40, 4, 8, 4);
        }
        return tab;
    }

    /// <summary>The fifteen level buttons of one area, each under its lock cover until the level opens.</summary>
    private static List<GameObject> 关卡按钮(Transform parent, Manager_主界面UI管理器 mgr, LevelManager levels, 战区 area)
    {
        var slots = new List<GameObject>();
        var covers = new GameObject?[关卡数];
        var marks = new GameObject?[关卡数];
        const int cols = 5;
        for (int i = 0; i < 关卡数; i++)
        {
            int level = i + 1;
            var pos = new Vector2(-300 + (i % cols) * 150, 205 - (i / cols) * 140);
            var size = new Vector2(128, 118);
            var slot = UiBuild.Node(parent, $"关卡{level}", pos, size);
            var btn = UiBuild.Button(slot.Transform, "按钮", level.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, size);
            btn.Rect().Stretch();
            var number = btn.Transform.Find("Label")!.GameObject.GetComponent<UiText>()!;
            number.FontSize = 56;
            number.Color = UiBuild.Parchment;
            number.Outline = 3;
            number.OutlineColor = UiBuild.DarkWood;
            btn.OnClick.Add(点击音效);
            btn.Bind(levels, nameof(LevelManager.SetLevel), level);
            btn.Bind(mgr, nameof(Manager_主界面UI管理器.事件_场景切换), area.场景名);
            // Over the button, not inside it: a tap on the cover reaches no button.
            var cover = UiBuild.Image(slot.Transform, "锁", Vector2.Zero, Vector2.Zero, new Color(0.23f, 0.14f, 0.07f, 0.88f));
            cover.Rect().Stretch(-1, -1, -1, -1);
            cover.CornerRadius = 19;
            var lockSprite = slot.GameObject.World.Assets.Load<Sprite>("ui/lock");
            var icon = UiBuild.Image(cover.Transform, "锁图标", new Vector2(0, 0), new Vector2(62, 72), lockSprite != null ? Color.White : Color.Clear, lockSprite);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            // A locked level answers a tap with a short "no" instead of silence.
            var denied = cover.GameObject.AddComponent<UiButton>();
            denied.HoverColor = denied.NormalColor;
            denied.OnClick.Add(() => 输出.输出_音效(World.Current?.Assets.Load<AudioClip>("card_denied")));
            covers[i] = cover.GameObject;
            marks[i] = 胜利标记(slot.Transform);
            slots.Add(slot.GameObject);
        }
        levels.obj = covers;
        levels.胜利标记 = marks;
        return slots;
    }

    /// <summary>A check badge at the top right of a level button, shown once the level has been won.</summary>
    private static GameObject 胜利标记(Transform slot)
    {
        var sprite = slot.GameObject.World.Assets.Load<Sprite>("ui/won_mark");
        var mark = UiBuild.Image(slot, "胜利", Vector2.Zero, Vector2.Zero, sprite != null ? Color.White : UiBuild.Leaf, sprite);
        mark.Rect().Place(new Vector2(1, 1), new Vector2(14, 14), new Vector2(50, 50), new Vector2(1, 1));
        mark.CornerRadius = sprite != null ? 0 : 25;
        mark.RaycastTarget = false;
        mark.GameObject.SetActive(false);
        return mark.GameObject;
    }

    private static void 语言(Transform canvas, Manager_主界面UI管理器 mgr)
    {
        var frame = UiBuild.Image(canvas, "语言", new Vector2(-700, -440), new Vector2(440, 150), new Color(0.23f, 0.14f, 0.07f, 0.72f));
        frame.CornerRadius = 24;
        var f = frame.Transform;
        var label = 游戏文字.文本(f, "标题", "菜单_语言", 28, new Vector2(0, 46), new Vector2(400, 40), UiBuild.Parchment);
        label.AutoShrink = true;
        var group = f.GameObject.AddComponent<UiToggleGroup>();
        var zh = 游戏文字.选项(f, "简体中文", "菜单_简体中文", new Vector2(-100, -22), new Vector2(200, 50), true, group);
        var en = 游戏文字.选项(f, "English", "菜单_English", new Vector2(110, -22), new Vector2(190, 50), false, group);
        foreach (var t in new[] { zh, en })
        {
            t.Transform.Find("Label")!.GameObject.GetComponent<UiText>()!.Color = UiBuild.Parchment;
            if (t.Graphic is UiImage check) check.Color = Color.FromHex("#5DB53E");
        }
        // Only the toggle that comes on speaks; the one going off in the same click says nothing.
        zh.OnValueChanged.Add(on => { if (on) mgr.事件_语言切换(0); });
        en.OnValueChanged.Add(on => { if (on) mgr.事件_语言切换(1); });
        mgr.UI_选项框_语言_简体中文 = zh;
        mgr.UI_选项框_语言_English = en;
    }

    private static void 版本(Transform canvas)
    {
        var t = UiBuild.Text(canvas, "版本", "", 24, Vector2.Zero, new Vector2(520, 40), new Color(1, 1, 1, 0.85f));
        t.Rect().Place(new Vector2(1, 0), new Vector2(-24, 16), new Vector2(520, 40));
        t.Align = TextAlign.Right;
        t.Outline = 2;
        游戏文字.翻译(t, "菜单_版本", 版本号());
    }

    /// <summary>The build's version: "0.1.0", with the first seven characters of the commit when the build knows it.</summary>
    public static string 版本号()
    {
        var info = typeof(主菜单).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        if (info.Length == 0) return typeof(主菜单).Assembly.GetName().Version?.ToString(3) ?? "?";
        int plus = info.IndexOf('+');
        if (plus < 0) return info;
        var commit = info[(plus + 1)..];
        return commit.Length == 0 ? info[..plus] : $"{info[..plus]} ({commit[..Math.Min(7, commit.Length)]})";
    }

    private static void 点击音效()
    {
        var clip = World.Current?.Assets.Load<AudioClip>("button_click");
        输出.输出_音效(clip);
    }
}
