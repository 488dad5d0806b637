/*
 * One component plays three roles, told apart by flags: pool card, loadout slot or battle card.
 * 事件_点击 is the way in: a pool card copies itself into the first empty slot or clicks the slot that
 * holds it, a slot empties itself and frees its pool card, and a battle card is selected or, if it
 * acts at once, used. 事件_使用 then takes the cost, restarts the cool-down and acts by card kind. The
 * balances, the selected card and the last used card are shared through the manager. Update moves
 * the cool-down forward and redraws the widgets from the card's fields each frame.
 */
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// A card: in the pool of the choosing screen, in a loadout slot, or (after the start) in the battle bar.
/// Battle cards cool down on game time, cost sunshine and chlorophyll, and are used on map cells.
/// </summary>
public sealed class Data_UI_卡牌 : Component, I卡牌
{
    [ContentField("Text showing the sunshine cost.")] public UiText? UI_阳光花费显示;
    [ContentField("Text showing the chlorophyll cost.")] public UiText? UI_叶绿素花费显示;
    [ContentField("The unit's picture.")] public UiImage? UI_图像_单位显示;
    [ContentField("Filled mask showing the cool-down.")] public UiImage? UI_图像_冷却遮罩;
    [ContentField("Dimming mask: taken, selected or not usable now.")] public UiImage? UI_图像_选择遮罩;
    [ContentField("Selection highlight.")] public UiImage? UI_图像_选择显示;
    [ContentField("Red outline of a battle card the balances cannot pay for; the cost digits stay readable.")] public UiImage? UI_图像_不足显示;
    /// <summary>
    /// For a pool card this is set by 放入卡槽 and cleared by the slot that is emptied; for a battle
    /// card 事件_更改选中状态 keeps it in step with the manager's selected card.
    /// </summary>
    [ContentField("Selected (battle card) or taken into the loadout (pool card).")] public bool 状态_选中;
    [ContentField("Introduction: name in Chinese.")] public string 卡牌介绍_名字 = "";
    [ContentField("Introduction: name in English.")] public string 卡牌介绍_名字_En = "";
    [ContentField("Introduction: health.")] public string 卡牌介绍_生命值 = "";
    [ContentField("Introduction: attack.")] public string 卡牌介绍_攻击力 = "";
    [ContentField("Introduction: armour break.")] public string 卡牌介绍_破甲 = "";
    [ContentField("Introduction: armour.")] public string 卡牌介绍_护甲 = "";
    [ContentField("Introduction: cool-down.")] public string 卡牌介绍_冷却 = "";
    [ContentField("Introduction: attack speed.")] public string 卡牌介绍_攻速 = "";
    [ContentField("Introduction: race in Chinese.")] public string 卡牌介绍_种族 = "";
    [ContentField("Introduction: race in English.")] public string 卡牌介绍_种族_En = "";
    [ContentField("Introduction: damage kind in Chinese.")] public string 卡牌介绍_伤害 = "";
    [ContentField("Introduction: damage kind in English.")] public string 卡牌介绍_伤害_En = "";
    [ContentField("Introduction: description in Chinese.")] public string 卡牌介绍_简介 = "";
    [ContentField("Introduction: description in English.")] public string 卡牌介绍_简介_En = "";
    [ContentField("Suitability for land: 0 unfavoured, 1 neutral, 2 favoured; the cell marker shows it.", Min = 0, Max = 2)] public int 地形适性_土地;
    [ContentField("Suitability for desert: 0 unfavoured, 1 neutral, 2 favoured.", Min = 0, Max = 2)] public int 地形适性_沙漠;
    [ContentField("Suitability for snow: 0 unfavoured, 1 neutral, 2 favoured.", Min = 0, Max = 2)] public int 地形适性_雪地;
    [ContentField("Suitability for stone: 0 unfavoured, 1 neutral, 2 favoured.", Min = 0, Max = 2)] public int 地形适性_石头;
    /// <summary>
    /// Compared as exact text: "Glimmet", "Marrok", "绿化带" and "晋升" each switch on special behaviour
    /// below, so renaming such a card turns that behaviour off.
    /// </summary>
    [ContentField("Name of the card's unit; placement rules compare it with unit names.")] public string? 属性_单位名字;
    [ContentField("Card kind: plant, upgrade, skill, equipment or removal.")] public 类型_卡牌类型 属性_卡牌类型;
    [ContentField("Picture of the unit.")] public Sprite? 属性_单位图像;
    /// <summary>
    /// Null is what marks a slot as empty, and the pool card and its filled slot hold the same
    /// reference, by which 事件_点击 finds the slot again.
    /// </summary>
    [ContentField("What the card makes: the unit, the skill or equipment object, or the removal effect; none on an empty slot.")] public GameObject? 属性_单位;
    [ContentField("Sunshine cost.", Min = 0)] public int 属性_阳光花费;
    [ContentField("Chlorophyll cost.", Min = 0)] public int 属性_叶绿素花费;
    [ContentField("Cool-down after use.", Unit = "s", Min = 0)] public float 属性_冷却_上限;
    /// <summary>
    /// Counts up from 0 to 属性_冷却_上限. With a limit of 0 the card is ready at once, since 0 &lt;= 0.
    /// </summary>
    [ContentField("Cool-down progress; the card is ready when it reaches the limit.", Unit = "s")] public float 属性_冷却;
    [ContentField("Side the card acts for: 1 defenders, 2 enemies.", Min = 1, Max = 2)] public int 属性_阵营 = 1;
    [ContentField("Removal card.")] public bool 属性_铲子;
    [ContentField("Battle card in the card bar.")] public bool 属性_战斗卡牌框;
    [ContentField("Loadout slot on the card-choosing screen.")] public bool 属性_携带卡牌框;
    [ContentField("Pool card on the card-choosing screen.")] public bool 属性_选择卡牌框;
    [ContentField("Cannot be used (its cost shows \"-\").")] public bool 属性_无法使用;
    [ContentField("Acts at once when clicked, without a cell.")] public bool 属性_立即使用;
    [ContentField("Frame of this pool card.")] public 卡牌框类型 属性_卡牌框图像类型;
    /// <summary>
    /// Points into the pool by position, so the pool's children must keep their order while a slot
    /// is filled.
    /// </summary>
    [ContentField("On a filled loadout slot: sibling index of the pool card it came from; −1 when empty.", Min = -1)] public int 属性_关联卡牌编号 = -1;
    [ContentField("The card's unit can be planted on ground.")] public bool 种植_地面;
    [ContentField("The card's unit can be planted on water.")] public bool 种植_水中;
    [ContentField("The card's unit can be placed in the air.")] public bool 种植_空中;
    [ContentField("Copied with the other planting flags; no test reads it.")] public bool 种植_所有;
    [ContentField("The card's unit takes a cell's ordinary place.")] public bool 种植_普通;
    [ContentField("The card's unit takes a cell's shell place.")] public bool 种植_外壳;
    [ContentField("The card's unit takes a cell's base place.")] public bool 种植_底座;
    [ContentField("Tool card: all tool cards share one cool-down.")] public bool 种族_工具;
    [ContentField("Seal shown in the battle bar while the card's passive skill is owned.")] public UiImage? UI_图像_被动显示;
    [ContentField("Flash over the card when its cool-down jumps forward.")] public UiImage? UI_图像_推进闪光;
    [ContentField("The seconds a cool-down jump gained, floating up over the card.")] public UiText? UI_推进文字;
    [ContentField("Sound of a cool-down jump.")] public AudioClip? 音效_推进;

