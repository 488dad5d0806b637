using Lanekeep.Engine;

namespace Lanekeep.Game.Tests.ui;

/// <summary>The test range's key help reads at 1280 × 720, F1 hides and shows it, and Esc goes back to the main menu.</summary>
public class TestRangeTests : BattleUiFixture
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_help_reads_hides_with_F1_and_Esc_returns_to_the_main_menu(bool english)
    {
        OpenShipped(试验场.名字, english);
        Step();
        var ctl = W.FindAll<试验场控制>().Single();
        var panel = ctl.帮助面板!;
        Assert.True(panel.ActiveInHierarchy);
        var lines = W.UiCommands.Where(c => c.Kind == UiDrawKind.Text).ToList();
        Assert.True(lines.Count >= 4);
        Assert.All(lines, c => Assert.True(c.FontSize >= 16, $"\"{c.Text}\" at {c.FontSize} px"));
        // One language at a time: the English help has no Chinese in it and the other way round.
        Assert.All(lines, c => Assert.Equal(english, c.Text!.All(ch => ch < 0x2E80)));

        Press(Key.F1);
        Assert.False(panel.ActiveSelf);
        Assert.True(ctl.帮助提示!.ActiveSelf);
        Press(Key.F1);
        Assert.True(panel.ActiveSelf);
        Assert.False(ctl.帮助提示.ActiveSelf);

        Press(Key.Escape);
        Step();
        Assert.Equal(主菜单.名字, W.ActiveSceneName);
        Assert.Equal(0, W.ErrorCount);
    }
}
