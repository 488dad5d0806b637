using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// The battle: the lawn with its 9 × 5 cells, the spawner playing "EnemyNum" waves of the standard timetable,
/// and the interface opening on the card-choosing screen with the game stopped until the start button.
/// </summary>
public static class 战斗
{
    public const string 名字 = "战斗";
    public const string 关卡名 = "standard";

    /// <summary>Enough for a producer and a shooter before the first wave; sky sunshine keeps a slow trickle.</summary>
    public const int 初始阳光 = 150;
    public const int 初始叶绿素 = 100;
    public const float 天降阳光间隔 = 9;

    public static void Build(World w)
    {
        场景工具.相机(w);
        var gm = new GameObject("GameManager").AddComponent<Manager_游戏管理器>();
        gm.游戏属性_游戏速度 = 0;
        场景工具.背景(w);

        // A first start has no level chosen yet: it plays level 1 rather than a battle without waves.
        if (Prefs.GetInt(Manager_UI管理器.键_关卡, 0) < 1) Prefs.SetInt(Manager_UI管理器.键_关卡, 1);

        var level = w.Assets.Load<关卡数据>(关卡名);
        if (level == null) Log.Warning($"battle: no level data '{关卡名}'; the spawner has no timetable");
        var field = 战场布局.创建(w, level);

        // Only the earned cards go into a battle; the sandbox and the test range keep them all.
        var cards = 卡牌进度.战斗卡牌(w.Assets.Load<卡牌库>(卡牌库.资源名)?.卡牌 ?? new List<卡牌数据>());
        var ui = 战斗UI布局.创建(w, cards, 初始阳光, 初始叶绿素, 天降阳光间隔);
        field.刷怪器.WinPanl = ui.胜利面板;
        Data_UI_波次进度.创建(ui.画布.Transform, field.刷怪器);
        TimeGame.创建();

        if (LaunchOptions.Of(w).Autoplay) new GameObject("自动玩家").AddComponent<自动玩家>();
    }
}