    /// <summary>Seconds left of the jump's flash.</summary>
    private float 推进_显示时间;

    public static readonly Color 可付颜色 = Color.White;
    /// <summary>A soft red that still reads on the dark cost band; the card's red outline says the rest.</summary>
    public static readonly Color 不足颜色 = new(1f, 0.66f, 0.6f, 1);
    /// <summary>Placed units stand a little below the cell's centre, where the row's walkers walk.</summary>
    public static readonly Vector3 种植偏移 = new(0, -0.3f, 0);
    /// <summary>
    /// Seconds added to the last used card's cool-down progress, cut off at that card's limit.
    /// </summary>
    public const float Glimmet冷却推进 = 15;
    public const float 推进显示时长 = 0.9f;

    /// <summary>
    /// The interface asks for properties while the card keeps its data in fields, which cannot
    /// implement them, so each one is forwarded explicitly.
    /// </summary>
    类型_卡牌类型 I卡牌.属性_卡牌类型 => 属性_卡牌类型;
    string? I卡牌.属性_单位名字 => 属性_单位名字;
    int I卡牌.属性_阵营 => 属性_阵营;
    int I卡牌.地形适性_土地 => 地形适性_土地;
    int I卡牌.地形适性_沙漠 => 地形适性_沙漠;
    int I卡牌.地形适性_雪地 => 地形适性_雪地;
    int I卡牌.地形适性_石头 => 地形适性_石头;
    bool I卡牌.种植_地面 => 种植_地面;
    bool I卡牌.种植_水中 => 种植_水中;
    bool I卡牌.种植_空中 => 种植_空中;
    bool I卡牌.种植_普通 => 种植_普通;
    bool I卡牌.种植_外壳 => 种植_外壳;
    bool I卡牌.种植_底座 => 种植_底座;

