using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// A battlefield built from its grid: one cell per grid position with the grid's terrain, a row strip per row,
/// a column strip per column, the failure border behind the defenders, destroying borders past both edges and
/// the spawner with one spawn point per row off the right edge. Builds it into a scene and sets the battle's
/// layer matrix. The static figures are the lawn's, for code that only ever knows the lawn.
/// </summary>
public sealed class 战场布局
{
    public const int 列数 = 9;
    public const int 行数 = 5;
    public const float 格子宽 = 1.6f;
    public const float 格子高 = 1.8f;
    public static readonly float[] 行Y = { 3.4f, 1.6f, -0.2f, -2.0f, -3.8f };
    public static float 列X(int c) => -8.0f + 格子宽 * c;

    /// <summary>Centre of the lawn's height (between rows 1 and 5).</summary>
    public const float 中心Y = -0.2f;
    /// <summary>Enemies appear at x = 9.5 or 10.5 (the spawner adds 0 or 1).</summary>
    public const float 刷怪点X = 9.5f;
    /// <summary>Inner edge of the failure border: an enemy whose box reaches it has broken through.</summary>
    public const float 失败边界X = -10.5f;
    /// <summary>Strips leave a gap between neighbours so a box on the line cannot enter two at once.</summary>
    public const float 条带间隙 = 0.1f;
    /// <summary>Markers lie on the field, under every unit (the background sits at −30000).</summary>
    public const int 标记绘制顺序 = -20000;
    /// <summary>Cell pictures lie on the background, under the markers.</summary>
    public const int 格子绘制顺序 = -29000;

    public GameObject 根 = null!;
    public 战场网格 网格 = null!;
    public Data_地图格子[,] 格子 = new Data_地图格子[0, 0];
    public Data_地图行主属性[] 行 = [];
    public Data_地图列主属性[] 列 = [];
    public Data_失败边界 失败边界 = null!;
    public Data_边界销毁 销毁边界右 = null!;
    public Data_边界销毁 销毁边界左 = null!;
    public Data_刷怪器 刷怪器 = null!;

    /// <summary>The cell of row r and column c, both from 1.</summary>
    public Data_地图格子 获取格子(int r, int c) => 格子[r - 1, c - 1];

    /// <summary>The grid of the field in the running scene, or null when the scene has none.</summary>
    public static 战场网格? 当前网格(World w) => w.FindAll<Data_战场>().FirstOrDefault()?.网格;

    /// <summary>
    /// Builds the lawn into the world's current scene and fills the spawner from the level (none: a spawner
    /// without a timetable, which spawns nothing). The scene wires the victory panel into <see cref="刷怪器"/>.
    /// </summary>
    public static 战场布局 创建(World w, 关卡数据? 关卡) => 创建(w, 关卡, 战场网格.草坪());

