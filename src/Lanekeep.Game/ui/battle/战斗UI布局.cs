/*
 * Assembles the whole battle interface as a tree of UI objects under one canvas and hands the
 * widgets that change during play to the manager component. 创建 is the entry point: it makes the
 * canvas and the manager, sets balances, sounds and card frames, then runs one builder per area.
 * The builders read 管理器 and the world kept in _w, so both are set before the first one runs, and
 * small helpers make and place images, texts and buttons. The card-choosing screen is left
 * visible, while the menu, defeat and victory screens start hidden. 注明行数 and 无法载入界面 work on a
 * finished layout, so they come after 创建.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// Builds the battle interface in code on a 1920 × 1080 reference canvas: the top bar with the two balances
/// and the six loadout slots, the pause, speed and menu boxes at the top right, the card-choosing screen over
/// the field, the menu bar, the defeat screen and the victory panel, all wired to one <see cref="Manager_UI管理器"/>.
/// </summary>
public sealed class 战斗UI布局
{
    /// <summary>
    /// The width of the top bar, the number of slot cards and the digits printed on them follow
    /// from this count.
    /// </summary>
    public const int 卡槽数 = 6;
    /// <summary>
    /// Shared by the slots, the card frames and the pool grid. Frame regions given as anchor
    /// fractions follow a change here, and so does the pool's width, but the pool's heights in 选卡界面
    /// are plain numbers and do not.
    /// </summary>
    public static readonly Vector2 卡牌尺寸 = new(126, 172);
    /// <summary>
    /// Has to stay above the 8 units by which a card's highlight reaches past its frame on each
    /// side, or a highlighted slot would cover the edge of its neighbour's frame.
    /// </summary>
    public const float 卡槽间距 = 12;
    public const int 池列数 = 6;
    public const float 简介放大 = 1.4f;
    /// <summary>
    /// Holds a card of 172 with 12 above it and 12 left below it.
    /// </summary>
    public const float 顶栏高 = 196;
    /// <summary>The card-choosing screen starts below the top bar, where the field's top row begins.</summary>
    public const float 选卡界面上边距 = 206;

    /// <summary>
    /// The null! fields from here down are only filled by 创建 and its builders; an instance made
    /// with new alone still holds nulls.
    /// </summary>
    public Canvas 画布 = null!;
    public Manager_UI管理器 管理器 = null!;
    public GameObject 胜利面板 = null!;
    public UiButton 开始按钮 = null!;
    /// <summary>
    /// One widget per card record, in the order the records were passed to 创建. 注明行数 walks this list
    /// later to extend descriptions.
    /// </summary>
    public List<Data_UI_卡牌> 卡牌池 = new();
    public Data_UI_卡牌网格 卡牌网格 = null!;
    /// <summary>
    /// Slot cards from left to right, so index i is the slot that shows the digit i + 1.
    /// </summary>
    public List<Data_UI_卡牌> 卡槽 = new();

    private World _w = null!;

    private static readonly Color 墨色 = UiBuild.Ink;
    private static readonly Color 淡墨 = new(0.36f, 0.25f, 0.15f, 1);
    private static readonly Color 遮罩色 = new(0.05f, 0.04f, 0.02f, 0.55f);
    private static readonly Color 冷却色 = new(0.1f, 0.08f, 0.05f, 0.6f);
    private static readonly Color 推进色 = new(1f, 0.92f, 0.45f, 0.85f);

    /// <summary>Builds the interface into the current scene with the given pool; the manager starts with these balances.</summary>
    public static 战斗UI布局 创建(World w, IEnumerable<卡牌数据> 卡牌, int 阳光, int 叶绿素, float 天降阳光间隔)
    {
        // The world goes in first because 图 and 卡牌 load their art and sound through it.
        var b = new 战斗UI布局 { _w = w };
        b.画布 = UiBuild.Canvas("战斗界面", sortOrder: 10);
        var root = b.画布.Transform;

        var m = b.画布.GameObject.AddComponent<Manager_UI管理器>();
        // Stored before any builder runs: the builders put their widgets into it, and 按钮, 开关 and
        // 滑条 bind their calls to it.
        b.管理器 = m;
        m.属性_阳光 = 阳光;
        m.属性_叶绿素 = 叶绿素;
        m.天降阳光_时间上限 = 天降阳光间隔;
        m.物体_阳光 = w.Assets.Load<GameObject>("阳光");
        m.音效_种植 = 声音族(w, "plant");
        m.音效_铲除 = 声音族(w, "shovel");
        b.画布.GameObject.AddComponent<Data_UI_快捷键>();
        var pics = b.画布.GameObject.AddComponent<Manager_图片管理器>();
        var sheet = w.Assets.Load<SpriteSheet>(卡牌框图像.图集名字);
        // With no sheet loaded, the null-conditional index leaves all five frames null instead of
        // throwing.
        pics.卡牌框_初始 = sheet?[16];
        pics.卡牌框_植物 = sheet?[5];
        pics.卡牌框_升级 = sheet?[9];
        pics.卡牌框_技能 = sheet?[13];
        pics.卡牌框_装备 = sheet?[14];

        var music = new GameObject("音乐");
        music.Transform.SetParent(root, worldPositionStays: false);
        var src = music.AddComponent<AudioSource>();
        // Only the clip is assigned here; no call in this class starts it. The manager receives
        // the source.
        src.Clip = w.Assets.Load<AudioClip>("music_battle");
        m.音乐_播放 = src;

        // The order of these calls is also the order of the areas under the root, and later ones
        // lie over earlier ones. The option boxes therefore sit above the menu's shade, and the
        // two end screens above them both.
        b.顶栏(root);
        b.选卡界面(root, 卡牌);
        b.菜单栏(root);
        b.选项框(root);
        b.失败界面(root);
        b.胜利界面(root);
        return b;
    }

    /// <summary>
    /// Collects the numbered variants of a sound, counting up from 1 until a load returns null. A
    /// gap ends the search: with plant_1, plant_2 and plant_4 present, the list holds the first
    /// two. The plain name is tried only when there is no _1, and with neither the list comes back
    /// empty, not null.
    /// </summary>
    private static List<AudioClip> 声音族(World w, string name)
    {
        var list = new List<AudioClip>();
        for (int i = 1; w.Assets.Load<AudioClip>($"{name}_{i}") is { } clip; i++) list.Add(clip);
        if (list.Count == 0 && w.Assets.Load<AudioClip>(name) is { } single) list.Add(single);
        return list;
    }

    private Sprite? 图(string name) => _w.Assets.Load<Sprite>(name);

    /// <summary>An image of a sprite when the art is there, a plain rectangle of the fallback colour otherwise.</summary>
    private UiImage 图像(Transform parent, string name, string sprite, Color fallback, float radius = 0)
    {
        var s = 图(sprite);
        // White leaves the art's own colours untinted; the fallback colour and the corner radius
        // apply only when the sprite is missing.
        var img = UiBuild.Image(parent, name, Vector2.Zero, Vector2.Zero, s != null ? Color.White : fallback, s);
        if (s == null) img.CornerRadius = radius;
        return img;
    }

    /// <summary>
    /// Widgets are mostly created with zero position and size and get their real place here.
    /// Anchors count from the bottom left, so (0, 1) is the parent's top left corner and a negative
    /// y moves down from it.
    /// </summary>
    private static UiRect 置(Component c, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null) =>
        c.Rect().Place(anchor, pos, size, pivot);

    private static UiText 文字(Transform parent, string name, string text, float size, Color color, TextAlign align = TextAlign.Center)
    {
        var t = UiBuild.Text(parent, name, text, size, Vector2.Zero, Vector2.Zero, color);
        t.Align = align;
        return t;
    }

    /// <summary>A fixed text from content/texts, in Chinese as built and English when that is chosen.</summary>
    private static UiText 译文(Transform parent, string name, string key, float size, Color color, TextAlign align = TextAlign.Center, params object[] args)
    {
        var t = 文字(parent, name, "", size, color, align);
        // The text is created empty and gets its words from the key, with args filling the key's
        // placeholders. To pass args, a caller has to write the alignment out as well, as 胜利界面
        // does.
        游戏文字.翻译(t, key, args);
        return t;
    }

    /// <summary>A wooden panel with a parchment face, centred.</summary>
    private static UiImage 面板(Transform parent, string name, Vector2 size, Vector2 pos = default) =>
        UiBuild.Panel(parent, name, "面", pos, size).frame;

    /// <summary>
    /// Called as the first step of each screen, so the shade lies behind the panel added after it.
    /// </summary>
    private static void 遮挡(Transform parent, Color color) => UiBuild.Shade(parent, "遮挡", color);

    /// <summary>
    /// Makes a translated button whose click calls the named method on the manager. The method
    /// travels as a string, so callers use nameof to let a rename reach it. The colour replaces the
    /// stock one only when given and when the button's graphic is an image.
    /// </summary>
    private UiButton 按钮(Transform parent, string name, string key, Vector2 anchor, Vector2 pos, Vector2 size, string method, Color? color = null)
    {
        var btn = 游戏文字.按钮(parent, name, key, Vector2.Zero, size);
        置(btn, anchor, pos, size);
        if (color is { } c && btn.TargetGraphic is UiImage img) img.Color = c;
        btn.Bind(管理器, method);
        return btn;
    }

    // ---------------------------------------------------------------- top bar

    private void 顶栏(Transform root)
    {
        var m = 管理器;
        // Six cards and the five gaps between them: 6 × 126 + 5 × 12 = 816. The bar adds 268 on
        // the left for the two counters and 20 on the right, 1104 in all.
        float slotsWidth = 卡槽数 * 卡牌尺寸.X + (卡槽数 - 1) * 卡槽间距;
        var bar = 图像(root, "顶栏", "ui/UI_卡槽/00", UiBuild.Wood, 24);
        置(bar, new Vector2(0, 1), new Vector2(12, -6), new Vector2(268 + slotsWidth + 20, 顶栏高));
        Data_UI_避让区.标记(bar, 界面边.上);

        // The plates are 80 high, so the first spans 18 to 98 below the bar's top and the second
        // starts at 100. They end at x = 254, short of the slots at 268.
        m.UI_阳光显示 = 计数(bar.Transform, "阳光", "ui/counter_sunshine", new Vector2(18, -18));
        m.UI_叶绿素显示 = 计数(bar.Transform, "叶绿素", "ui/counter_chlorophyll", new Vector2(18, -100));

        var slots = UiBuild.Node(bar.Transform, "卡槽");
        置(slots, new Vector2(0, 1), new Vector2(268, -12), new Vector2(slotsWidth, 卡牌尺寸.Y), new Vector2(0, 1));
        m.UI_携带卡牌框 = slots.Transform;
        for (int i = 0; i < 卡槽数; i++)
        {
            var card = 卡牌(slots.Transform, $"卡槽_{i + 1}");
            // Sets these cards apart from the pool cards, which the same 卡牌 method builds without
            // this flag.
            card.属性_携带卡牌框 = true;
            置(card, new Vector2(0, 1), new Vector2(i * (卡牌尺寸.X + 卡槽间距), 0), 卡牌尺寸, new Vector2(0, 1));
            卡牌框图像.输出_图片(卡牌框类型.初始, card.GetComponent<UiImage>());
            // Which number key uses this slot in battle.
            var key = 文字(card.Transform, "快捷键", (i + 1).ToString(), 24, UiBuild.Parchment);
            key.Outline = 3;
            key.OutlineColor = 墨色;
            置(key, new Vector2(0, 1), new Vector2(-6, 6), new Vector2(30, 30), new Vector2(0, 1));
            卡槽.Add(card);
        }
    }

    /// <summary>
    /// Returns the number text rather than the plate, since that is what the manager has to write
    /// to.
    /// </summary>
    private UiText 计数(Transform parent, string name, string sprite, Vector2 pos)
    {
        var plate = 图像(parent, name, sprite, UiBuild.Parchment, 36);
        置(plate, new Vector2(0, 1), pos, new Vector2(236, 80), new Vector2(0, 1));
        var t = 文字(plate.Transform, "数值", "0", 44, 墨色);
        // The wide inset of 60 on the left keeps the digits off that end of the plate, against 14
        // on the right; a long balance shrinks to fit what remains.
        t.Rect().Stretch(60, 4, 14, 4);
        t.AutoShrink = true;
        return t;
    }

    /// <summary>A card widget: frame, picture, the two costs, cool-down mask, dimming mask and highlight.</summary>
    private Data_UI_卡牌 卡牌(Transform parent, string name)
    {
        // The frame is at once the card's root, its click target and the holder of the card
        // component. Children added later are drawn over earlier ones, so moving a block below
        // changes what covers what.
        var frame = UiBuild.Image(parent, name, Vector2.Zero, 卡牌尺寸, Color.White);
        var btn = frame.GameObject.AddComponent<UiButton>();
        btn.TargetGraphic = frame;
        var card = frame.GameObject.AddComponent<Data_UI_卡牌>();
        btn.Bind(card, nameof(Data_UI_卡牌.事件_点击));

        // Regions of the frame art: picture window on top, cost bar at the bottom (sun icon left, leaf middle).
        var pic = UiBuild.Image(frame.Transform, "单位", Vector2.Zero, Vector2.Zero, Color.White);
        // Fractions of the frame: 0.72 × 126 by 0.58 × 172 gives a window of about 91 × 100. Its
        // lower edge at 0.30 stays clear of the cost band, which ends at 0.245. The zero SizeDelta
        // makes the rectangle match the anchors exactly.
        pic.Rect().AnchorMin = new Vector2(0.14f, 0.30f);
        pic.Rect().AnchorMax = new Vector2(0.86f, 0.88f);
        pic.Rect().SizeDelta = Vector2.Zero;
        pic.PreserveAspect = true;
        // The picture, masks and marks on the card give up raycasts so that a click on them
        // reaches the button on the frame.
        pic.RaycastTarget = false;
        card.UI_图像_单位显示 = pic;


        // Stays active, unlike the overlays that follow: the vertical fill lets any share of the
        // mask show.
        var cool = UiBuild.Image(frame.Transform, "冷却遮罩", Vector2.Zero, Vector2.Zero, 冷却色);
        cool.Rect().Stretch(6, 6, 6, 6);
        cool.CornerRadius = 10;
        cool.Fill = FillMethod.Vertical;
        cool.RaycastTarget = false;
        card.UI_图像_冷却遮罩 = cool;

        var dim = UiBuild.Image(frame.Transform, "选择遮罩", Vector2.Zero, Vector2.Zero, new Color(0.1f, 0.1f, 0.1f, 0.45f));
        dim.Rect().Stretch(6, 6, 6, 6);
        dim.CornerRadius = 10;
        dim.RaycastTarget = false;
        dim.GameObject.SetActive(false);
        card.UI_图像_选择遮罩 = dim;

        var hl = 图像(frame.Transform, "选择显示", "ui/card_highlight", new Color(1, 0.9f, 0.3f, 0.5f), 14);
        // Negative insets grow the rectangle: 8 beyond each edge makes 142 × 188 around a card of
        // 126 × 172, so a rim shows outside the frame.
        hl.Rect().Stretch(-8, -8, -8, -8);
        hl.RaycastTarget = false;
        hl.GameObject.SetActive(false);
        card.UI_图像_选择显示 = hl;

        // Over the cool-down and dimming masks: a card that waits or is too dear still tells its price clearly.
        花费栏(frame.Transform, card);

        var poor = 图像(frame.Transform, "不足显示", "ui/card_unaffordable", new Color(0.85f, 0.2f, 0.15f, 0.6f), 14);
        poor.Rect().Stretch(-8, -8, -8, -8);
        poor.RaycastTarget = false;
        poor.GameObject.SetActive(false);
        card.UI_图像_不足显示 = poor;

        // A seal in the corner while the card's passive is owned (battle bar only).
        var seal = 图像(frame.Transform, "被动标记", "ui/passive_badge", new Color(1, 0.84f, 0.29f, 1), 22);
        // Pivot and anchor are both the top right corner, so the offset pushes the seal 10 units
        // out of the frame, still less than the gap of 12 between slots.
        置(seal, new Vector2(1, 1), new Vector2(10, 10), new Vector2(52, 52), new Vector2(1, 1));
        seal.RaycastTarget = false;
        seal.GameObject.SetActive(false);
        card.UI_图像_被动显示 = seal;

        // The flash and the "+15s" a cool-down jump shows.
        var flash = UiBuild.Image(frame.Transform, "推进闪光", Vector2.Zero, Vector2.Zero, 推进色);
        flash.Rect().Stretch(2, 2, 2, 2);
        flash.CornerRadius = 12;
        flash.RaycastTarget = false;
        flash.GameObject.SetActive(false);
        card.UI_图像_推进闪光 = flash;
        var gain = 文字(frame.Transform, "推进文字", "", 36, new Color(1, 0.95f, 0.5f, 1));
        gain.Outline = 4;
        gain.OutlineColor = 墨色;
        置(gain, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 48));
        gain.RaycastTarget = false;
        gain.GameObject.SetActive(false);
        card.UI_推进文字 = gain;
        card.音效_推进 = _w.Assets.Load<AudioClip>("card_hasten");
        return card;
    }

    /// <summary>
    /// On a field with fewer rows than a green belt needs, the green-belt card says it cannot fill a column here.
    /// </summary>
    public void 注明行数(int 行数)
    {
        // Works on the cards in 卡牌池, so it has to follow 创建. The note is appended to whatever
        // description is there, which means a second call would add it a second time.
        if (行数 >= Data_地图列主属性.绿化带数量) return;
        const string note = "卡牌_绿化带_五行提示";
        // Without an entry for the note, the descriptions stay as they are.
        if (!游戏文字.有(note, _w)) return;
        foreach (var card in 卡牌池)
        {
            if (card.属性_单位名字 != "绿化带") continue;
            // Both languages are extended at once, whichever is chosen now. Only the English text
            // needs a space before the added sentence.
            card.卡牌介绍_简介 += 游戏文字.取(note, "zh", _w);
            card.卡牌介绍_简介_En += " " + 游戏文字.取(note, "en", _w);
        }
    }

    /// <summary>
    /// The cost row over the frame's cost band: its own band, currency icons and digits that
    /// <see cref="Data_UI_花费栏"/> lays out by what the card costs, so no digit sits under an icon.
    /// </summary>
    private void 花费栏(Transform frame, Data_UI_卡牌 card)
    {
        var band = UiBuild.Image(frame, "花费栏", Vector2.Zero, Vector2.Zero, new Color(0.29f, 0.18f, 0.09f, 1));
        // On a card of 126 × 172 these fractions give a band of about 108 × 30, starting 12 units
        // above the bottom edge.
        band.Rect().AnchorMin = new Vector2(0.07f, 0.07f);
        band.Rect().AnchorMax = new Vector2(0.93f, 0.245f);
        band.Rect().SizeDelta = Vector2.Zero;
        band.CornerRadius = 8;
        band.RaycastTarget = false;
        var row = frame.GameObject.AddComponent<Data_UI_花费栏>();
        // The row gets the card itself, and through it can reach the two digit texts, which are
        // stored on the card and not on the row.
        row.卡牌 = card;
        row.花费底 = band;
        row.阳光图标 = 图标(band.Transform, "阳光图标", "ui/icon_sunshine", new Color(1f, 0.85f, 0.3f, 1));
        row.叶绿素图标 = 图标(band.Transform, "叶绿素图标", "ui/icon_chlorophyll", UiBuild.Leaf);
        card.UI_阳光花费显示 = 花费(band.Transform, "阳光花费");
        card.UI_叶绿素花费显示 = 花费(band.Transform, "叶绿素花费");
        // Has to come last, once the band, both icons and both digit texts exist to be laid out.
        row.排列();
    }

    private UiImage 图标(Transform parent, string name, string sprite, Color fallback)
    {
        var icon = 图像(parent, name, sprite, fallback, 9);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        return icon;
    }

    private static UiText 花费(Transform parent, string name)
    {
        var t = 文字(parent, name, "", 26, Color.White, TextAlign.Left);
        t.AutoShrink = true;
        // Pool cards may be drawn a little smaller than 1:1; the digits stay readable.
        t.MinFontSize = 游戏文字.最小字号 + 1;
        return t;
    }

    // ---------------------------------------------------------------- option boxes

    private void 选项框(Transform root)
    {
        // Built from the right corner inwards. Each box is 100 wide and steps 112 to the left,
        // which leaves a gap of 12. Only the menu box is not tied to the start of battle, and it
        // calls its own method where the other two share 事件_点击.
        var m = 管理器;
        m.选项_菜单 = 选项(root, "选项_菜单", "ui/buttons/icon_menu", new Vector2(-16, -16), "战斗_菜单提示", false,
            nameof(Data_UI_选项框.事件_打开菜单栏));
        m.选项_加速 = 选项(root, "选项_加速", "ui/buttons/icon_speed", new Vector2(-128, -16), "战斗_加速提示", true,
            nameof(Data_UI_选项框.事件_点击));
        m.选项_暂停 = 选项(root, "选项_暂停", "ui/buttons/icon_pause", new Vector2(-240, -16), "战斗_暂停提示", true,
            nameof(Data_UI_选项框.事件_点击));
    }

    /// <summary>
    /// Puts the button and the option component on the same object, so a click on the box calls the
    /// named method on that component. The mask and the highlight start hidden and are handed to
    /// the component.
    /// </summary>
    private Data_UI_选项框 选项(Transform root, string name, string icon, Vector2 pos, string hint, bool battleOnly, string method)
    {
        var size = new Vector2(100, 100);
        var box = 图像(root, name, "ui/buttons/option_box", UiBuild.Wood, 20);
        置(box, new Vector2(1, 1), pos, size, new Vector2(1, 1));
        var btn = box.GameObject.AddComponent<UiButton>();
        btn.TargetGraphic = box;
        var o = box.GameObject.AddComponent<Data_UI_选项框>();
        o.属性_战斗开始可用 = battleOnly;
        btn.Bind(o, method);

        var ic = 图像(box.Transform, "图标", icon, UiBuild.Parchment, 6);
        ic.Rect().Stretch(24, 24, 24, 24);
        ic.PreserveAspect = true;
        ic.RaycastTarget = false;

        var mask = 图像(box.Transform, "选择遮罩", "ui/buttons/option_mask", new Color(0, 0, 0, 0.35f), 16);
        mask.Rect().Stretch(4, 4, 4, 4);
        mask.RaycastTarget = false;
        mask.GameObject.SetActive(false);
        o.UI_图像_选择遮罩 = mask;

        var hl = 图像(box.Transform, "选择显示", "ui/buttons/option_highlight", new Color(1, 0.9f, 0.3f, 0.6f), 22);
        hl.Rect().Stretch(-8, -8, -8, -8);
        hl.RaycastTarget = false;
        hl.GameObject.SetActive(false);
        o.UI_图像_选择显示 = hl;

        var label = 译文(box.Transform, "提示", hint, 游戏文字.最小字号, UiBuild.Parchment);
        label.Outline = 3;
        label.OutlineColor = 墨色;
        // Hangs under the box: its top edge is anchored 6 units below the box's bottom edge. The
        // width of 112 equals the step between boxes, so neighbouring hints meet without
        // overlapping.
        置(label, new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(112, 30), new Vector2(0.5f, 1));
        label.AutoShrink = true;
        label.MinFontSize = 游戏文字.最小字号;
        // The hint lies outside the rectangle of its box, so it is marked separately for the top
        // edge.
        Data_UI_避让区.标记(box, 界面边.上);
        Data_UI_避让区.标记(label, 界面边.上);
        return o;
    }

    // ---------------------------------------------------------------- card-choosing screen

    private void 选卡界面(Transform root, IEnumerable<卡牌数据> cards)
    {
        var m = 管理器;
        // Starts 206 below the top and leaves the loadout bar uncovered. Of the 1080 units of
        // reference height 874 remain, enough for the panel of 840.
        var screen = UiBuild.Node(root, "选卡界面").Stretch(0, 0, 0, 选卡界面上边距);
        m.UI_选卡界面 = screen.Transform;
        遮挡(screen.Transform, new Color(0.05f, 0.08f, 0.03f, 0.45f));

        var panel = 面板(screen.Transform, "面板", new Vector2(1600, 840), new Vector2(0, 10));
        // 面板 returns the wooden frame, while content belongs on the parchment. The lookup relies
        // on the child name "面" that 面板 passes when it builds the panel, so the two strings have
        // to stay equal.
        var face = panel.Transform.Find("面")!;

        var title = 译文(face, "标题", "战斗_选卡标题", 46, 墨色, TextAlign.Left);
        置(title, new Vector2(0, 1), new Vector2(36, -20), new Vector2(900, 60), new Vector2(0, 1));
        // Two lines when the language needs them, rather than a line too small to read.
        var hint = 译文(face, "说明", "战斗_选卡说明", 26, 淡墨, TextAlign.Left);
        置(hint, new Vector2(0, 1), new Vector2(36, -78), new Vector2(880, 58), new Vector2(0, 1));
        hint.Wrap = true;
        hint.AutoShrink = true;
        hint.MinFontSize = 游戏文字.最小字号;
        hint.VAlign = 0.5f;

        // Filter buttons.
        var filters = UiBuild.Node(face, "卡牌筛选");
        置(filters, new Vector2(0, 1), new Vector2(36, -136), new Vector2(5 * 170, 52), new Vector2(0, 1));
        m.卡牌筛选_UI = filters.Transform;
        // The position in this array becomes the filter type through the cast below, so the order
        // has to match the values of 卡牌筛选类型. Adding a filter also means widening the node above,
        // which is sized for five steps of 170.
        string[] keys = { "战斗_筛选_全部", "战斗_筛选_植物", "战斗_筛选_升级", "战斗_筛选_技能", "战斗_筛选_装备" };
        for (int i = 0; i < keys.Length; i++)
        {
            var btn = 游戏文字.按钮(filters.Transform, $"筛选_{i}", keys[i], Vector2.Zero, new Vector2(156, 50));
            置(btn, new Vector2(0, 0.5f), new Vector2(i * 170, 0), new Vector2(156, 50), new Vector2(0, 0.5f));
            var f = btn.GameObject.AddComponent<Data_UI_卡牌筛选框>();
            f.UI_图像 = btn.TargetGraphic as UiImage;
            f.UI_文字 = btn.Transform.Find("Label")?.GameObject.GetComponent<UiText>();
            f.属性_卡牌筛选类型 = (卡牌筛选类型)i;
            // The first filter, the one for all cards, starts out marked as chosen.
            f.显示(i == 0);
            btn.Bind(f, nameof(Data_UI_卡牌筛选框.点击));
        }

        // The pool.
        var poolFrame = UiBuild.Image(face, "卡牌池底", Vector2.Zero, Vector2.Zero, new Color(0.42f, 0.27f, 0.14f, 0.18f));
        poolFrame.CornerRadius = 18;
        // Six cards with gaps of 16 make 6 × 126 + 5 × 16 = 836, and a border of 20 on both sides
        // brings the frame to 876. The height works the same way: 540 for the pool plus 40 is 580.
        置(poolFrame, new Vector2(0, 1), new Vector2(24, -204), new Vector2(池列数 * 卡牌尺寸.X + (池列数 - 1) * 16 + 40, 580), new Vector2(0, 1));
        var pool = UiBuild.Node(poolFrame.Transform, "卡牌池");
        置(pool, new Vector2(0, 1), new Vector2(20, -20), new Vector2(池列数 * 卡牌尺寸.X + (池列数 - 1) * 16, 540), new Vector2(0, 1));
        var grid = pool.GameObject.AddComponent<Data_UI_卡牌网格>();
        卡牌网格 = grid;
        grid.列数 = 池列数;
        grid.卡牌尺寸 = 卡牌尺寸;
        m.UI_选择卡牌框 = pool.Transform;
        foreach (var data in cards)
        {
            var card = 卡牌(pool.Transform, "卡牌_" + data.编号);
            // 卡牌 builds a blank widget; this step puts the record's data on it.
            data.应用(card);
            卡牌池.Add(card);
        }
        翻页(poolFrame.Transform, grid);
        // Laid out only now, when the cards are in the pool and 翻页 has given the grid its page
        // widgets.
        grid.排列();

        介绍(face);

        // Under the introduction box, right-aligned with it; the clear button takes the rest of its width.
        开始按钮 = 按钮(face, "开始战斗", "战斗_开始战斗", new Vector2(1, 0), new Vector2(-24, 40), new Vector2(380, 96),
            nameof(Manager_UI管理器.事件_开始战斗), UiBuild.Leaf);
    }

    /// <summary>Back and next under the pool, with the page between them; the grid shows them only when it pages.</summary>
    private static void 翻页(Transform poolFrame, Data_UI_卡牌网格 grid)
    {
        var bar = UiBuild.Node(poolFrame, "翻页");
        // Centred on a point 14 below the frame's bottom edge, so with a height of 52 the bar
        // reaches 12 into the frame and 40 below it.
        置(bar, new Vector2(0.5f, 0), new Vector2(0, -14), new Vector2(420, 52), new Vector2(0.5f, 0.5f));
        var back = 游戏文字.按钮(bar.Transform, "上一页", "战斗_上一页", Vector2.Zero, new Vector2(140, 48), grid.上一页);
        置(back, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(140, 48), new Vector2(0, 0.5f));
        var next = 游戏文字.按钮(bar.Transform, "下一页", "战斗_下一页", Vector2.Zero, new Vector2(140, 48), grid.下一页);
        置(next, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(140, 48), new Vector2(1, 0.5f));
        var page = 文字(bar.Transform, "页码", "1 / 1", 28, 墨色);
        置(page, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 48));
        grid.UI_翻页 = bar.GameObject;
        grid.UI_页码 = page;
        // Starts hidden and is handed to the grid, which decides whether it shows.
        bar.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds two layers in one box: a hint for when no card is being described and, over it, the
    /// panel with the card's details. The panel fills the box and is opaque, so showing it covers
    /// the hint and nothing has to switch the hint off.
    /// </summary>
    private void 介绍(Transform face)
    {
        var m = 管理器;
        var box = UiBuild.Image(face, "介绍框", Vector2.Zero, Vector2.Zero, new Color(0.42f, 0.27f, 0.14f, 0.18f));
        box.CornerRadius = 18;
        置(box, new Vector2(1, 1), new Vector2(-24, -20), new Vector2(600, 640), new Vector2(1, 1));
        var empty = 译文(box.Transform, "提示", "战斗_介绍_空", 30, 淡墨);
        empty.Rect().Stretch(30, 30, 30, 30);
        empty.Wrap = true;

        var panel = UiBuild.Image(box.Transform, "卡牌介绍", Vector2.Zero, Vector2.Zero, new Color(1f, 0.97f, 0.86f, 1));
        panel.Rect().Stretch();
        panel.CornerRadius = 18;
        m.UI_卡牌介绍 = panel.Transform;

        var picBack = UiBuild.Image(panel.Transform, "图像底", Vector2.Zero, Vector2.Zero, new Color(0.9f, 0.83f, 0.62f, 1));
        picBack.CornerRadius = 16;
        置(picBack, new Vector2(0, 1), new Vector2(24, -24), new Vector2(164, 164), new Vector2(0, 1));
        var pic = UiBuild.Image(picBack.Transform, "图像", Vector2.Zero, Vector2.Zero, Color.White);
        pic.Rect().Stretch(8, 8, 8, 8);
        pic.PreserveAspect = true;
        m.卡牌介绍_图像 = pic;

        m.卡牌介绍_名字 = 文字(panel.Transform, "名字", "", 40, 墨色, TextAlign.Left);
        置(m.卡牌介绍_名字, new Vector2(0, 1), new Vector2(208, -28), new Vector2(370, 56), new Vector2(0, 1));
        m.卡牌介绍_名字.AutoShrink = true;
        // Kind and damage can run long in English ("Physical · shot · armour-breaking"): they wrap onto a second
        // line instead of shrinking below a readable size.
        m.卡牌介绍_种族 = 条目(panel.Transform, "种族", "战斗_介绍_种族", new Vector2(208, -92), 370, 120, 1);
        m.卡牌介绍_伤害 = 条目(panel.Transform, "伤害", "战斗_介绍_伤害", new Vector2(208, -132), 370, 120, 2);

        m.卡牌介绍_生命值 = 条目(panel.Transform, "生命值", "战斗_介绍_生命值", new Vector2(24, -212), 270);
        m.卡牌介绍_攻击力 = 条目(panel.Transform, "攻击力", "战斗_介绍_攻击力", new Vector2(306, -212), 270);
        m.卡牌介绍_护甲 = 条目(panel.Transform, "护甲", "战斗_介绍_护甲", new Vector2(24, -256), 270);
        m.卡牌介绍_破甲 = 条目(panel.Transform, "破甲", "战斗_介绍_破甲", new Vector2(306, -256), 270);
        m.卡牌介绍_冷却 = 条目(panel.Transform, "冷却", "战斗_介绍_冷却", new Vector2(24, -300), 270);
        m.卡牌介绍_攻速 = 条目(panel.Transform, "攻速", "战斗_介绍_攻速", new Vector2(306, -300), 270);

        m.卡牌介绍_地形 = 条目(panel.Transform, "地形", "战斗_介绍_适宜地形", new Vector2(24, -344), 552);

        var rule = UiBuild.Image(panel.Transform, "分隔", Vector2.Zero, Vector2.Zero, new Color(0.42f, 0.27f, 0.14f, 0.35f));
        置(rule, new Vector2(0.5f, 1), new Vector2(0, -392), new Vector2(552, 3), new Vector2(0.5f, 1));

        var desc = 文字(panel.Transform, "简介", "", Manager_UI管理器.简介字号, 墨色, TextAlign.Left);
        // The description's font sizes are small for this canvas: the whole box is drawn larger instead.
        置(desc, new Vector2(0, 1), new Vector2(24, -406), new Vector2(552, 210) / 简介放大, new Vector2(0, 1));
        desc.Rect().Scale = new Vector2(简介放大, 简介放大);
        desc.Wrap = true;
        desc.VAlign = 0;
        m.卡牌介绍_简介 = desc;
        panel.GameObject.SetActive(false);
    }

    /// <summary>"Label  value", the value on up to <paramref name="lines"/> lines; returns the value widget.</summary>
    private static UiText 条目(Transform parent, string name, string labelKey, Vector2 pos, float width, float labelWidth = 0, int lines = 1)
    {
        // Without a given label width the label takes 46 percent: of 270 that is about 124, which
        // leaves about 140 for the value after the gap of 6.
        if (labelWidth <= 0) labelWidth = width * 0.46f;
        var label = 译文(parent, name + "_标签", labelKey, 26, 淡墨, TextAlign.Left);
        置(label, new Vector2(0, 1), pos, new Vector2(labelWidth, 38), new Vector2(0, 1));
        label.AutoShrink = true;
        label.MinFontSize = 游戏文字.最小字号;
        var value = 文字(parent, name, "", 28, 墨色, TextAlign.Left);
        // One line gets the label's height of 38. More lines get 1.2 times the font size of 28
        // each, so two make 67.2: the damage entry runs from 132 to about 199 below the top, clear
        // of the next row at 212.
        float height = lines == 1 ? 38 : lines * 28 * 1.2f;
        置(value, new Vector2(0, 1), pos + new Vector2(labelWidth + 6, 0), new Vector2(width - labelWidth - 6, height), new Vector2(0, 1));
        value.AutoShrink = true;
        value.MinFontSize = 游戏文字.最小字号;
        if (lines > 1)
        {
            value.Wrap = true;
            value.VAlign = 0;
        }
        return value;
    }

    // ---------------------------------------------------------------- menu bar

    private void 菜单栏(Transform root)
    {
        var m = 管理器;
        var menu = UiBuild.Node(root, "菜单栏").Stretch();
        m.UI_菜单栏 = menu.Transform;
        遮挡(menu.Transform, 遮罩色);
        var panel = 面板(menu.Transform, "面板", new Vector2(820, 660));
        var face = panel.Transform.Find("面")!;

        var title = 译文(face, "标题", "战斗_菜单", 52, 墨色);
        置(title, new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(600, 66), new Vector2(0.5f, 1));

        var sectionDisplay = 译文(face, "显示", "战斗_菜单_显示", 28, 淡墨, TextAlign.Left);
        置(sectionDisplay, new Vector2(0, 1), new Vector2(56, -110), new Vector2(600, 36), new Vector2(0, 1));
        // Two columns at x = 56 and 416; a toggle is 340 wide, which leaves 20 between them.
        m.UI_选项框_显示生命值 = 开关(face, "显示生命值", "战斗_菜单_生命值条", new Vector2(56, -156));
        m.UI_选项框_显示伤害 = 开关(face, "显示伤害", "战斗_菜单_伤害数字", new Vector2(416, -156));
        m.UI_选项框_显示种植 = 开关(face, "显示种植", "战斗_菜单_种植标记", new Vector2(56, -216));
        m.UI_选项框_显示效果 = 开关(face, "显示效果", "战斗_菜单_增益效果", new Vector2(416, -216));

        var sectionSound = 译文(face, "声音", "战斗_菜单_声音", 28, 淡墨, TextAlign.Left);
        置(sectionSound, new Vector2(0, 1), new Vector2(56, -290), new Vector2(600, 36), new Vector2(0, 1));
        m.UI_滑动条_音效 = 滑条(face, "音效", "战斗_菜单_音效", new Vector2(56, -344));
        m.UI_滑动条_音乐 = 滑条(face, "音乐", "战斗_菜单_音乐", new Vector2(56, -410));

        var resume = 游戏文字.按钮(face, "继续", "战斗_继续", Vector2.Zero, new Vector2(220, 80));
        置(resume, new Vector2(0.5f, 0), new Vector2(-240, 70), new Vector2(220, 80));
        // Resuming runs the same method as a click on the menu box. The box is looked up at click
        // time because 选项框 runs after 菜单栏, so it does not exist yet here; the check also covers a
        // box that has since been destroyed.
        resume.OnClick.Add(() => { if (m.选项_菜单.IsAlive()) m.选项_菜单.事件_打开菜单栏(); });
        if (resume.TargetGraphic is UiImage ri) ri.Color = UiBuild.Leaf;
        按钮(face, "重新开始", "战斗_重新开始", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(220, 80), nameof(Manager_UI管理器.事件_重新开始));
        按钮(face, "主菜单", "战斗_主菜单", new Vector2(0.5f, 0), new Vector2(240, 70), new Vector2(220, 80), nameof(Manager_UI管理器.事件_前往主菜单));
        menu.GameObject.SetActive(false);
    }

    private UiToggle 开关(Transform parent, string name, string key, Vector2 pos)
    {
        var t = 游戏文字.选项(parent, name, key, Vector2.Zero, new Vector2(340, 44), true);
        置(t, new Vector2(0, 1), pos, new Vector2(340, 44), new Vector2(0, 1));
        // The four toggles and both sliders report to this one manager method, which is named
        // without saying which widget changed.
        t.OnValueChangedCalls.Add(new UiCall(管理器, nameof(Manager_UI管理器.更新_UI_选项框)));
        return t;
    }

    private UiSlider 滑条(Transform parent, string name, string key, Vector2 pos)
    {
        var label = 译文(parent, name + "_标签", key, 30, 墨色, TextAlign.Left);
        置(label, new Vector2(0, 1), pos, new Vector2(200, 44), new Vector2(0, 1));
        label.AutoShrink = true;
        var s = UiBuild.Slider(parent, name, Vector2.Zero, new Vector2(440, 22));
        // The slider is 22 high beside a label of 44, so moving it down by 11 centres it on the
        // label. It starts 240 to the right, past the label's width of 200.
        置(s, new Vector2(0, 1), pos + new Vector2(240, -11), new Vector2(440, 22), new Vector2(0, 1));
        s.OnValueChangedCalls.Add(new UiCall(管理器, nameof(Manager_UI管理器.更新_UI_选项框)));
        // The stock handle is parchment, which vanishes on the parchment panel.
        if (s.HandleRect?.GetComponent<UiImage>() is { } handle) handle.Color = UiBuild.Wood;
        return s;
    }

    // ---------------------------------------------------------------- end screens

    private void 失败界面(Transform root)
    {
        var screen = UiBuild.Node(root, "失败界面").Stretch();
        // The manager's handle on the screen, which is hidden at the end of this method until
        // something activates it.
        管理器.UI_失败界面 = screen.Transform;
        遮挡(screen.Transform, new Color(0.25f, 0.03f, 0.02f, 0.55f));
        var panel = 面板(screen.Transform, "面板", new Vector2(760, 440));
        var face = panel.Transform.Find("面")!;
        var title = 译文(face, "标题", "战斗_失败标题", 64, new Color(0.62f, 0.12f, 0.08f, 1));
        置(title, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(700, 84), new Vector2(0.5f, 1));
        var sub = 译文(face, "说明", "战斗_失败说明", 30, 淡墨);
        置(sub, new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(660, 80), new Vector2(0.5f, 1));
        sub.Wrap = true;
        按钮(face, "重新开始", "战斗_重新开始", new Vector2(0.5f, 0), new Vector2(-130, 76), new Vector2(240, 84), nameof(Manager_UI管理器.事件_重新开始), UiBuild.Leaf);
        按钮(face, "主菜单", "战斗_主菜单", new Vector2(0.5f, 0), new Vector2(130, 76), new Vector2(240, 84), nameof(Manager_UI管理器.事件_前往主菜单));
        screen.GameObject.SetActive(false);
    }

    /// <summary>Shown over everything when the level cannot load: why, and the way back to the menu.</summary>
    public void 无法载入界面(string 原因)
    {
        // Needs the canvas and manager from 创建. Unlike the end screens it is built on demand and
        // left visible, as the last child of the canvas and so on top; each call adds another one.
        var screen = UiBuild.Node(画布.Transform, "无法载入界面").Stretch();
        遮挡(screen.Transform, new Color(0.08f, 0.06f, 0.04f, 0.7f));
        var panel = 面板(screen.Transform, "面板", new Vector2(900, 560));
        var face = panel.Transform.Find("面")!;
        var title = 译文(face, "标题", "战斗_无法载入标题", 56, new Color(0.62f, 0.12f, 0.08f, 1));
        置(title, new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(820, 76), new Vector2(0.5f, 1));
        var sub = 译文(face, "说明", "战斗_无法载入说明", 30, 淡墨);
        置(sub, new Vector2(0.5f, 1), new Vector2(0, -124), new Vector2(800, 84), new Vector2(0.5f, 1));
        sub.Wrap = true;
        // The reason is shown as passed in, without a translation key, and wraps within 800 × 110.
        // The text around it is translated.
        var detail = 文字(face, "原因", 原因, 22, 淡墨);
        置(detail, new Vector2(0.5f, 1), new Vector2(0, -222), new Vector2(800, 110), new Vector2(0.5f, 1));
        detail.Wrap = true;
        按钮(face, "主菜单", "战斗_主菜单", new Vector2(0.5f, 0), new Vector2(0, 66), new Vector2(280, 84), nameof(Manager_UI管理器.事件_前往主菜单), UiBuild.Leaf);
    }

    private void 胜利界面(Transform root)
    {
        var screen = UiBuild.Node(root, "WinPanl").Stretch();
        // The layout and the manager hold the same object, so activating it through either one
        // shows the victory screen.
        胜利面板 = screen.GameObject;
        管理器.UI_胜利界面 = screen.GameObject;
        遮挡(screen.Transform, new Color(0.05f, 0.12f, 0.03f, 0.45f));
        var panel = 面板(screen.Transform, "面板", new Vector2(1100, 640));
        var face = panel.Transform.Find("面")!;
        // Runs before the title and buttons are added, so anything it places on the panel's face
        // lies beneath them.
        Data_UI_胜利面板.创建(root, screen.GameObject, face);
        var title = 译文(face, "标题", "战斗_胜利标题", 72, new Color(0.22f, 0.5f, 0.14f, 1));
        置(title, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(760, 92), new Vector2(0.5f, 1));
        // Read once while the interface is being built, with 0 when nothing is stored. The
        // subtitle therefore names the level selected at that moment, not at the moment of
        // victory.
        int level = Prefs.GetInt(战区.当前(World.Current).选择键, 0);
        var sub = 译文(face, "说明", "战斗_胜利说明", 32, 淡墨, TextAlign.Center, level);
        置(sub, new Vector2(0.5f, 1), new Vector2(0, -136), new Vector2(900, 60), new Vector2(0.5f, 1));
        sub.Wrap = true;
        // Three buttons of 240 with centres 260 apart leave gaps of 20 and take up 760 of the
        // panel's 1100.
        按钮(face, "下一关", "战斗_下一关", new Vector2(0.5f, 0), new Vector2(-260, 76), new Vector2(240, 84), nameof(Manager_UI管理器.事件_下一关), UiBuild.Leaf);
        按钮(face, "重新开始", "战斗_重新开始", new Vector2(0.5f, 0), new Vector2(0, 76), new Vector2(240, 84), nameof(Manager_UI管理器.事件_重新开始));
        按钮(face, "主菜单", "战斗_主菜单", new Vector2(0.5f, 0), new Vector2(260, 76), new Vector2(240, 84), nameof(Manager_UI管理器.事件_前往主菜单));
        screen.GameObject.SetActive(false);
    }
}