    /// <summary>
    /// Turns a destroyed manager into a plain null, so the rest of the class can use ordinary null
    /// tests and "?." on it.
    /// </summary>
    private static Manager_UI管理器? 管理器 => Manager_UI管理器.GetManager.IsAlive() ? Manager_UI管理器.GetManager : null;


    /// <summary>A battle card was clicked that cannot be used yet (cooling down or too dear): the interface answers.</summary>
    public static event Action<Data_UI_卡牌>? 被拒绝;

    /// <summary>Why this battle card cannot be used now: a text key, or null when it can.</summary>
    public string? 无法使用原因
    {
        get
        {
            // Null also comes back for cards that are not battle cards, empty ones and ones marked
            // unusable. The order below decides which reason is given: a cooling card that is also
            // too dear reports the cool-down, and sunshine is named before chlorophyll.
            if (!属性_战斗卡牌框 || 属性_单位 == null || 属性_无法使用) return null;
            if (!已冷却) return "控制_冷却中";
            var m = 管理器;
            if (m == null) return null;
            if (m.属性_阳光 < 属性_阳光花费) return "控制_阳光不足";
            if (m.属性_叶绿素 < 属性_叶绿素花费) return "控制_叶绿素不足";
            return null;
        }
    }

    /// <summary>Ready: the cool-down has run its full length.</summary>
    public bool 已冷却 => 属性_冷却_上限 <= 属性_冷却;

    /// <summary>Both balances cover both costs (true without a manager to ask).</summary>
    public bool 可支付
    {
        get
        {
            var m = 管理器;
            return m == null || (m.属性_阳光 >= 属性_阳光花费 && m.属性_叶绿素 >= 属性_叶绿素花费);
        }
    }

    protected override void Start()
    {
        // The English texts overwrite the Chinese fields in place, so 显示介绍 and the copy into a
        // slot need to read only one set of fields.
        if (!游戏文字.英语) return;
        卡牌介绍_名字 = 卡牌介绍_名字_En;
        卡牌介绍_种族 = 卡牌介绍_种族_En;
        卡牌介绍_伤害 = 卡牌介绍_伤害_En;
        卡牌介绍_简介 = 卡牌介绍_简介_En;
    }

    protected override void Update()
    {
        // Progress comes before drawing, so the mask shows this frame's cool-down.
        更新_属性();
        更新_显示();
    }

    /// <summary>Cool-down on game time: it stops while paused and runs twice as fast at double speed.</summary>
    public void 更新_属性()
    {
        // Pool cards and slots keep their progress unchanged. The cap makes a battle card stop
        // exactly at its limit: at 9.99 of 10 s, a frame of 0.016 s at double speed gives 10.022,
        // stored as 10.
        if (!属性_战斗卡牌框 || 属性_冷却 >= 属性_冷却_上限) return;
        属性_冷却 = MathF.Min(属性_冷却 + Time.DeltaTime * Manager_游戏管理器.当前游戏速度, 属性_冷却_上限);
    }

    public void 更新_显示()
    {
        var m = 管理器;
        bool has = 属性_单位 != null;
        // Without a manager the balance passed here is null, and 花费显示 then leaves the text's
        // colour as it is.
        花费显示(UI_阳光花费显示, 属性_阳光花费, m?.属性_阳光);
        花费显示(UI_叶绿素花费显示, 属性_叶绿素花费, m?.属性_叶绿素);

        if (UI_图像_单位显示.IsAlive())
        {
            设置显示(UI_图像_单位显示, has);
            UI_图像_单位显示.Sprite = 属性_单位图像;
            // Without its picture an image would draw a plain white box.
            UI_图像_单位显示.Color = 属性_单位图像 != null ? Color.White : Color.Clear;
        }

        bool cooling = 属性_冷却 < 属性_冷却_上限;
        // The fill is the share of the cool-down still to run: 2 s done of 8 s gives 1 - 0.25 =
        // 0.75.
        if (UI_图像_冷却遮罩.IsAlive())
        {
            设置显示(UI_图像_冷却遮罩, 属性_战斗卡牌框);
            // A card without a cool-down is never masked (and never divides by zero).
            UI_图像_冷却遮罩.FillAmount = 属性_冷却_上限 > 0 ? Math.Clamp(1 - 属性_冷却 / 属性_冷却_上限, 0, 1) : 0;
        }

        // The opposite of 可支付, also without a manager: nothing counts as too dear then.
        bool poor = m != null && (m.属性_阳光 < 属性_阳光花费 || m.属性_叶绿素 < 属性_叶绿素花费);
        // A pool card or slot is dimmed only by 状态_选中; a battle card also while it cools or cannot
        // be paid for.
        if (UI_图像_选择遮罩.IsAlive()) 设置显示(UI_图像_选择遮罩, 状态_选中 || (属性_战斗卡牌框 && (poor || cooling)));
        // Cooling plays no part here, so a card that is affordable but still cooling is dimmed
        // without the red outline.
        if (UI_图像_不足显示.IsAlive()) 设置显示(UI_图像_不足显示, 属性_战斗卡牌框 && has && !属性_无法使用 && poor);

        // 事件_更改选中状态 switches the highlight itself, but 放入卡槽 sets only the flag, so a taken pool
        // card gets its highlight from this line.
        if (UI_图像_选择显示.IsAlive()) 设置显示(UI_图像_选择显示, 状态_选中);

        if (UI_图像_被动显示.IsAlive()) 设置显示(UI_图像_被动显示, 属性_战斗卡牌框 && 被动已拥有(m));
        更新_推进显示();
    }

