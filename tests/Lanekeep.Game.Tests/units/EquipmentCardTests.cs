/*
 * Plays equipment cards through the battle interface: a tap on a card slot selects it and a tap on
 * a cell uses it. One long test keeps two units on one cell and follows the worn piece through
 * fitting, refusal and replacement, so each step depends on the state left by the one before.
 */
using System.Numerics;
using Lanekeep.Engine;
using Lanekeep.Game.Tests.ui;

namespace Lanekeep.Game.Tests.units;

/// <summary>Shipped equipment played from real battle cards onto a cell.</summary>
public class EquipmentCardTests : BattleUiFixture
{
    public EquipmentCardTests()
    {
        LoadContent();
    }

    private Data_UI_卡牌 Slot(int i) => Ui.卡槽[i];

    /// <summary>
    /// Zero cost and zero cooldown let the same card be tried again at once, so only the wearing
    /// rules can refuse it.
    /// </summary>
    private 卡牌数据 EquipmentCard(string kind) =>
        Card(kind, W.Assets.Load<GameObject>(kind), sun: 0, cooldown: 0, kind: 类型_卡牌类型.装备);

    [Fact]
    public void One_use_fits_the_first_unit_that_may_wear_it_and_another_kind_replaces_it()
    {
        Build(new[] { EquipmentCard("Wyndle"), EquipmentCard("Quenlet") });
        TakeAndStart(0, 1);
        var cell = Cell(new Vector3(-2, -2, 0));
        var first = W.Instantiate(UnitTemplate("First"), cell.Transform.Position + new Vector3(0, -0.3f, 0), 0f).GetComponent<Data_单位主属性>()!;
        var second = W.Instantiate(UnitTemplate("Second"), cell.Transform.Position + new Vector3(0, -0.3f, 0), 0f).GetComponent<Data_单位主属性>()!;
        // The cell needs some frames to record the units. Their order in its list matters, since
        // the first one that may wear the piece gets it.
        Seconds(0.1f);
        Assert.Equal(new[] { first, second }, cell.属性_存在单位);

        Tap(CentreOf(Slot(0)));
        Tap(ScreenOf(cell.Transform.Position));
        Step();
        var mark = W.FindAll<Data_装备主属性>().Single();
        Assert.Same(first, mark.Data_主属性);
        Assert.Equal(("Wyndle", true), (first.装备_名字, first.装备_Wyndle));
        Assert.Null(second.装备_名字);
        Assert.Equal(first.Transform.Position, mark.Transform.Position);

        // With only the wearer left, the same kind is refused and nothing happens.
        W.Destroy(second.GameObject);
        // Runs a frame with the second unit destroyed, so that it is no longer there to take the
        // Wyndle in place of the wearer.
        Step();
        Tap(CentreOf(Slot(0)));
        Tap(ScreenOf(cell.Transform.Position));
        Assert.Same(Slot(0), M.卡牌_选中卡牌);
        Assert.Single(W.FindAll<Data_装备主属性>());
        // The refused card is still selected, so it is tapped once more before the other card is
        // picked.
        Tap(CentreOf(Slot(0)));

        // Another kind is taken, and the old piece leaves a frame later with its bonus.
        Tap(CentreOf(Slot(1)));
        Tap(ScreenOf(cell.Transform.Position));
        Step();
        // The first step brings the new piece, and the second lets the old one go.
        Step();
        Assert.False(mark.IsAlive());
        Assert.Equal(("Quenlet", false, true), (first.装备_名字, first.装备_Wyndle, first.装备_Quenlet));
        Assert.Equal(first, W.FindAll<Data_装备主属性>().Single().Data_主属性);
        Assert.Equal(0, W.ErrorCount);
    }
}
