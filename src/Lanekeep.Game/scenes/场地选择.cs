namespace Lanekeep.Game;

/// <summary>
/// The field the sandbox and the test range lay out: one of the areas' fields (five or six rows), its terrain as
/// the area has it or one terrain all over. Kept for the session, so reloading the scene to apply it keeps it.
/// </summary>
public static class 场地选择
{
    public static 战区 场地 = 战区.草坪;
    /// <summary>One terrain over every cell, or null for the area's own.</summary>
    public static 地形? 地形;

    /// <summary>Cell pictures for a field whose terrain is replaced: every terrain in the area's own style.</summary>
    private static readonly IReadOnlyDictionary<地形, string> 全部格子图像 = new Dictionary<地形, string>
    {
        [Game.地形.土地] = "field/cell_land", [Game.地形.沙漠] = "field/cell_desert",
        [Game.地形.雪地] = "field/cell_snow", [Game.地形.石头] = "field/cell_stone_warm",
    };

    public static 战场网格 网格()
    {
        var grid = 场地.网格();
        if (地形 is not { } t) return grid;
        char letter = t switch { Game.地形.沙漠 => '沙', Game.地形.雪地 => '雪', Game.地形.石头 => '石', _ => '土' };
        return grid with { 地形图 = Enumerable.Repeat(new string(letter, grid.列数), grid.行数).ToArray() };
    }

    /// <summary>The lawn's cells are painted into its backdrop; any other choice lays a picture on each cell.</summary>
    public static IReadOnlyDictionary<地形, string> 格子图像()
    {
        if (地形 == null) return 场地.格子图像;
        var pictures = new Dictionary<地形, string>(全部格子图像);
        foreach (var (k, v) in 场地.格子图像) pictures[k] = v;
        return pictures;
    }

    public static void 下一场地()
    {
        int i = 战区.全部.ToList().IndexOf(场地);
        场地 = 战区.全部[(i + 1) % 战区.全部.Count];
    }

    /// <summary>Own terrain, then land, desert, snow and stone, and round again.</summary>
    public static void 下一地形() => 地形 = 地形 switch
    {
        null => Game.地形.土地,
        Game.地形.石头 => null,
        { } t => t + 1,
    };
}