    /// <summary>Whether this card is a passive skill the battle has taken.</summary>
    private bool 被动已拥有(Manager_UI管理器? m) =>
        m != null && ((属性_单位名字 == "绿化带" && m.被动技能_绿化带) || (属性_单位名字 == "晋升" && m.被动技能_晋升));

    /// <summary>Shows that this card's cool-down just jumped forward by <paramref name="秒"/>.</summary>
    public void 显示推进(float 秒)
    {
        // A second jump during the flash starts it again at full length.
        推进_显示时间 = 推进显示时长;
        // The gain is rounded to whole seconds, with halves going to the even number: 2.5 shows as
        // "+2s".
        if (UI_推进文字.IsAlive()) UI_推进文字.Text = "+" + MathF.Round(秒).ToString(CultureInfo.InvariantCulture) + "s";
        输出.输出_音效(音效_推进);
    }

    /// <summary>The flash fades and the gain floats up over the card, in real time so a paused game still shows it.</summary>
    private void 更新_推进显示()
    {
        // p falls from 1 to 0 over the display time. With 0.45 s of 0.9 s left, p is 0.5, the
        // flash's alpha is 0.425 and the text stands 25 units up. At rest p is 0, which hides both
        // widgets.
        if (推进_显示时间 > 0) 推进_显示时间 = MathF.Max(0, 推进_显示时间 - Time.UnscaledDeltaTime);
        float p = 推进_显示时间 / 推进显示时长;
        if (UI_图像_推进闪光.IsAlive())
        {
            设置显示(UI_图像_推进闪光, p > 0);
            // Only the alpha is replaced; the flash keeps the red, green and blue it was given.
            var c = UI_图像_推进闪光.Color;
            UI_图像_推进闪光.Color = new Color(c.R, c.G, c.B, 0.85f * p);
        }
        if (UI_推进文字.IsAlive())
        {
            设置显示(UI_推进文字, p > 0);
            UI_推进文字.Rect().AnchoredPosition = new Vector2(0, 50 * (1 - p));
        }
    }

    private void 花费显示(UiText? text, int cost, int? balance)
    {
        if (!text.IsAlive()) return;
        // An empty card shows no cost at all, and "-" takes the place of the number on an unusable
        // one. Both costs go through here, so both texts change together.
        text.Text = 属性_单位 == null ? "" : 属性_无法使用 ? "-" : 数字文字.文字(cost);
        if (属性_战斗卡牌框 && balance is int b) text.Color = b >= cost ? 可付颜色 : 不足颜色;
    }

    private static void 设置显示(Component widget, bool on)
    {
        // Called every frame, so the object is switched only when its state really differs. The
        // widget must be alive; callers test that first.
        if (widget.GameObject.ActiveSelf != on) widget.GameObject.SetActive(on);
    }

