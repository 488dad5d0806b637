namespace Lanekeep.Game;

/// <summary>The four terrains a cell can have. A cell's terrain only chooses the marker a card shows on it.</summary>
public enum 地形 { 土地, 沙漠, 雪地, 石头 }

/// <summary>
/// The layout of one battlefield's grid: how many rows and columns, where their centres lie, how big a cell is,
/// each cell's terrain and the edges around it (spawn points, borders, sky sunshine). The field builder, the
/// camera framing, the built-in player and the test range all read it instead of fixed numbers.
/// </summary>
public sealed record 战场网格
{
    /// <summary>Row centres, row 1 first (at the top). At most six rows: the game manager keeps six registries.</summary>
    public required float[] 行Y { get; init; }
    /// <summary>Column centres, left to right.</summary>
    public required float[] 列中心X { get; init; }
    public required float 格子宽 { get; init; }
    public required float 格子高 { get; init; }
    /// <summary>One string per row, one letter per column: 土 land, 沙 desert, 雪 snow, 石 stone.</summary>
    public required string[] 地形图 { get; init; }

    /// <summary>Enemies appear at x = 刷怪点X or one further right (the spawner adds 0 or 1).</summary>
    public float 刷怪点X { get; init; } = 9.5f;
    /// <summary>Inner edge of the failure border: an enemy whose box reaches it has broken through.</summary>
    public float 失败边界X { get; init; } = -10.5f;
    public float 销毁边界右X { get; init; } = 13f;
    public float 销毁边界左X { get; init; } = -13.5f;
    /// <summary>Row strips reach from behind the failure border to past the spawn points.</summary>
    public float 行左X { get; init; } = -12f;
    public float 行右X { get; init; } = 12.5f;
    /// <summary>Sky sunshine falls at a random x in this range.</summary>
    public float 天降X最小 { get; init; } = Data_阳光.天降X最小;
    public float 天降X最大 { get; init; } = Data_阳光.天降X最大;

    public int 行数 => 行Y.Length;
    public int 列数 => 列中心X.Length;
    public float 列X(int c) => 列中心X[c];
    public float 上边 => 行Y[0] + 格子高 / 2;
    public float 下边 => 行Y[^1] - 格子高 / 2;
    public float 左边 => 列中心X[0] - 格子宽 / 2;
    public float 右边 => 列中心X[^1] + 格子宽 / 2;
    /// <summary>Centre of the field's height, where the column strips and borders are centred.</summary>
    public required float 中心Y { get; init; }
    /// <summary>Height of the borders: well past the grid, so a unit knocked off its row still meets them.</summary>
    public float 边界高 { get; init; } = 16;

    /// <summary>The terrain of row r and column c, both from 0. A letter the map does not know reads as land.</summary>
    public 地形 地形于(int r, int c)
    {
        var line = r < 地形图.Length ? 地形图[r] : "";
        char ch = c < line.Length ? line[c] : '土';
        return ch switch { '沙' => 地形.沙漠, '雪' => 地形.雪地, '石' => 地形.石头, _ => 地形.土地 };
    }

    /// <summary>The row (from 0) whose centre is nearest to a unit standing at feet height y (0.3 below its cell's centre).</summary>
    public int 最近行(float y)
    {
        int best = 0;
        for (int i = 1; i < 行Y.Length; i++)
            if (MathF.Abs(y + 0.3f - 行Y[i]) < MathF.Abs(y + 0.3f - 行Y[best])) best = i;
        return best;
    }

    /// <summary>Nine columns of 1.6 from x −8.8; the lawn's figures written out so its floats stay exactly as they were.</summary>
    private static float[] 九列() => Enumerable.Range(0, 9).Select(c => -8.0f + 1.6f * c).ToArray();

    private static string[] 满(int rows, char letter) => Enumerable.Repeat(new string(letter, 9), rows).ToArray();

    /// <summary>The lawn: nine columns by five rows of land, cells 1.6 × 1.8.</summary>
    public static 战场网格 草坪() => new()
    {
        行Y = new[] { 3.4f, 1.6f, -0.2f, -2.0f, -3.8f },
        列中心X = 九列(),
        格子宽 = 1.6f,
        格子高 = 1.8f,
        中心Y = -0.2f,
        地形图 = 满(5, '土'),
    };

    /// <summary>
    /// Six rows of 1.55 under the same top band as the lawn: the grid runs from y 4.25 down to −5.05, so the top
    /// row's walkers stand about where the lawn's do and the bottom row still clears the view's lower edge.
    /// </summary>
    public static 战场网格 六行(string[] 地形图) => new()
    {
        行Y = new[] { 3.475f, 1.925f, 0.375f, -1.175f, -2.725f, -4.275f },
        列中心X = 九列(),
        格子宽 = 1.6f,
        格子高 = 1.55f,
        中心Y = -0.4f,
        边界高 = 17,
        地形图 = 地形图,
    };

    /// <summary>The dune field: desert with a few outcrops of stone.</summary>
    public static 战场网格 沙丘() => 六行(new[]
    {
        "沙沙沙沙沙沙石沙沙",
        "沙沙石沙沙沙沙沙沙",
        "沙沙沙沙沙石石沙沙",
        "沙沙沙沙沙沙沙沙沙",
        "沙石沙沙沙沙沙石沙",
        "沙沙沙沙石沙沙沙沙",
    });

    /// <summary>The snowfield: snow with patches of bare stone.</summary>
    public static 战场网格 雪原() => 六行(new[]
    {
        "雪雪雪雪雪雪雪石雪",
        "雪石石雪雪雪雪雪雪",
        "雪雪雪雪雪石雪雪雪",
        "雪雪雪雪石石雪雪雪",
        "雪雪雪雪雪雪雪雪雪",
        "雪雪石雪雪雪雪石石",
    });
}
