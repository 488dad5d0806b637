using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>Marker icon kinds of a cell.</summary>
public enum 地图格子图标类型 { 种植 = 0, 种植_好 = 1, 种植_坏 = 2, 铲除 = 3, 升级 = 4, 技能 = 5, 装备 = 6 }

/// <summary>Marker icons come from the sprite sheet "UI_对话框".</summary>
public static class 地图格子图标
{
    public const string 图集名字 = "UI_对话框";

    // Upgrade shares the neutral planting icon.
    private static readonly int[] 图片序号 = { 13, 14, 15, 16, 13, 17, 18 };

    /// <summary>Sets the renderer to the icon's sprite; an unknown kind, a missing sheet or a short sheet leave it as it is.</summary>
    public static void 输出_图片(地图格子图标类型 K, SpriteRenderer? S)
    {
        if (S == null || (int)K < 0 || (int)K >= 图片序号.Length) return;
        var sheet = World.Current?.Assets.Load<SpriteSheet>(图集名字);
        var sprite = sheet?[图片序号[(int)K]];
        if (sprite != null) S.Sprite = sprite;
    }
}

/// <summary>
/// One map cell: its terrain, the media it accepts and the units planted on it. While a card is selected its
/// marker says whether and how the card can be used here; a click here uses the card on the occupants.
/// Only defenders' planting colliders reach it, so a passing enemy never becomes an occupant.
/// </summary>
public sealed class Data_地图格子 : Component
{
    public const string 标签 = "地图格子";

    [ContentField("Marker that shows the selected card's icon on the cell under the pointer.")] public SpriteRenderer? UI_标记;
    [ContentField("The cell is land.")] public bool 地形_土地;
    [ContentField("The cell is desert.")] public bool 地形_沙漠;
    [ContentField("The cell is snow.")] public bool 地形_雪地;
    [ContentField("The cell is stone.")] public bool 地形_石头;
    [ContentField("The pointer is on the cell this frame.")] public bool 状态_选中状态;
    [ContentField("A unit of the ordinary place stands here.")] public bool 状态_存在普通单位;
    [ContentField("A unit of the shell place stands here.")] public bool 状态_存在外壳单位;
    [ContentField("A unit of the base place stands here.")] public bool 状态_存在底座单位;
    [ContentField("The units standing on the cell.")] public List<Data_单位主属性> 属性_存在单位 = new();
    [ContentField("The cell takes ground units.")] public bool 属性_允许地面单位;
    [ContentField("The cell takes water units.")] public bool 属性_允许水中单位;
    [ContentField("The cell takes air units.")] public bool 属性_允许空中单位;

    public static readonly Color 标记颜色_选中 = new(1, 1, 1, 0.8f);
    public static readonly Color 标记颜色_普通 = new(1, 1, 1, 0.6f);
    public const float 标记尺寸_选中 = 0.45f;
    public const float 标记尺寸_普通 = 0.35f;

    private static I卡牌? 选中卡牌
    {
        get
        {
            var card = 战场界面.当前?.卡牌_选中卡牌;
            return 战场界面.存在(card) ? card : null;
        }
    }

    // The cell's own body image only helps placing it in an editor.
    protected override void Awake()
    {
        var body = GetComponent<SpriteRenderer>();
        if (body != null) body.Enabled = false;
    }

    // After every Update, so the hover flag the pointer handling set this frame is seen whatever the order.
    protected override void LateUpdate()
    {
        var card = 选中卡牌;
        if (card != null) 更新_判断();
        更新_标记(card);
        // A hidden marker stays hidden: the setting is only read when there is something to hide.
        if (UI_标记.IsAlive() && UI_标记.GameObject.ActiveSelf && 显示种植.值 != 1) UI_标记.GameObject.SetActive(false);
    }

    private static readonly 缓存偏好 显示种植 = new("设置_显示种植", 1);

    /// <summary>The pointer lies on the cell this frame.</summary>
    public void 事件_触碰() => 状态_选中状态 = true;

    /// <summary>The primary button was released on the cell: use the selected card here if it may be.</summary>
    public void 事件_点击()
    {
        var ui = 战场界面.当前;
        var card = 选中卡牌;
        if (ui == null || card == null || ui.菜单已打开) return;
        // Occupants may have changed since this cell's last step.
        更新_判断();
        bool ok = card.属性_卡牌类型 switch
        {
            类型_卡牌类型.种植 => 判断_标记(card),
            类型_卡牌类型.铲除 => 判断_铲除(),
            类型_卡牌类型.升级 => 判断_升级(card),
            类型_卡牌类型.技能 => 判断_技能(card),
            类型_卡牌类型.装备 => 判断_装备(card),
            _ => false,
        };
        if (!ok) return;
        ui.状态_点击事件 = true;
        card.事件_使用(Transform.Position, 属性_存在单位);
    }

    /// <summary>Drops destroyed occupants and derives the three layer flags from the rest.</summary>
    public void 更新_判断()
    {
        状态_存在普通单位 = 状态_存在外壳单位 = 状态_存在底座单位 = false;
        for (int i = 0; i < 属性_存在单位.Count; i++)
        {
            var u = 属性_存在单位[i];
            if (!u.IsAlive()) { 属性_存在单位.RemoveAt(i--); continue; }
            if (u.种植_普通) 状态_存在普通单位 = true;
            if (u.种植_外壳) 状态_存在外壳单位 = true;
            if (u.种植_底座) 状态_存在底座单位 = true;
        }
    }