    /// <summary>The card's button was clicked.</summary>
    public void 事件_点击()
    {
        // The role flags are tested one after another, not as alternatives, so a card with several
        // flags runs several of these blocks.
        var m = 管理器;

        // The introduction opens before the card is taken or returned, so it shows on either
        // click, even when no slot is free.
        if (属性_选择卡牌框) 显示介绍(m);

        if (属性_战斗卡牌框 && 属性_单位 != null && !属性_无法使用)
        {
            // This test comes before cost and cool-down, so a selected card can be put back even
            // if the balances have since fallen too low.
            if (状态_选中)
            {
                事件_更改选中状态(false);
                if (m is { 沙盒_沙盒模式: true }) m.沙盒_清空输入框();
            }
            else if (已冷却 && 可支付)
            {
                if (属性_立即使用)
                {
                    // An at-once card goes ahead only if it is Glimmet and the last used card is
                    // still cooling; otherwise the click costs nothing and 被拒绝 is not raised.
                    // After Glimmet itself the last card is this one, which is ready here, so a
                    // second use in a row does nothing.
                    var last = m?.卡牌_上一张使用卡牌;
                    if (m != null && 属性_单位名字 == "Glimmet" && last.IsAlive() && !last.已冷却)
                    {
                        // The other card must be deselected here, because 事件_使用 only clears the
                        // manager's reference and that card would keep its 状态_选中.
                        if (m.卡牌_选中卡牌.IsAlive() && m.卡牌_选中卡牌 != this) m.卡牌_选中卡牌.事件_更改选中状态(false);
                        m.卡牌_选中卡牌 = this;
                        // The branch for at-once skills uses neither the position nor the
                        // occupants, hence the zero and the null.
                        事件_使用(Vector3.Zero, null);
                    }
                }
                else
                {
                    事件_更改选中状态(true);
                    if (m is { 沙盒_沙盒模式: true }) 沙盒_填入(m);
                }
            }
            else 被拒绝?.Invoke(this);
        }

        if (属性_携带卡牌框 && 属性_单位 != null) 事件_清空卡槽(m);

        if (属性_选择卡牌框)
        {
            if (状态_选中)
            {
                // The slot's own click handler does the emptying and, through its stored index,
                // clears 状态_选中 on this card, so nothing is reset here.
                var slot = 卡槽(m).FirstOrDefault(s => s.属性_单位 == 属性_单位 && s.属性_单位 != null);
                slot?.事件_点击();
            }
            else
            {
                // Slots fill in sibling order. When all are taken the click changes nothing and
                // the card stays free.
                var slot = 卡槽(m).FirstOrDefault(s => s.属性_单位 == null);
                if (slot != null) 放入卡槽(slot);
            }
        }

        // Such a card does not toggle: a click leaves it selected, with no test of cost or
        // cool-down on this line.
        if (属性_铲子) 事件_更改选中状态(true);
    }

    /// <summary>The cards under the loadout row, in sibling order.</summary>
    private static IEnumerable<Data_UI_卡牌> 卡槽(Manager_UI管理器? m) => 子卡牌(m?.UI_携带卡牌框);

    internal static IEnumerable<Data_UI_卡牌> 子卡牌(Transform? parent)
    {
        // A missing or destroyed row gives an empty sequence, so callers can loop without a test.
        if (!parent.IsAlive()) yield break;
        // Walks a copy of the direct children, so the row may change while a caller is still
        // looping.
        foreach (var t in parent.Children.ToArray())
            if (t.GameObject.GetComponent<Data_UI_卡牌>() is { } c && c.IsAlive()) yield return c;
    }

    private void 显示介绍(Manager_UI管理器? m)
    {
        // The panel and its texts belong to the manager. Each widget is tested on its own, so a
        // missing one leaves out only its own line.
        if (m == null) return;
        if (m.UI_卡牌介绍.IsAlive()) m.UI_卡牌介绍.GameObject.SetActive(true);
        if (m.卡牌介绍_图像.IsAlive())
        {
            m.卡牌介绍_图像.Sprite = 属性_单位图像;
            m.卡牌介绍_图像.Color = 属性_单位图像 != null ? Color.White : Color.Clear;
        }
        写(m.卡牌介绍_名字, 卡牌介绍_名字);
        写(m.卡牌介绍_生命值, 卡牌介绍_生命值);
        写(m.卡牌介绍_攻击力, 卡牌介绍_攻击力);
        写(m.卡牌介绍_护甲, 卡牌介绍_护甲);
        写(m.卡牌介绍_破甲, 卡牌介绍_破甲);
        写(m.卡牌介绍_攻速, 卡牌介绍_攻速);
        写(m.卡牌介绍_冷却, 卡牌介绍_冷却);
        写(m.卡牌介绍_种族, 卡牌介绍_种族);
        写(m.卡牌介绍_伤害, 卡牌介绍_伤害);
        写(m.卡牌介绍_简介, 卡牌介绍_简介);
        写(m.卡牌介绍_地形, 适宜地形文字());

        static void 写(UiText? t, string s)
        {
            if (t.IsAlive()) t.Text = s;
        }
    }

    /// <summary>
    /// The terrains this card thrives on, in the chosen language ("沙漠、石头" / "Desert, Stone"); a dash for a card
    /// that is not planted or thrives nowhere in particular.
    /// </summary>
    public string 适宜地形文字()
    {
        var names = new List<string>();
        // Kinds other than planting skip the tests and get the dash whatever their values are.
        // Only a 2 counts: land 1, desert 2, snow 0 and stone 2 name desert and stone.
        if (属性_卡牌类型 == 类型_卡牌类型.种植)
        {
            if (地形适性_土地 == 2) names.Add(游戏文字.当前("地形_土地"));
            if (地形适性_沙漠 == 2) names.Add(游戏文字.当前("地形_沙漠"));
            if (地形适性_雪地 == 2) names.Add(游戏文字.当前("地形_雪地"));
            if (地形适性_石头 == 2) names.Add(游戏文字.当前("地形_石头"));
        }
        return names.Count == 0 ? "—" : string.Join(游戏文字.英语 ? ", " : "、", names);
    }

