using System.Numerics;

namespace Lanekeep.Game;

/// <summary>Card kinds.</summary>
public enum 类型_卡牌类型 { 种植 = 0, 铲除 = 1, 升级 = 2, 技能 = 3, 装备 = 4 }

/// <summary>
/// What a map cell needs of the selected card: its kind, unit, faction, terrain suitability (0 unfavoured,
/// 1 neutral, 2 favoured), placement media and layer, and using it on the cell's occupants.
/// </summary>
public interface I卡牌
{
    类型_卡牌类型 属性_卡牌类型 { get; }
    string? 属性_单位名字 { get; }
    int 属性_阵营 { get; }
    int 地形适性_土地 { get; }
    int 地形适性_沙漠 { get; }
    int 地形适性_雪地 { get; }
    int 地形适性_石头 { get; }
    bool 种植_地面 { get; }
    bool 种植_水中 { get; }
    bool 种植_空中 { get; }
    bool 种植_普通 { get; }
    bool 种植_外壳 { get; }
    bool 种植_底座 { get; }

    /// <summary>Uses the card at a cell's world position on that cell's own occupant list (not a copy).</summary>
    void 事件_使用(Vector3 位置, List<Data_单位主属性>? 单位集);
}

/// <summary>Anything besides a unit record that a row strip tells its row number (skill records).</summary>
public interface I行号记录
{
    int 判断_行 { get; set; }
}
