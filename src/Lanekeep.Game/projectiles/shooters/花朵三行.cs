using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// How the blossom guard, its orbs and the blossom bombard look around them: over their own row and the two
/// next to it, ranking enemies by toughness and counting the flowers of their own side.
/// </summary>
public static class 花朵三行
{
    /// <summary>No more flowers count than this.</summary>
    public const int 花朵上限 = 10;

    /// <summary>The registries of a row and its two neighbours, in the order row, row + 1, row − 1 (those that exist).</summary>
    public static IEnumerable<Data_单位主属性> 单位(int row)
    {
        var gm = Manager_游戏管理器.GetManager;
        if (!gm.IsAlive() || row == 0) yield break;
        for (int k = 0; k < 3; k++)
        {
            int r = k switch { 0 => row, 1 => row + 1, _ => row - 1 };
            if (r < 1 || r > 6) continue;
            var list = gm.单位集_获取(r);
            if (list == null) continue;
            for (int i = 0; i < list.Count; i++)
                if (list[i].IsAlive()) yield return list[i];
        }
    }

    /// <summary>The first rules of every ranged blossom test: above its corpse threshold, of another side, detectable at range.</summary>
    public static bool 可远程命中(Data_单位主属性 u, int 阵营) =>
        u.抗性_生命值 > u.抗性_生命值_尸体 && u.判断_阵营 != 阵营 && !u.无法检测_真实 && !u.无法检测_隐形 && !u.无法检测_远程;

    /// <summary>Total health limit, the armour piece's included.</summary>
    public static float 总生命上限(Data_单位主属性 u) => u.抗性_生命值_上限 + u.抗性_防具_生命值上限;

    /// <summary>
    /// Whether <paramref name="u"/> may take the place of <paramref name="cur"/>: the tougher by total health
    /// limit; between equals only a strictly nearer one (edge distance from <paramref name="x"/>).
    /// </summary>
    public static bool 更强目标(Data_单位主属性 u, Data_单位主属性? cur, float x)
    {
        if (!cur.IsAlive() || ReferenceEquals(cur, u)) return true;
        float a = 总生命上限(u), b = 总生命上限(cur);
        if (a != b) return a > b;
        return 单位行为.边缘距离(x, u) < 单位行为.边缘距离(x, cur);
    }

    /// <summary>
    /// The flower test: a living, detectable flower-tagged unit of <paramref name="阵营"/> within
    /// <paramref name="reach"/> (edge distance from <paramref name="x"/>) and less than two rows from
    /// <paramref name="row"/>. Blossom guards never count when <paramref name="不计Calvaine"/> is set.
    /// </summary>
    public static bool 是花朵(Data_单位主属性 u, int 阵营, float x, float reach, int row, bool 不计Calvaine) =>
        u.抗性_生命值 > 0 && u.判断_阵营 == 阵营 && !u.无法检测_真实 && !u.无法检测_隐形 && u.标签_花朵 &&
        !(不计Calvaine && u.属性_名字 == "Calvaine") && 单位行为.边缘距离(x, u) <= reach && Math.Abs(u.判断_行 - row) < 2;

    /// <summary>Adds the tag counts of the flowers of the three rows to <paramref name="start"/>, stopping at the cap.</summary>
    public static float 花朵计数(float start, int row, float x, int 阵营, float reach, bool 不计Calvaine)
    {
        float v = start;
        foreach (var u in 单位(row))
        {
            if (!是花朵(u, 阵营, x, reach, row, 不计Calvaine)) continue;
            if (v >= 花朵上限) break;
            v = MathF.Min(花朵上限, v + u.标签_计数);
        }
        return v;
    }
}
