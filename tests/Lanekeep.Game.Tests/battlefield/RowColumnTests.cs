/*
 * Checks the battlefield's two kinds of trigger area: row strips, which assign a unit to its row,
 * and columns, which grant the green belt to six leaf defenders of one kind. Row tests build the
 * whole field with 战场布局.创建, while column tests build a single column and its units through Column.
 * Units are placed inside the areas from the start, so ticking the physics is what makes them
 * enter. The results are read from the row numbers, the GM row lists and the buff time on each
 * record.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.battlefield;

public class RowColumnTests : BattlefieldFixture
{
    /// <summary>
    /// Stands in for a skill component, to show that the strip writes the row to other
    /// row-recording components on the unit as well as to the record.
    /// </summary>
    private sealed class 技能记录 : Component, I行号记录
    {
        public int 判断_行 { get; set; }
    }

    [Theory]
    // layer the unit is on → layer after entering row 3
    [InlineData(6, 7)]
    [InlineData(10, 11)]
    [InlineData(7, 7)]
    [InlineData(3, 3)]
    public void Row_strip_writes_row_layer_and_registry_once_per_entry(int layer, int after)
    {
        var field = 战场布局.创建(W, null);
        W.Physics.SetLayerCollision(物理层.地图行, layer, true); // let this layer reach the strips at all
        // 行Y counts from zero while rows count from one, so index 2 is row 3.
        var u = Body(new Vector3(0, 战场布局.行Y[2] - 0.3f, 0), faction: layer is 10 or 11 ? 2 : 1);
        var skill = u.GameObject.AddComponent<技能记录>();
        u.GameObject.Layer = layer;
        Run(1);
        u.GameObject.Layer = layer; // the record's start sets its faction layer; put the case back
        Run(30);
        Assert.Equal(after, u.GameObject.Layer);
        Assert.Equal(3, u.判断_行);
        Assert.Equal(3, skill.判断_行);
        // Counting, rather than testing for presence, catches a unit registered again during its
        // 30 frames in the strip.
        Assert.Equal(1, GM.Obj单位集3.Count(x => x == u));
        for (int r = 1; r <= 6; r++)
            if (r != 3) Assert.DoesNotContain(u, GM.单位集_获取(r)!);
        Assert.NotNull(field);
    }

    [Theory]
    [InlineData(0.3f)]    // a plain walker
    [InlineData(1.0f)]    // its body reaches well into the row above
    [InlineData(-1.2f)]   // a box hanging below its feet into the row beneath
    public void A_unit_is_claimed_by_the_row_its_feet_stand_in(float boxCentre)
    {
        战场布局.创建(W, null);
        var u = Body(new Vector3(9.5f, 战场布局.行Y[2] - 0.3f, 0), faction: 2);
        var box = u.GetComponent<BoxCollider2D>()!;
        // The box reaches 1.1 either way from its centre: with 1.0 it spans -0.1 to 2.1 around the
        // feet, with -1.2 it spans -2.3 to -0.1. The feet stay in row 3 throughout.
        box.Size = new Vector2(0.6f, 2.2f);
        box.Offset = new Vector2(0, boxCentre);
        Run(10);
        Assert.Equal(3, u.判断_行);
        Assert.Equal(new[] { 3 }, Enumerable.Range(1, 5).Where(r => GM.单位集_获取(r)!.Contains(u)));
    }

    private (Data_地图列主属性 column, List<Data_单位主属性> units) Column(params string[] names)
    {
        var go = new GameObject("列") { Layer = 物理层.地图列 };
        // Spans y from -10 to 10; units stand 2.5 apart from -8 up, so even the seventh, at 7, is
        // inside.
        go.AddComponent<BoxCollider2D>().Size = new Vector2(1.5f, 20);
        var column = go.AddComponent<Data_地图列主属性>();
        var units = new List<Data_单位主属性>();
        for (int i = 0; i < names.Length; i++)
        {
            var u = Body(new Vector3(0, -8 + 2.5f * i, 0), 1, name: names[i]);
            u.标签_绿叶 = names[i] != "Merrowin";
            units.Add(u);
        }
        var effect = GameObject.CreateTemplate(Data_地图列主属性.效果名字, W);
        effect.AddComponent<Buff_绿化带效果>();
        new GameObject("picture").Transform.SetParent(effect.Transform);
        // Registered under the name the column code publishes, so the effect can be found when the
        // buff is given.
        W.Assets.Add(Data_地图列主属性.效果名字, effect);
        return (column, units);
    }

    private int Effects() => W.FindAll<Buff_绿化带效果>().Count();

    [Fact]
    public void Six_leaf_defenders_of_one_kind_keep_the_green_belt_while_the_passive_is_taken()
    {
        var (_, units) = Column("Jaskin", "Jaskin", "Merrowin", "Jaskin", "Jaskin", "Jaskin", "Jaskin");
        Seconds(1.5f);
        Assert.All(units, u => Assert.Equal(0, u.状态_Buff_绿化带));

        UI.绿化带 = true;
        Seconds(1);
        var leaves = units.Where(u => u.标签_绿叶).ToList();
        Assert.All(leaves, u => Assert.True(u.状态_Buff_绿化带 > 2));
        Assert.Equal(0, units[2].状态_Buff_绿化带);
        Assert.Equal(6, Effects());
        // Longer than the 3.5 s in which an unrenewed buff runs out below, so time above 1.9 means
        // it was refreshed.
        Seconds(5);
        Assert.All(leaves, u => Assert.True(u.状态_Buff_绿化带 > 1.9f));
        Assert.Equal(6, Effects()); // refreshed, never doubled
        Assert.All(W.FindAll<Buff_绿化带效果>(), e => Assert.Equal(e.Data_主属性!.Transform.Position, e.Transform.Position));

        UI.绿化带 = false;
        Seconds(3.5f);
        Assert.All(leaves, u => Assert.True(u.状态_Buff_绿化带 <= 0));
        Assert.Equal(0, Effects());
    }

    [Fact]
    public void Another_leaf_kind_entering_before_the_sixth_ends_the_count()
    {
        UI.绿化带 = true;
        // Six Jaskin are present, but Tavrin comes sixth, before the last of them, and breaks the
        // run at five.
        var (_, units) = Column("Jaskin", "Jaskin", "Jaskin", "Jaskin", "Jaskin", "Tavrin", "Jaskin");
        Seconds(2.5f);
        Assert.All(units, u => Assert.Equal(0, u.状态_Buff_绿化带));
    }

    [Fact]
    public void Paused_game_gives_no_green_belt()
    {
        UI.绿化带 = true;
        // The passive is on and six of a kind stand ready, so the stopped game is the only thing
        // withholding the buff.
        GM.游戏属性_游戏速度 = 0;
        var (_, units) = Column("Jaskin", "Jaskin", "Jaskin", "Jaskin", "Jaskin", "Jaskin");
        Seconds(2.5f);
        Assert.All(units, u => Assert.Equal(0, u.状态_Buff_绿化带));
    }
}