    /// <summary>Takes this card back out of the loadout: the slot is emptied and its pool card freed.</summary>
    private void 事件_清空卡槽(Manager_UI管理器? m)
    {
        卡牌框图像.输出_图片(卡牌框类型.初始, GetComponent<UiImage>());
        // The pool card is freed first, while the index still points to it. The range test covers
        // an empty slot's −1 and an index past the pool's last child.
        var pool = m?.UI_选择卡牌框;
        if (pool.IsAlive() && 属性_关联卡牌编号 >= 0 && 属性_关联卡牌编号 < pool.ChildCount &&
            pool.GetChild(属性_关联卡牌编号).GameObject.GetComponent<Data_UI_卡牌>() is { } source)
            source.状态_选中 = false;
        // From here on, each field that 放入卡槽 copies is reset, so that nothing of the old card
        // stays in the slot. A field added to that copy needs its reset here too; 属性_单位 = null is
        // what makes the slot free again.
        属性_关联卡牌编号 = -1;
        属性_卡牌类型 = 类型_卡牌类型.种植;
        卡牌介绍_名字 = "";
        属性_单位名字 = "";
        属性_单位 = null;
        属性_单位图像 = null;
        属性_无法使用 = false;
        属性_立即使用 = false;
        地形适性_土地 = 地形适性_沙漠 = 地形适性_雪地 = 地形适性_石头 = 0;
        属性_阳光花费 = 0;
        属性_叶绿素花费 = 0;
        属性_冷却_上限 = 0;
        属性_冷却 = 0;
        种植_地面 = 种植_水中 = 种植_空中 = 种植_所有 = false;
        种植_普通 = 种植_外壳 = 种植_底座 = 种族_工具 = false;
    }

    /// <summary>Copies this pool card into an empty loadout slot and marks it taken.</summary>
    private void 放入卡槽(Data_UI_卡牌 slot)
    {
        // Of the introduction texts only the name goes along; the others are read from the pool
        // card, whose click opens the introduction.
        状态_选中 = true;
        卡牌框图像.输出_图片(属性_卡牌框图像类型, slot.GetComponent<UiImage>());
        // The way back to this card: 事件_清空卡槽 uses the index to find the pool card it must free.
        slot.属性_关联卡牌编号 = Transform.SiblingIndex;
        slot.属性_卡牌类型 = 属性_卡牌类型;
        slot.卡牌介绍_名字 = 卡牌介绍_名字;
        slot.属性_单位名字 = 属性_单位名字;
        slot.属性_单位 = 属性_单位;
        slot.属性_单位图像 = 属性_单位图像;
        slot.属性_阳光花费 = 属性_阳光花费;
        slot.属性_叶绿素花费 = 属性_叶绿素花费;
        slot.属性_冷却_上限 = 属性_冷却_上限;
        slot.属性_冷却 = 属性_冷却;
        slot.属性_无法使用 = 属性_无法使用;
        slot.属性_立即使用 = 属性_立即使用;
        slot.地形适性_土地 = 地形适性_土地;
        slot.地形适性_沙漠 = 地形适性_沙漠;
        slot.地形适性_雪地 = 地形适性_雪地;
        slot.地形适性_石头 = 地形适性_石头;
        slot.种植_地面 = 种植_地面;
        slot.种植_水中 = 种植_水中;
        slot.种植_空中 = 种植_空中;
        slot.种植_所有 = 种植_所有;
        slot.种植_普通 = 种植_普通;
        slot.种植_外壳 = 种植_外壳;
        slot.种植_底座 = 种植_底座;
        slot.种族_工具 = 种族_工具;
    }

    /// <summary>Selects or deselects the card; selecting one deselects the card selected before it.</summary>
    public void 事件_更改选中状态(bool B)
    {
        var m = 管理器;
        状态_选中 = B;
        if (B)
        {
            // The old card goes first: its own call with false sets the manager's reference to
            // null, and only then does this card store itself. In the other order, the old card
            // would no longer be the holder, but this test could not find it either.
            if (m != null && m.卡牌_选中卡牌.IsAlive() && m.卡牌_选中卡牌 != this) m.卡牌_选中卡牌.事件_更改选中状态(false);
            if (UI_图像_选择显示.IsAlive()) UI_图像_选择显示.GameObject.SetActive(true);
            if (m != null) m.卡牌_选中卡牌 = this;
        }
        else
        {
            if (UI_图像_选择显示.IsAlive()) UI_图像_选择显示.GameObject.SetActive(false);
            // Only the card that holds the selection gives it up; another card's stays.
            if (m != null && (m.卡牌_选中卡牌 == this || !m.卡牌_选中卡牌.IsAlive())) m.卡牌_选中卡牌 = null;
        }
    }

