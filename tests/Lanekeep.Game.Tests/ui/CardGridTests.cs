/*
 * Checks that a pool of 4, 18 or 30 cards stays within the board that holds it, comparing screen
 * rectangles after one step.
 */
using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

public class CardGridTests : BattleUiFixture
{
    [Theory]
    [InlineData(4)]
    [InlineData(18)]
    [InlineData(30)]
    public void Every_pool_card_stays_on_the_board_however_many_there_are(int count)
    {
        var tpl = UnitTemplate("单位");
        Build(Enumerable.Range(0, count).Select(i => Card("卡" + i, tpl)));
        Step();
        var board = UiRect.Of(Ui.卡牌池[0].Transform.Parent!.Parent!.GameObject).ScreenRect;
        foreach (var card in Ui.卡牌池)
        {
            var r = card.Rect().ScreenRect;
            // All four edges are compared, with half a unit of slack so that float rounding cannot
            // fail a card lying on the border.
            Assert.True(r.X >= board.X - 0.5f && r.Y >= board.Y - 0.5f && r.X + r.W <= board.X + board.W + 0.5f && r.Y + r.H <= board.Y + board.H + 0.5f,
                $"{card.Name} at {r} outside {board}");
        }
        // A small pool keeps full-size cards.
        if (count == 4) Assert.Equal(1f, Ui.卡牌池[0].Rect().Scale.X);
    }
}
