using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>What units read from the battle interface when they start.</summary>
public interface I战斗界面
{
    bool 沙盒_沙盒模式 { get; }
    bool 被动技能_晋升 { get; }
}

/// <summary>
/// Where the battle interface stands for the units: it registers itself when it wakes. Without one (test
/// scenes, or once it is destroyed) sandbox mode and the passive skills read as off.
/// </summary>
public static class 战斗界面
{
    public static I战斗界面? 当前;

    private static I战斗界面? 存在 => 当前 is EngineObject o && !o.IsAlive() ? null : 当前;

    public static bool 沙盒模式 => 存在?.沙盒_沙盒模式 == true;
    public static bool 晋升 => 存在?.被动技能_晋升 == true;
}
