/*
 * Fits equipment pieces to a bare carrier without cards or cells, and checks what each piece
 * writes to the carrier while it is worn. The helper copies what a card would do, then frames run
 * so that the piece can set its flag, add its bonuses, follow the carrier or remove itself.
 * Removal is checked from three sides: the piece is destroyed, another kind is fitted, or the
 * carrier is missing. Bonuses and flags have to disappear together with the piece.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.units;

/// <summary>The four equipment pieces on their shipped templates: the flag they hold, replacing, following, leaving.</summary>
public class EquipmentTests : BattleFixture
{
    public EquipmentTests()
    {
        LoadContent();
    }

    private Data_单位主属性 Carrier(float x = 0, float y = 0, bool leaf = false)
    {
        var d = Unit(x, faction: 1, health: 300);
        d.Transform.Position = new Vector3(x, y, 0);
        d.种植_地面 = true;
        d.标签_绿叶 = leaf;
        return d;
    }

    /// <summary>What an equipment card does to the unit it picked: names the piece and copies it, bound to the unit.</summary>
    private Data_装备主属性 Fit(string kind, Data_单位主属性? carrier)
    {
        // The name goes onto the carrier before the copy is made. The helper never touches an
        // older piece, which has to leave by itself.
        if (carrier != null) carrier.装备_名字 = kind;
        // The piece starts 0.3 below its carrier, so finding both at the same position later
        // proves that it was moved.
        var at = (carrier?.Transform.Position ?? Vector3.Zero) - new Vector3(0, 0.3f, 0);
        var piece = W.Instantiate(W.Assets.Load<GameObject>(kind)!, at, 0f).GetComponent<Data_装备主属性>()!;
        // The link must be set before the next frame, because a piece that has no carrier by then
        // removes itself.
        piece.Data_主属性 = carrier;
        return piece;
    }

    /// <summary>
    /// Lisseth has no flag of its own here: it shows as the carrier's flower mark.
    /// </summary>
    private static (bool wyndle, bool quenlet, bool nardle, bool flower) Flags(Data_单位主属性 c) =>
        (c.装备_Wyndle, c.装备_Quenlet, c.装备_Nardle, c.标签_花朵);

    [Theory]
    [InlineData("Wyndle", true, false, false, false)]
    [InlineData("Quenlet", false, true, false, false)]
    [InlineData("Nardle", false, false, true, false)]
    [InlineData("Lisseth", false, false, false, true)]
    public void Each_shipped_piece_holds_its_own_flag_while_it_lasts(string kind, bool wyndle, bool quenlet, bool nardle, bool flower)
    {
        var c = Carrier(leaf: true);
        var piece = Fit(kind, c);
        Assert.Equal(kind, piece.属性_名字);
        Assert.Same(piece, piece.GetComponent<装备行为>()!.Data_主属性);
        Run(1);
        Assert.Equal((wyndle, quenlet, nardle, flower), Flags(c));
        W.Destroy(piece.GameObject);
        // The frame after the destruction is when the carrier must have lost the flag.
        Run(1);
        Assert.Equal((false, false, false, false), Flags(c));
        Assert.Equal(0, W.ErrorCount);
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 0f)]
    public void The_leaf_mark_gives_armour_only_to_leafy_carriers(bool leaf, float armour)
    {
        var c = Carrier(leaf: leaf);
        c.抗性_护甲 = 5;
        Fit("Wyndle", c);
        Run(2);
        // A leafy carrier gets 5 + 10 = 15 and another keeps 5, while the attack and armour-break
        // bonuses below are the same for both.
        Assert.Equal(5 + armour, c.状态_护甲);
        Assert.Equal(1.1f, c.状态_修正_攻击伤害, 4);
        Assert.Equal(0.1f, c.状态_附加_破甲比例, 4);
    }

    [Fact]
    public void Another_kind_replaces_the_worn_piece_a_frame_later_and_its_bonus_goes_with_it()
    {
        var c = Carrier();
        var old = Fit("Wyndle", c);
        Run(1);
        var shell = Fit("Quenlet", c);
        // Two frames are needed, since the old piece outlasts the fitting of the new one by a
        // frame.
        Run(2);
        Assert.False(old.IsAlive());
        Assert.True(shell.IsAlive());
        Assert.Equal((false, true, false, false), Flags(c));
        Assert.Equal(20, c.状态_护甲);
        // Back to 1 from the 1.1 that Wyndle gave, so the old bonus did not stay behind.
        Assert.Equal(1f, c.状态_修正_攻击伤害, 4);
        Assert.Single(W.FindAll<Data_装备主属性>());
    }

    [Fact]
    public void Taking_the_flower_arrangement_off_stops_the_carrier_counting_as_a_flower()
    {
        var c = Carrier();
        Fit("Lisseth", c);
        Run(1);
        Assert.True(c.标签_花朵);
        // The wearer may not take a second Lisseth.
        Assert.False(Data_地图格子.可装备("Lisseth", c));
        Fit("Quenlet", c);
        Run(2);
        Assert.False(c.标签_花朵);
    }

    [Fact]
    public void A_piece_follows_its_carrier_and_sorts_with_it()
    {
        var c = Carrier(x: -3, y: 1.6f);
        var front = Fit("Quenlet", c);
        Run(1);
        c.Transform.Position = new Vector3(-2.5f, 1.6f, 0);
        Run(1);
        Assert.Equal(c.Transform.Position, front.Transform.Position);
        var back = Fit("Wyndle", Carrier(x: 2, y: -2f));
        Run(1);
        // Quenlet takes the order that belongs to its carrier's height, while Wyndle takes one
        // less.
        Assert.Equal(单位行为.绘制顺序(1.6f), front.GetComponentInChildren<SortingGroup>()!.SortingOrder);
        Assert.Equal(单位行为.绘制顺序(-2f) - 1, back.GetComponentInChildren<SortingGroup>()!.SortingOrder);
    }

    [Fact]
    public void A_piece_whose_carrier_is_gone_or_never_was_vanishes_quietly()
    {
        var c = Carrier();
        var worn = Fit("Quenlet", c);
        var loose = Fit("Wyndle", null);
        Run(1);
        Assert.False(loose.IsAlive());
        // Here the carrier disappears while the piece is worn, whereas the loose piece never had
        // one. Neither may log an error.
        W.Destroy(c.GameObject);
        Run(1);
        Assert.False(worn.IsAlive());
        Assert.Equal(0, W.ErrorCount);
    }
}
