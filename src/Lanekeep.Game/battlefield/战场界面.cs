using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// What the battlefield reads from and writes to the battle UI manager: the balances, the defeat flag and
/// screen, the selected card and the click that used it, the menu box, sandbox mode, the green-belt
/// passive and where the balance displays sit on screen. The manager implements it and registers itself
/// in <see cref="战场界面.当前"/> when it wakes.
/// </summary>
public interface I战场界面
{
    int 属性_阳光 { get; set; }
    int 属性_叶绿素 { get; set; }
    bool 状态_失败 { get; set; }

    /// <summary>This click used a card on a cell (keeps the same tap from also firing a unit's tap skill).</summary>
    bool 状态_点击事件 { get; set; }

    I卡牌? 卡牌_选中卡牌 { get; }

    /// <summary>The menu option box exists and is on.</summary>
    bool 菜单已打开 { get; }

    bool 沙盒_沙盒模式 { get; }
    bool 被动技能_绿化带 { get; }

    /// <summary>Screen position (pixels, origin top-left) of the sunshine balance display; null when absent.</summary>
    Vector2? 阳光显示位置 { get; }

    /// <summary>Screen position (pixels, origin top-left) of the chlorophyll balance display; null when absent.</summary>
    Vector2? 叶绿素显示位置 { get; }

    /// <summary>Activates the defeat screen, if there is one.</summary>
    void 显示失败界面();
}

/// <summary>Where the battlefield finds the battle UI manager.</summary>
public static class 战场界面
{
    private static I战场界面? _当前;

    /// <summary>The registered manager; a destroyed one reads as absent.</summary>
    public static I战场界面? 当前
    {
        get => _当前 is EngineObject { IsDestroyed: true } ? null : _当前;
        set => _当前 = value;
    }

    /// <summary>Drops the registration if it is still this manager (a newer scene's may have replaced it).</summary>
    public static void 注销(I战场界面 界面)
    {
        if (ReferenceEquals(_当前, 界面)) _当前 = null;
    }

    /// <summary>A card, manager or other seam object that is a destroyed engine object reads as absent.</summary>
    internal static bool 存在<T>(T? o) where T : class => o is not null && o is not EngineObject { IsDestroyed: true };
}
