/*
 * Checks the battlefields built from the area grids: row numbers, spawn points, terrain, cell
 * positions, and how units are registered by row and by column. Each test passes a 战场网格 to 战场布局.创建
 * or inspects the grid alone. The tests with units place bodies at grid coordinates and let the
 * world run, so that the strips find them by themselves.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.battlefield;

public class BattlefieldGridTests : BattlefieldFixture
{
    /// <summary>
    /// One theory case per area in 战区.全部, so an area added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Areas => new(战区.全部.Select(a => a.编号));

    [Theory]
    [MemberData(nameof(Areas))]
    public void Every_area_builds_its_grid_with_one_numbered_strip_and_spawn_point_per_row(string id)
    {
        var grid = 战区.按编号(id)!.网格();
        var field = 战场布局.创建(W, null, grid);

        Assert.InRange(grid.行数, 1, 6); // the game manager keeps six row registries
        // Strip numbers start at 1 while the arrays start at 0, so the strip at index 0 has number
        // 1.
        Assert.Equal(Enumerable.Range(1, grid.行数), field.行.Select(r => r.序号));
        // The order matters too: spawn point i must lie at the height of row i.
        Assert.Equal(grid.行Y, field.刷怪器.位置_刷怪点配置.Select(p => p.Position.Y));
        Assert.Equal(grid.列数, field.列.Length);
        for (int r = 0; r < grid.行数; r++)
        {
            for (int c = 0; c < grid.列数; c++)
            {
                var cell = field.格子[r, c];
                var t = grid.地形于(r, c);
                // Comparing all four flags shows that exactly the flag of the grid's terrain is
                // set and the other three are clear.
                Assert.Equal(new[] { t == 地形.土地, t == 地形.沙漠, t == 地形.雪地, t == 地形.石头 },
                    new[] { cell.地形_土地, cell.地形_沙漠, cell.地形_雪地, cell.地形_石头 });
                Assert.Equal(new Vector2(grid.列X(c), grid.行Y[r]), new Vector2(cell.Transform.Position.X, cell.Transform.Position.Y));
            }
            // Neighbouring rows leave no gap and never overlap.
            if (r > 0) Assert.Equal(grid.格子高, grid.行Y[r - 1] - grid.行Y[r], 3);
        }
        // Units stand inside the view: the grid lies between the interface band and the bottom edge.
        Assert.True(grid.上边 <= 4.6f && grid.下边 >= -6.75f + 0.8f, $"grid {grid.上边} … {grid.下边}");
    }

    /// <summary>
    /// The lawn's 45 cells are all land. The other two fields have 54 cells each, and since their
    /// own terrain and stone add up to 54, no cell there has a third kind.
    /// </summary>
    [Fact]
    public void The_desert_and_snow_fields_have_stone_patches_and_the_lawn_is_all_land()
    {
        static int Count(战场网格 g, 地形 t) =>
            Enumerable.Range(0, g.行数).Sum(r => Enumerable.Range(0, g.列数).Count(c => g.地形于(r, c) == t));
        var lawn = 战场网格.草坪();
        var dunes = 战场网格.沙丘();
        var snow = 战场网格.雪原();
        Assert.Equal(45, Count(lawn, 地形.土地));
        Assert.Equal((6, 54), (dunes.行数, Count(dunes, 地形.沙漠) + Count(dunes, 地形.石头)));
        Assert.InRange(Count(dunes, 地形.石头), 3, 12);
        Assert.Equal(54, Count(snow, 地形.雪地) + Count(snow, 地形.石头));
        Assert.InRange(Count(snow, 地形.石头), 3, 12);
    }

    [Fact]
    public void A_walker_in_the_sixth_row_is_numbered_and_registered_there()
    {
        var grid = 战场网格.沙丘();
        战场布局.创建(W, null, grid);
        // Row index 5 is the sixth row. The feet stand 0.3 below its centre line, and no row
        // number is assigned here.
        var u = Body(new Vector3(9.5f, grid.行Y[5] - 0.3f, 0), faction: 2);
        // The strip needs some ticks to meet the body; it then sets the row number, the registry
        // entry and the in-row layer checked below.
        Run(5);
        Assert.Equal(6, u.判断_行);
        Assert.Contains(u, GM.单位集_获取(6)!);
        Assert.Equal((int)单位_阵营.单位行阵营2, u.GameObject.Layer);
    }

    [Fact]
    public void A_full_column_of_six_leaf_defenders_shines_with_the_green_belt()
    {
        var grid = 战场网格.雪原();
        var field = 战场布局.创建(W, null, grid);
        var effect = GameObject.CreateTemplate(Data_地图列主属性.效果名字, W);
        effect.AddComponent<Buff_绿化带效果>();
        // The effect must be in the assets under this name before the column can give it to its
        // units.
        W.Assets.Add(Data_地图列主属性.效果名字, effect);
        UI.绿化带 = true;
        var column = Enumerable.Range(0, 6).Select(r =>
        {
            var u = Body(new Vector3(grid.列X(2), grid.行Y[r] - 0.3f, 0), faction: 1, planting: true, name: "Jaskin");
            u.标签_绿叶 = true;
            return u;
        }).ToList();
        // Five of a kind in the next column are not enough.
        var five = Enumerable.Range(0, 5).Select(r =>
        {
            var u = Body(new Vector3(grid.列X(3), grid.行Y[r] - 0.3f, 0), faction: 1, planting: true, name: "Jaskin");
            u.标签_绿叶 = true;
            return u;
        }).ToList();
        Seconds(2.5f);
        // The buff value has to rise above 1 for all six, while the column of five must stay at
        // exactly 0.
        Assert.All(column, u => Assert.True(u.状态_Buff_绿化带 > 1));
        Assert.All(five, u => Assert.Equal(0, u.状态_Buff_绿化带));
        // Distinct counts units and not list entries, so a unit entered twice cannot hide a
        // missing one.
        Assert.Equal(6, field.列[2].单位集.Distinct().Count());
    }
}
