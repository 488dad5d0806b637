using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>Pool filter kinds.</summary>
public enum 卡牌筛选类型 { 全部 = 0, 植物 = 1, 升级 = 2, 技能 = 3, 装备 = 4 }

/// <summary>
/// A pool filter button: marks itself as the chosen tab, returns its siblings to the plain look and records the
/// filter on the manager. The chosen tab is the dark one with light lettering; a grey tab would read as switched off.
/// </summary>
public sealed class Data_UI_卡牌筛选框 : Component
{
    [ContentField("The tab's background, dark while chosen.")] public UiImage? UI_图像;
    [ContentField("The tab's label, which changes colour with it (may be absent).")] public UiText? UI_文字;
    [ContentField("Which cards the tab shows: all, plants, upgrades, skills or equipment.")] public 卡牌筛选类型 属性_卡牌筛选类型;

    public static readonly Color 普通颜色 = UiBuild.Wood;
    public static readonly Color 选中颜色 = UiBuild.DarkWood;
    public static readonly Color 普通文字颜色 = UiBuild.Ink;
    public static readonly Color 选中文字颜色 = UiBuild.Parchment;

    public void 点击()
    {
        var m = Manager_UI管理器.GetManager;
        if (!m.IsAlive()) return;
        if (m.卡牌筛选_UI.IsAlive())
            foreach (var b in m.卡牌筛选_UI.GameObject.GetComponentsInChildren<Data_UI_卡牌筛选框>())
                b.显示(false);
        m.卡牌筛选_当前类型 = 属性_卡牌筛选类型;
        显示(true);
    }

    /// <summary>The chosen or the plain look; the same before and after any click.</summary>
    public void 显示(bool 选中)
    {
        if (UI_图像.IsAlive()) UI_图像.Color = 选中 ? 选中颜色 : 普通颜色;
        if (UI_文字.IsAlive()) UI_文字.Color = 选中 ? 选中文字颜色 : 普通文字颜色;
    }

    /// <summary>Whether a pool card shows under a filter. Removal cards go with the skills.</summary>
    public static bool 符合(卡牌筛选类型 filter, Data_UI_卡牌 card) => filter switch
    {
        卡牌筛选类型.植物 => card.属性_卡牌类型 == 类型_卡牌类型.种植,
        卡牌筛选类型.升级 => card.属性_卡牌类型 == 类型_卡牌类型.升级,
        卡牌筛选类型.技能 => card.属性_卡牌类型 is 类型_卡牌类型.技能 or 类型_卡牌类型.铲除,
        卡牌筛选类型.装备 => card.属性_卡牌类型 == 类型_卡牌类型.装备,
        _ => true,
    };
}