    public void 更新_标记() => 更新_标记(选中卡牌);

    private void 更新_标记(I卡牌? card)
    {
        var marker = UI_标记;
        if (marker.IsAlive())
        {
            if (card == null) marker.GameObject.SetActive(false);
            else
            {
                bool show;
                switch (card.属性_卡牌类型)
                {
                    case 类型_卡牌类型.种植:
                        地图格子图标.输出_图片(种植图标(card), marker);
                        show = 判断_标记(card);
                        break;
                    case 类型_卡牌类型.铲除:
                        地图格子图标.输出_图片(地图格子图标类型.铲除, marker);
                        show = 判断_铲除();
                        break;
                    case 类型_卡牌类型.升级:
                        地图格子图标.输出_图片(地图格子图标类型.升级, marker);
                        show = 判断_升级(card);
                        break;
                    case 类型_卡牌类型.技能:
                        地图格子图标.输出_图片(地图格子图标类型.技能, marker);
                        show = 判断_技能(card);
                        break;
                    case 类型_卡牌类型.装备:
                        地图格子图标.输出_图片(地图格子图标类型.装备, marker);
                        show = 判断_装备(card);
                        break;
                    default:
                        show = false;
                        break;
                }
                marker.GameObject.SetActive(show);
                float size = 状态_选中状态 ? 标记尺寸_选中 : 标记尺寸_普通;
                marker.Color = 状态_选中状态 ? 标记颜色_选中 : 标记颜色_普通;
                marker.Transform.LocalScale = new Vector3(size, size, size);
            }
        }
        状态_选中状态 = false;
    }

    /// <summary>Land first, then desert, stone and snow: the last terrain with a strong opinion wins.</summary>
    private 地图格子图标类型 种植图标(I卡牌 card)
    {
        var icon = 地图格子图标类型.种植;
        if (地形_土地) icon = 适性图标(card.地形适性_土地, 地图格子图标类型.种植);
        if (地形_沙漠) icon = 适性图标(card.地形适性_沙漠, icon);
        if (地形_石头) icon = 适性图标(card.地形适性_石头, icon);
        if (地形_雪地) icon = 适性图标(card.地形适性_雪地, icon);
        return icon;

        static 地图格子图标类型 适性图标(int suit, 地图格子图标类型 otherwise) => suit switch
        {
            2 => 地图格子图标类型.种植_好,
            0 => 地图格子图标类型.种植_坏,
            _ => otherwise,
        };
    }

    /// <summary>Planting: the card's layer is free here and one of its media is accepted. Terrain never refuses.</summary>
    private bool 判断_标记(I卡牌 c)
    {
        if ((c.种植_普通 && 状态_存在普通单位) || (c.种植_外壳 && 状态_存在外壳单位) || (c.种植_底座 && 状态_存在底座单位))
            return false;
        return (c.种植_地面 && 属性_允许地面单位) || (c.种植_水中 && 属性_允许水中单位) || (c.种植_空中 && 属性_允许空中单位);
    }

    private bool 判断_铲除() => 状态_存在普通单位 || 状态_存在外壳单位 || 状态_存在底座单位;

    private bool 判断_升级(I卡牌 c)
    {
        if (c.属性_单位名字 != "Marrok") return false;
        foreach (var u in 属性_存在单位)
            if (u.IsAlive() && u.属性_名字 == "Jaskin" && u.经验_等级 >= 1.0f) return true;
        return false;
    }

    private bool 判断_技能(I卡牌 c)
    {
        switch (c.属性_单位名字)
        {
            case "Trillo" or "Zephrine":
                return true;
            case "Umbrel":
                foreach (var u in 属性_存在单位)
                    if (u.IsAlive() && 判断_目标判断_Umbrel(c, u)) return true;
                return false;
            default:
                return false;
        }
    }

    private bool 判断_装备(I卡牌 c)
    {
        foreach (var u in 属性_存在单位)
            if (u.IsAlive() && 可装备(c.属性_单位名字, u)) return true;
        return false;
    }

    /// <summary>Whether a unit can take the equipment of this name; shared with the equipment card's own choice.</summary>
    public static bool 可装备(string? 装备, Data_单位主属性 u) => 装备 switch
    {
        "Wyndle" => u.装备_名字 != "Wyndle" && u.种植_地面,
        "Quenlet" => u.装备_名字 != "Quenlet" && u.种植_地面,
        "Lisseth" => u.装备_名字 != "Lisseth" && u.种植_地面 && !u.标签_花朵,
        "Nardle" => u.装备_名字 != "Nardle" && u.种植_地面 && u.标签_绿叶,
        _ => false,
    };

    private static bool 判断_目标判断_Umbrel(I卡牌 c, Data_单位主属性 u) =>
        u.抗性_生命值 > 0 && u.判断_阵营 == c.属性_阵营 &&
        !u.无法检测_真实 && !u.无法检测_隐形 && !u.无法检测_近战 && u.种植_地面;

    /// <summary>A planting collider sits on a child of its unit; the unit record is on the parent.</summary>
    protected override void OnTriggerEnter(BoxCollider2D other)
    {
        var unit = other.Transform.Parent?.GameObject.GetComponent<Data_单位主属性>();
        if (unit != null) 属性_存在单位.Add(unit);
    }
}