    /// <summary>
    /// Builds the field of a grid. With <paramref name="格子图像"/> each cell shows the picture of its terrain
    /// (the lawn's cells are painted into its background and need none).
    /// </summary>
    public static 战场布局 创建(World w, 关卡数据? 关卡, 战场网格 网格, IReadOnlyDictionary<地形, string>? 格子图像 = null)
    {
        物理层.应用(w.Physics);
        int rowsN = 网格.行数, colsN = 网格.列数;
        var b = new 战场布局
        {
            根 = new GameObject("战场"),
            网格 = 网格,
            格子 = new Data_地图格子[rowsN, colsN],
            行 = new Data_地图行主属性[rowsN],
            列 = new Data_地图列主属性[colsN],
        };
        b.根.AddComponent<Data_战场>().网格 = 网格;
        var cells = 子物体(b.根, "格子");
        var rows = 子物体(b.根, "行");
        var columns = 子物体(b.根, "列");
        var borders = 子物体(b.根, "边界");
        float 高 = 网格.格子高, 宽 = 网格.格子宽;

        for (int r = 0; r < rowsN; r++)
        {
            for (int c = 0; c < colsN; c++)
            {
                var go = 子物体(cells, $"格子_{r + 1}_{c + 1}", new Vector3(网格.列X(c), 网格.行Y[r], 0), 物理层.地图格子);
                go.Tag = Data_地图格子.标签;
                盒子(go, new Vector2(宽, 高));
                var cell = go.AddComponent<Data_地图格子>();
                var t = 网格.地形于(r, c);
                cell.地形_土地 = t == 地形.土地;
                cell.地形_沙漠 = t == 地形.沙漠;
                cell.地形_雪地 = t == 地形.雪地;
                cell.地形_石头 = t == 地形.石头;
                cell.属性_允许地面单位 = true;
                var marker = 子物体(go, "标记");
                var sr = marker.AddComponent<SpriteRenderer>();
                sr.SortingOrder = 标记绘制顺序;
                marker.SetActive(false);
                cell.UI_标记 = sr;
                b.格子[r, c] = cell;
            }

            var row = 子物体(rows, $"地图行_{r + 1}", new Vector3((网格.行左X + 网格.行右X) / 2, 网格.行Y[r], 0), 物理层.地图行);
            盒子(row, new Vector2(网格.行右X - 网格.行左X, 高 - 条带间隙));
            b.行[r] = row.AddComponent<Data_地图行主属性>();
            b.行[r].序号 = r + 1;
        }

        if (格子图像 != null) 铺格子(w, 网格, 格子图像, b.根);

        float 中心Y = 网格.中心Y;
        for (int c = 0; c < colsN; c++)
        {
            var col = 子物体(columns, $"地图列_{c + 1}", new Vector3(网格.列X(c), 中心Y, 0), 物理层.地图列);
            盒子(col, new Vector2(宽 - 条带间隙, rowsN * 高 - 条带间隙));
            b.列[c] = col.AddComponent<Data_地图列主属性>();
        }

        const float borderWidth = 1;
        float borderHeight = 网格.边界高;
        var fail = 子物体(borders, "失败边界", new Vector3(网格.失败边界X - borderWidth / 2, 中心Y, 0), 物理层.边界);
        盒子(fail, new Vector2(borderWidth, borderHeight));
        b.失败边界 = fail.AddComponent<Data_失败边界>();
        var right = 子物体(borders, "销毁边界_右", new Vector3(网格.销毁边界右X + borderWidth / 2, 中心Y, 0), 物理层.边界);
        盒子(right, new Vector2(borderWidth, borderHeight));
        b.销毁边界右 = right.AddComponent<Data_边界销毁>();
        // A shot fired leftwards (sandbox) would otherwise fly for ever.
        var left = 子物体(borders, "销毁边界_左", new Vector3(网格.销毁边界左X - borderWidth / 2, 中心Y, 0), 物理层.边界);
        盒子(left, new Vector2(borderWidth, borderHeight));
        b.销毁边界左 = left.AddComponent<Data_边界销毁>();

        var spawnerGo = 子物体(b.根, "刷怪器");
        var spawner = spawnerGo.AddComponent<Data_刷怪器>();
        for (int r = 0; r < rowsN; r++)
            spawner.位置_刷怪点配置.Add(子物体(spawnerGo, $"刷怪点_{r + 1}", new Vector3(网格.刷怪点X, 网格.行Y[r], 0)).Transform);
        关卡?.应用(spawner, w);
        b.刷怪器 = spawner;
        return b;
    }

    /// <summary>
    /// Lays the picture of each cell's terrain on the ground under the grid (none for a terrain without a picture).
    /// Neighbouring cells alternate a touch lighter and darker so rows and columns read at a glance.
    /// </summary>
    public static void 铺格子(World w, 战场网格 网格, IReadOnlyDictionary<地形, string> 图像, GameObject? parent = null)
    {
        if (图像.Count == 0) return;
        var root = parent != null ? 子物体(parent, "格子图像") : new GameObject("格子图像");
        for (int r = 0; r < 网格.行数; r++)
            for (int c = 0; c < 网格.列数; c++)
            {
                if (!图像.TryGetValue(网格.地形于(r, c), out var picture) || w.Assets.Load<Sprite>(picture) is not { } sprite) continue;
                var go = 子物体(root, $"格子图像_{r + 1}_{c + 1}", new Vector3(网格.列X(c), 网格.行Y[r], 0));
                var sr = go.AddComponent<SpriteRenderer>();
                sr.Sprite = sprite;
                sr.SortingOrder = 格子绘制顺序;
                if (sprite.Size is { X: > 0, Y: > 0 } size) go.Transform.LocalScale = new Vector3(网格.格子宽 / size.X, 网格.格子高 / size.Y, 1);
                float shade = (r + c) % 2 == 0 ? 1f : 0.93f;
                sr.Color = new Color(shade, shade, shade, 1);
            }
    }

    /// <summary>A child at a world position, or at its parent's origin when none is given.</summary>
    private static GameObject 子物体(GameObject parent, string name, Vector3? position = null, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        if (position is { } p) go.Transform.Position = p;
        return go;
    }

    private static void 盒子(GameObject go, Vector2 size) => go.AddComponent<BoxCollider2D>().Size = size;
}

/// <summary>Marks the root of a built field and carries its grid, so whoever lays out against it can find it.</summary>
public sealed class Data_战场 : Component
{
    [ContentField("The field's grid: rows, columns, cell size and terrain of each cell.")] public 战场网格 网格 = 战场网格.草坪();
}