    /// <summary>Uses the card at a cell's position on the cell's occupants (absent for a card that acts at once).</summary>
    public void 事件_使用(Vector3 位置, List<Data_单位主属性>? 单位集)
    {
        // Cost and cool-down are not tested here, so the caller must have checked them; 事件_点击 does
        // so with 已冷却 and 可支付 before it uses an at-once card.
        var m = 管理器;
        var world = GameObject.World;
        if (m != null)
        {
            m.属性_阳光 -= 属性_阳光花费;
            m.属性_叶绿素 -= 属性_叶绿素花费;
        }

        属性_冷却 = 0;
        // Every tool card under the loadout row starts again from 0 but keeps its own limit, so
        // after one use a 10 s tool is ready before a 30 s one.
        if (种族_工具)
            foreach (var c in 卡槽(m))
                if (c.种族_工具) c.属性_冷却 = 0;

        // Units, skills and equipment appear at the lowered point, so a cell at height 1 gives
        // 0.7. The removal effect below uses the cell's position unchanged.
        var 种植位置 = 位置 + 种植偏移;
        switch (属性_卡牌类型)
        {
            case 类型_卡牌类型.种植:
                种植(m, 种植位置);
                break;
            case 类型_卡牌类型.铲除:
                输出.输出_随机音效(m?.音效_铲除);
                // Loops over a copy, so the list may change while units are destroyed. Only living
                // units with 种植_地面 are removed, each with its own effect.
                if (单位集 != null)
                    foreach (var u in 单位集.ToArray())
                    {
                        if (!u.IsAlive() || !u.种植_地面) continue;
                        if (属性_单位 != null) world.Instantiate(属性_单位, 位置, 0f);
                        world.Destroy(u.GameObject);
                    }
                break;
            case 类型_卡牌类型.升级:
                // The new unit is placed before the old one is looked at, because it has to exist
                // to receive the experience.
                var planted = 种植(m, 种植位置);
                if (属性_单位名字 == "Marrok" && 单位集 != null)
                    foreach (var u in 单位集.ToArray())
                    {
                        // Only a living Jaskin of level 1 or more is replaced by Marrok. Its
                        // experience overwrites what 种植 set, including a typed-in sandbox value.
                        if (!u.IsAlive() || u.属性_名字 != "Jaskin" || u.经验_等级 < 1.0f) continue;
                        if (planted != null) planted.经验_经验值 = u.经验_经验值;
                        world.Destroy(u.GameObject);
                    }
                break;
            case 类型_卡牌类型.技能:
                输出.输出_随机音效(m?.音效_种植);
                if (!属性_立即使用)
                {
                    // This leaves only the switch; the bookkeeping after it still runs.
                    if (属性_单位 == null) break;
                    var go = world.Instantiate(属性_单位, 种植位置, 0f);
                    if (m is { 沙盒_沙盒模式: true } && go.GetComponent<Data_技能主属性>() is { } skill)
                    {
                        skill.判断_阵营 = m.沙盒_阵营;
                        skill.移动_前进方向 = m.沙盒_方向;
                        // When no number can be read, the skill keeps the damage of its template.
                        if (m.沙盒_读数(m.沙盒_输入框_攻击力) is float atk) skill.攻击_伤害 = atk;
                    }
                }
                else if (属性_单位名字 == "Glimmet")
                {
                    // Still the card used before this one, because the manager's record is updated
                    // only after the switch.
                    var last = m?.卡牌_上一张使用卡牌;
                    if (last.IsAlive() && !last.已冷却)
                    {
                        float before = last.属性_冷却;
                        // At 20 of 30 s the sum of 35 is cut to 30, so the card is ready and the
                        // text shows the true gain, "+10s", not the full 15.
                        last.属性_冷却 = MathF.Min(last.属性_冷却 + Glimmet冷却推进, last.属性_冷却_上限);
                        last.显示推进(last.属性_冷却 - before);
                    }
                }
                break;
            case 类型_卡牌类型.装备:
                if (单位集 == null) break;
                foreach (var u in 单位集)
                {
                    // The first living unit that may carry the equipment gets it, and the break
                    // below ends the search, so one use equips one unit at most.
                    if (!u.IsAlive() || !Data_地图格子.可装备(属性_单位名字, u)) continue;
                    u.装备_名字 = 属性_单位名字;
                    输出.输出_随机音效(m?.音效_种植);
                    if (属性_单位 != null)
                    {
                        var eq = world.Instantiate(属性_单位, 种植位置, 0f);
                        // The new object learns its wearer here: each binding component on it is
                        // given the same unit.
                        foreach (var b in eq.GetComponents<I装备绑定>()) b.Data_主属性 = u;
                    }
                    break;
                }
                break;
        }

        // Removal cards are not recorded, so digging something up in between does not change which
        // card Glimmet speeds up.
        if (m != null && 属性_卡牌类型 != 类型_卡牌类型.铲除) m.卡牌_上一张使用卡牌 = this;
        // In sandbox mode the selection stays, so the same card can be placed again and again.
        // Otherwise, and also without a manager, the card is deselected after use.
        if (m is not { 沙盒_沙盒模式: true })
        {
            if (m != null) m.卡牌_选中卡牌 = null;
            事件_更改选中状态(false);
        }
    }

