using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// Which cards a player has earned. Nothing of it is stored: the open set follows from how many lawn levels are
/// open ("UnlockLevel"), so every preferences file, old or new, gives the same cards for the same progress.
/// Level 1 opens the starter set; each level after it opens one more card, so the first victory of level N
/// (which opens level N + 1) earns the card of level N + 1. The sandbox and the test range keep every card.
/// </summary>
public static class 卡牌进度
{
    /// <summary>A producer, a shooter and the shovel: enough to learn the game with.</summary>
    public static readonly string[] 初始卡牌 = { "Merrowin", "Jaskin", "铲子" };

    /// <summary>The cards each open level adds, from level 2 on, in order.</summary>
    public static readonly string[][] 获得顺序 =
    {
        ["Holbrast"],             // 2: a wall for the first armoured walkers
        ["Olmberd"],              // 3: a lobber that throws over the wall
        ["Yrsolin"],              // 4: the twin flower, the first chlorophyll cost
        ["Ramsoy"],               // 5: a mine for the first huge wave
        ["Marrok"],               // 6: the shooter's upgrade
        ["Fennick"],              // 7: a chlorophyll producer
        ["Wyndle"],               // 8: the first equipment
        ["Tavrin"],               // 9: the sword bamboo, melee that parries
        ["Brisbek"],              // 10: a heavier lobber that splashes
        ["Quenlet", "Glimmet"],   // 11: a shell, and the card that hurries another
        ["Pollox", "晋升"],        // 12: the shooters' passive
        ["Nardle", "Calvaine"],   // 13: the blossom guard, with flowers to feed it
        ["Kestrune", "Zephrine"], // 14: the blossom bombard
        ["Lisseth", "Umbrel", "绿化带"], // 15: the last lawn level rounds off the set
        ["Trillo"],               // 16: the victory of the last lawn level
    };

    /// <summary>The level at which a card opens: 1 for the starter set and for cards not in the order.</summary>
    public static int 开放关卡(string 编号)
    {
        for (int i = 0; i < 获得顺序.Length; i++)
            if (Array.IndexOf(获得顺序[i], 编号) >= 0) return i + 2;
        return 1;
    }

    /// <summary>The cards that level <paramref name="关卡"/> opens: none for level 1 and past the end of the order.</summary>
    public static IReadOnlyList<string> 关卡卡牌(int 关卡) => 关卡 >= 2 && 关卡 - 2 < 获得顺序.Length ? 获得顺序[关卡 - 2] : [];

    /// <summary>Open lawn levels: at least 1 (level 1 is always playable), whatever the file holds.</summary>
    public static int 开放关卡数 => Math.Max(1, Prefs.GetInt(LevelManager.键_开放关卡, 0));

    /// <summary>The cards open with <paramref name="关卡"/> levels open, in the library's order.</summary>
    public static List<卡牌数据> 开放卡牌(IEnumerable<卡牌数据> 卡牌, int 关卡) =>
        卡牌.Where(c => 开放关卡(c.编号) <= 关卡).ToList();

    /// <summary>
    /// The battle's pool: the cards of the open levels, and at least those of the level being played (a level
    /// chosen on the command line plays with what a player reaching it would have).
    /// </summary>
    public static List<卡牌数据> 战斗卡牌(IEnumerable<卡牌数据> 卡牌, 战区? 区域 = null) =>
        // The later areas open only once the lawn is won, and by then every lawn card is earned.
        区域 != null && 区域 != 战区.草坪 ? 卡牌.ToList()
        : 开放卡牌(卡牌, Math.Max(开放关卡数, Prefs.GetInt(LevelManager.键_选择关卡, 0)));
}
