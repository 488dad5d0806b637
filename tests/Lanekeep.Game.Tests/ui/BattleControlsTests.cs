/*
 * Plays a small battle built from test cards to check the pause and speed signs, the letting go of
 * a card, and the reason given for a refused one. Start builds the interface, adds the signs to
 * its canvas and takes the cards into the loadout; it has to run before Signs or M is used. After
 * that the tests press keys or tap and read the result from those two.
 */
using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

/// <summary>The pause and speed signs, letting go of a card, and the answer of a card that cannot be used.</summary>
public class BattleControlsTests : BattleUiFixture
{
    private Data_UI_战斗状态 Signs = null!;

    private void Start(int sun)
    {
        // The three cards cover the three refusals: Jaskin costs sun, Merrowin needs 25
        // chlorophyll where 10 is given, and Slow starts on a 30 s cooldown. Taking them in pool
        // order makes slot and pool index equal.
        Build(new[] { Card("Jaskin", UnitTemplate("Jaskin"), sun: 100), Card("Merrowin", UnitTemplate("Merrowin"), sun: 50, chl: 25),
            Card("Slow", UnitTemplate("Slow"), sun: 0, ready: false, cooldown: 30) }, sun: sun, chl: 10);
        Signs = Data_UI_战斗状态.创建(Ui.画布.Transform, M.选项_加速);
        TakeAndStart(0, 1, 2);
    }

    [Fact]
    public void Pause_and_double_speed_show_their_signs()
    {
        Start(150);
        Assert.False(Signs.暂停标志!.ActiveSelf);
        Press(Key.Space);
        Assert.True(Signs.暂停标志.ActiveSelf);
        Press(Key.Escape);   // the menu has its own panel: no second sign over it
        Assert.False(Signs.暂停标志.ActiveSelf);
        Press(Key.Escape);
        // The pause outlasts the menu, so this second Space lifts it; had the menu cleared it, the
        // sign would show here.
        Press(Key.Space);
        Assert.False(Signs.暂停标志.ActiveSelf);
        Press(Key.F);
        Assert.True(Signs.加速标志!.ActiveSelf);
        Assert.True(Signs.加速标志.ActiveInHierarchy);
        Press(Key.F);
        Assert.False(Signs.加速标志.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Esc_or_a_right_click_lets_go_of_a_selected_card_before_opening_the_menu(bool rightClick)
    {
        Start(150);
        Press(Key.D1);
        Assert.NotNull(M.卡牌_选中卡牌);
        if (rightClick) Step(i => i.SetPointer(PointerButton.Right, true));
        else Press(Key.Escape);
        // Releases the right button in a frame of its own; after Escape it is already up and
        // nothing changes.
        Step(i => i.SetPointer(PointerButton.Right, false));
        Assert.Null(M.卡牌_选中卡牌);
        Assert.False(M.菜单已打开);
        Press(Key.Escape);
        Assert.True(M.菜单已打开);
    }

    [Theory]
    [InlineData(0, 40, "控制_阳光不足")]
    [InlineData(1, 100, "控制_叶绿素不足")]
    [InlineData(2, 100, "控制_冷却中")]
    public void A_card_that_cannot_be_used_shakes_and_says_why(int slot, int sun, string reason)
    {
        Start(150);
        // Slot 0 has 40 sun against a cost of 100. Slot 1 can pay its 50 sun but not its
        // chlorophyll, and slot 2 costs nothing and is only cooling.
        M.属性_阳光 = sun;
        var card = M.战斗卡牌(slot)!;
        var home = card.Rect().AnchoredPosition;
        Tap(CentreOf(card));
        Assert.Null(M.卡牌_选中卡牌);
        // Looks while the shake is under way; a second later the card must be back at exactly its
        // old position.
        Step();
        Assert.NotEqual(home, card.Rect().AnchoredPosition);
        Seconds(1);
        Assert.Equal(home, card.Rect().AnchoredPosition);
        Assert.Equal(reason, Signs.当前提示);
        Assert.True(Signs.提示底!.GameObject.ActiveInHierarchy);
        // The reason lasts only while the pointer is on the card, so moving away clears it.
        PointerAt(new Vector2(5, 700));
        Assert.Null(Signs.当前提示);
        Assert.False(Signs.提示底.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_usable_card_says_nothing_and_does_not_shake()
    {
        Start(150);
        M.属性_叶绿素 = 100;
        var card = M.战斗卡牌(0)!;
        var home = card.Rect().AnchoredPosition;
        Tap(CentreOf(card));
        Step();
        Assert.Equal(home, card.Rect().AnchoredPosition);
        Assert.Null(Signs.当前提示);
    }
}