    /// <summary>Plays a planting sound and places a copy of the unit; in sandbox mode the typed-in numbers apply.</summary>
    private Data_单位主属性? 种植(Manager_UI管理器? m, Vector3 at)
    {
        输出.输出_随机音效(m?.音效_种植);
        // Null comes back for a card without a unit, and also when the placed object has no
        // Data_单位主属性; the upgrade branch tests for it.
        if (属性_单位 == null) return null;
        var go = GameObject.World.Instantiate(属性_单位, at, 0f);
        var d = go.GetComponent<Data_单位主属性>();
        if (d != null && m is { 沙盒_沙盒模式: true })
        {
            d.判断_阵营 = m.沙盒_阵营;
            d.移动_前进方向 = m.沙盒_方向;
            // The limit and the current value are set together, so the unit starts at full health.
            // A field that gives no number leaves the template's value, here and in the lines
            // below.
            if (m.沙盒_读数(m.沙盒_输入框_生命值) is float hp) d.抗性_生命值_上限 = d.抗性_生命值 = hp;
            if (m.沙盒_读数(m.沙盒_输入框_防御) is float def) d.抗性_护甲 = def;
            if (m.沙盒_读数(m.沙盒_输入框_防具生命值) is float ahp) d.抗性_防具_生命值上限 = d.抗性_防具_生命值 = ahp;
            if (m.沙盒_读数(m.沙盒_输入框_防具防御) is float adef) d.抗性_防具_护甲 = adef;
            if (m.沙盒_读数(m.沙盒_输入框_攻击力) is float atk) d.攻击_伤害 = atk;
            if (m.沙盒_读数(m.沙盒_输入框_经验值) is float xp) d.经验_经验值 = xp;
        }
        return d;
    }

    /// <summary>Sandbox: the input fields show the template's numbers when the card is selected.</summary>
    private void 沙盒_填入(Manager_UI管理器 m)
    {
        if (属性_单位 == null) return;
        // Reads the template, not a placed unit, so the fields start from the numbers the card
        // would place unchanged. A template with neither component leaves the fields as they were.
        if (属性_单位.GetComponent<Data_单位主属性>() is { } d)
        {
            m.沙盒_写入(m.沙盒_输入框_生命值, 数字(d.抗性_生命值_上限));
            m.沙盒_写入(m.沙盒_输入框_防御, 数字(d.抗性_护甲));
            m.沙盒_写入(m.沙盒_输入框_防具生命值, 数字(d.抗性_防具_生命值上限));
            m.沙盒_写入(m.沙盒_输入框_防具防御, 数字(d.抗性_防具_护甲));
            m.沙盒_写入(m.沙盒_输入框_攻击力, 数字(d.攻击_伤害));
            m.沙盒_写入(m.沙盒_输入框_经验值, "0");
        }
        else if (属性_单位.GetComponent<Data_技能主属性>() is { } s)
        {
            // Blank, because the skill branch of 事件_使用 takes only the attack number from the
            // fields.
            m.沙盒_写入(m.沙盒_输入框_生命值, "");
            m.沙盒_写入(m.沙盒_输入框_防御, "");
            m.沙盒_写入(m.沙盒_输入框_防具生命值, "");
            m.沙盒_写入(m.沙盒_输入框_防具防御, "");
            m.沙盒_写入(m.沙盒_输入框_攻击力, 数字(s.攻击_伤害));
            m.沙盒_写入(m.沙盒_输入框_经验值, "0");
        }
    }

    /// <summary>Shortest decimal form: 300, 1.5.</summary>
    public static string 数字(float v) => v.ToString(CultureInfo.InvariantCulture);
}
